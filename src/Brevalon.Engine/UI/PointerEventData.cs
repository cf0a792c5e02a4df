using System.Numerics;

namespace Brevalon.Engine;

/// <summary>What the UI tells an element about the pointer; one instance is reused, so copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in screen pixels (origin bottom left, Y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>True once the pointer moved far enough from where it went down to count as a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>
    /// When true (the default) a drag begins only once the pointer has moved <see cref="UiModule.DragThreshold"/>
    /// pixels; a pointer-down handler may clear it to get drag calls from the first movement (a joystick does).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The element the press went to (the one whose handler got pointer down).</summary>
    public Component? PointerPress { get; internal set; }

    /// <summary>The graphic under the pointer now.</summary>
    public Graphic? Hovered { get; internal set; }
}
