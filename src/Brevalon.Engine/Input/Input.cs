/*
 * Forwards each static read to the input state of whichever world is current at that moment,
 * holding no state of its own, so callers need no world reference.
 */
using System.Numerics;

namespace Brevalon.Engine;

/// <summary>The current world's input, for game code that reads it the familiar static way.</summary>
public static class Input
{
    /// <summary>
    /// Looked up anew on each access, not cached, so a read made after another world becomes
    /// current goes to that world's input.
    /// </summary>
    private static InputState State => World.RequireCurrent().Input;

    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerReleased => State.PointerReleased;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool IsPointerOverUI() => State.IsPointerOverUI();
}
