using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>Small static helpers over the primary pointer: the drag since the press, and its state.</summary>
public static class MouseDeltaTracker
{
#pragma warning disable CA2211 // plain shared state of the helper, read by whoever calls it
    public static Vector3 lastPos;
    public static Vector3 deltaPos;
#pragma warning restore CA2211

    static MouseDeltaTracker() => ProcessState.RegisterReset(() => { lastPos = Vector3.Zero; deltaPos = Vector3.Zero; });

    /// <summary>
    /// The whole drag since the press, pointing from the current position back to the press position; zero
    /// in the press frame and while the pointer is up.
    /// </summary>
    public static Vector3 MouseMovement()
    {
        var input = World.RequireCurrent().Input;
        var pos = new Vector3(input.PointerPosition, 0f);
        if (input.PointerPressed)
        {
            lastPos = pos;
            return Vector3.Zero;
        }
        if (input.PointerHeld)
        {
            deltaPos = lastPos - pos;
            return deltaPos;
        }
        return Vector3.Zero;
    }

    public static bool IsMousePressed() => World.RequireCurrent().Input.PointerHeld;

    /// <summary>True in the frame the primary pointer is released.</summary>
    public static bool IsMouseUp() => World.RequireCurrent().Input.PointerReleased;

    /// <summary><paramref name="v"/> normalised; a vector too short to normalise gives zero.</summary>
    public static Vector3 MovementDirection(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
