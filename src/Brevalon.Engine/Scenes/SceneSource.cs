using System.Runtime.ExceptionServices;

namespace Brevalon.Engine;

/// <summary>
/// A scene file as read: its bytes, and, when a background load described it already, its descriptions or the
/// error describing it gave (thrown when the scene is built), and what of its binding needs no world.
/// </summary>
internal sealed record SceneSource(byte[] Bytes)
{
    public List<ObjectDesc>? Roots { get; init; }

    /// <summary>
    /// The field values of <see cref="Roots"/> bound on the worker that described the file ahead of its load, references to templates and data assets still to
    /// be made on the main thread (<see cref="SceneFileReader.ResolveWorldRefs"/>); null when the main thread binds.
    /// </summary>
    public List<FieldBinding>? Bindings { get; init; }

    public ExceptionDispatchInfo? DescribeError { get; init; }
}
