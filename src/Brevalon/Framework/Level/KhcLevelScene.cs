using Brevalon.Engine;

namespace Brevalon.Framework.Level;

/// <summary>One catalogued level scene of the build list, and the ways to load it (all by build index).</summary>
public class KhcLevelScene
{
    /// <summary>The scene's name carries the tutorial prefix.</summary>
    public bool IsTutorial { get; set; }

    /// <summary>Position of the scene in the build list.</summary>
    public int BuildIndex { get; set; }

    /// <summary>The number at the end of the scene's name.</summary>
    public int LevelIndex { get; set; }

    /// <summary>The scene file's name without folder and extensions.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The scene's path in the build list.</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>Loads the scene now, in place of the loaded scenes.</summary>
    public virtual Scene Load() => Load(LoadSceneMode.Single);

    /// <summary>Loads the scene now: in place of the loaded scenes, or beside them.</summary>
    public virtual Scene Load(LoadSceneMode mode) => Scenes.LoadScene(BuildIndex, mode);

    /// <summary>Loads the scene now with the given mode and physics (shared, or a physics world of its own).</summary>
    public virtual Scene Load(LoadSceneParameters parameters) => Scenes.LoadScene(BuildIndex, parameters);

    /// <summary>Starts loading the scene in the background, to replace the loaded scenes when done.</summary>
    public virtual SceneLoadOperation LoadAsync() => LoadAsync(LoadSceneMode.Single);

    /// <summary>Starts loading the scene in the background in the given mode.</summary>
    public virtual SceneLoadOperation LoadAsync(LoadSceneMode mode) => Scenes.LoadSceneAsync(BuildIndex, mode);

    /// <summary>Starts loading the scene in the background with the given mode and physics.</summary>
    public virtual SceneLoadOperation LoadAsync(LoadSceneParameters parameters) => Scenes.LoadSceneAsync(BuildIndex, parameters);

    public override string ToString() => $"{Name} (level {LevelIndex}{(IsTutorial ? ", tutorial" : "")}, build index {BuildIndex})";
}
