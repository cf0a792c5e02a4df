namespace Brevalon.Engine;

/// <summary>How a <see cref="LineRenderer"/> shows its points.</summary>
public enum LineMode
{
    /// <summary>A flat band through the points that always faces the camera.</summary>
    Ribbon,

    /// <summary>A round dot at every point, as wide as the line.</summary>
    Dots,
}
