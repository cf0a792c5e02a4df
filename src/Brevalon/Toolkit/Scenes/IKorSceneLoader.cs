using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>Loads one scene in a load mode set on the loader.</summary>
public interface IKorSceneLoader
{
    LoadSceneMode Mode { get; set; }

    void Load();
}
