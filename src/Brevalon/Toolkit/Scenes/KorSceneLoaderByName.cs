using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>
/// Loads a scene of the build list by name, at once. The one- and two-argument loads leave
/// <see cref="SceneName"/> as it is; the one-argument load is always single.
/// </summary>
public class KorSceneLoaderByName : KorSceneLoaderBase, IKorSceneLoaderByName
{
    [Authored]
    private string sceneName = string.Empty;

    public string SceneName { get => sceneName; set => sceneName = value ?? string.Empty; }

    public override void Load() => Load(sceneName, Mode);

    public virtual void Load(string sceneName) => Load(sceneName, LoadSceneMode.Single);

    /// <exception cref="ArgumentException">The build list has no scene of that name.</exception>
    /// <exception cref="ContentException">The scene file cannot be loaded; nothing changes.</exception>
    public virtual void Load(string sceneName, LoadSceneMode mode) => Engine.Scenes.LoadScene(sceneName, mode);
}
