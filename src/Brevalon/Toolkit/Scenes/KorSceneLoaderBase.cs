using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>A scene loader component: its authored <see cref="Mode"/> (single when not set) and its <see cref="Load()"/>.</summary>
public abstract class KorSceneLoaderBase : Behaviour, IKorSceneLoader
{
    [Authored]
    private LoadSceneMode mode = LoadSceneMode.Single;

    public LoadSceneMode Mode { get => mode; set => mode = value; }

    /// <summary>Loads the loader's scene in <see cref="Mode"/>.</summary>
    public abstract void Load();
}
