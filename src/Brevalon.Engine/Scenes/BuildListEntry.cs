namespace Brevalon.Engine;

/// <summary>One scene of the build list.</summary>
/// <param name="BuildIndex">Position in the list, from 0.</param>
/// <param name="Path">The path as the list writes it, relative to the content folder ("scenes/Level0.scene.json").</param>
/// <param name="Name">The file name without its extensions ("Level0").</param>
public sealed record BuildListEntry(int BuildIndex, string Path, string Name);
