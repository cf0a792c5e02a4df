using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>
/// Loads a scene of the build list by index, at once (the scene is built and awake when the call returns).
/// The one- and two-argument loads leave <see cref="SceneBuildIndex"/> as it is; the one-argument load is
/// always single, whatever <see cref="KorSceneLoaderBase.Mode"/> says.
/// </summary>
public class KorSceneLoaderByIndex : KorSceneLoaderBase, IKorSceneLoaderByIndex
{
    [Authored]
    private int sceneBuildIndex;

    public int SceneBuildIndex { get => sceneBuildIndex; set => sceneBuildIndex = value; }

    public override void Load() => Load(sceneBuildIndex, Mode);

    public virtual void Load(int sceneBuildIndex) => Load(sceneBuildIndex, LoadSceneMode.Single);

    /// <exception cref="ArgumentOutOfRangeException">The build list has no scene at that index.</exception>
    /// <exception cref="ContentException">The scene file cannot be loaded; nothing changes.</exception>
    public virtual void Load(int sceneBuildIndex, LoadSceneMode mode) => Engine.Scenes.LoadScene(sceneBuildIndex, mode);
}
