using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>A loader that names its scene by name.</summary>
public interface IKorSceneLoaderByName : IKorSceneLoader
{
    string SceneName { get; set; }

    void Load(string sceneName);

    void Load(string sceneName, LoadSceneMode mode);
}
