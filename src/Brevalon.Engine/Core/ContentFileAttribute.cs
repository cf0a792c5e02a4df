namespace Brevalon.Engine;

/// <summary>
/// Marks an authored text as the path of a file in the content folder (a texture). Reading the content
/// refuses a value that is not a plain relative path inside the folder or, when the file is there, one
/// that is not a regular file inside it once links are followed. Empty means none.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFileAttribute : Attribute;
