namespace Brevalon.Framework.Level;

/// <summary>One catalogued level scene of the build list.</summary>
public class KhcLevelScene
{
    /// <summary>The scene's name carries the tutorial prefix.</summary>
    public bool IsTutorial { get; set; }

    /// <summary>Position of the scene in the build list.</summary>
    public int BuildIndex { get; set; }

    /// <summary>The number at the end of the scene's name.</summary>
    public int LevelIndex { get; set; }

    /// <summary>The scene file's name without folder and extension.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The scene's path in the build list.</summary>
    public string Path { get; set; } = string.Empty;
}
