namespace Brevalon.Toolkit.Debugging;

/// <summary>Marks a field the inspector shows but does not let one edit; at run time it carries nothing.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}
