namespace Brevalon.Engine;

/// <summary>
/// Marks a non-public field as authored: scene files set it and clones copy it, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
