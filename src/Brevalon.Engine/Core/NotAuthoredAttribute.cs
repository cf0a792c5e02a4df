namespace Brevalon.Engine;

/// <summary>Keeps a public field out of scene files and clones: run-time state that happens to be public.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;
