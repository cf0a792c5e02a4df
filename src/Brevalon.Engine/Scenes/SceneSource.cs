using System.Runtime.ExceptionServices;

namespace Brevalon.Engine;

/// <summary>
/// A scene file as read: its bytes, and, when a background load described it already, its descriptions or the
/// error describing it gave (thrown when the scene is built).
/// </summary>
internal sealed record SceneSource(byte[] Bytes)
{
    public List<ObjectDesc>? Roots { get; init; }

    public ExceptionDispatchInfo? DescribeError { get; init; }
}
