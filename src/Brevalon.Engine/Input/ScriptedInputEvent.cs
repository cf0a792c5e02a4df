using System.Numerics;

namespace Brevalon.Engine;

/// <summary>One timed event of a <see cref="ScriptedInputSource"/>.</summary>
/// <param name="Seconds">Real seconds since the world started.</param>
/// <param name="Kind">What happens.</param>
/// <param name="Position">Where, for down and move.</param>
/// <param name="Key">Which key, for key events.</param>
/// <param name="FromWindowPixels">Position is in window pixels of the 540x960 layout (top left origin) rather than screen pixels.</param>
public readonly record struct ScriptedInputEvent(double Seconds, ScriptedInputKind Kind, Vector2 Position, Key Key, bool FromWindowPixels);
