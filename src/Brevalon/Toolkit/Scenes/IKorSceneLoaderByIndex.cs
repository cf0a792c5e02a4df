using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>A loader that names its scene by build index.</summary>
public interface IKorSceneLoaderByIndex : IKorSceneLoader
{
    int SceneBuildIndex { get; set; }

    void Load(int sceneBuildIndex);

    void Load(int sceneBuildIndex, LoadSceneMode mode);
}
