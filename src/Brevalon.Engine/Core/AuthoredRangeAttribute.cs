namespace Brevalon.Engine;

/// <summary>
/// The values a content file may give an authored number (or each component of an authored vector): the
/// range the engine and the physics handle for it. A value outside is refused when the file is read, with
/// a message naming the file, the object, the field and this range.
/// </summary>
/// <remarks>
/// Number fields without the attribute still take only values within ±<see cref="DefaultLimit"/>: beyond
/// that, sums and squares of positions and speeds overflow a float.
/// </remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The bound of every authored number without a range of its own.</summary>
    public const double DefaultLimit = 1e6;

    public double Min { get; } = min;

    public double Max { get; } = max;
}
