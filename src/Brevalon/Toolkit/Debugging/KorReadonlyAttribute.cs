namespace Brevalon.Toolkit.Debugging;

/// <summary>The toolkit's own spelling of <see cref="ReadOnlyAttribute"/>: a field shown but not editable.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KorReadonlyAttribute : Attribute
{
}
