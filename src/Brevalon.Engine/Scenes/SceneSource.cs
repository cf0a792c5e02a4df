using System.Text.Json;

namespace Brevalon.Engine;

/// <summary>A scene file as read: its bytes, and its parsed document when it was parsed already (the builder disposes it).</summary>
internal sealed record SceneSource(byte[] Bytes, JsonDocument? Document);
