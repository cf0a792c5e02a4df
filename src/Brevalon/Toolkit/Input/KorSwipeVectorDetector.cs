using System.Numerics;
using Brevalon.Engine;
using EngineInput = Brevalon.Engine.Input;

namespace Brevalon.Toolkit.Input;

/// <summary>
/// Reports where a touch begins and, when it ends, the swipe as a vector and a duration. A touch that begins
/// over a UI element is left to the UI: it raises nothing, at its start or at its end.
/// </summary>
/// <remarks>
/// The vector points from the end back to the start (start minus end), so a swipe to the right has a
/// negative X. Durations are seconds of game time. <see cref="DetectPointer"/> offers the same from the
/// primary pointer, with <see cref="OnSwipeUpdate"/> while it is held; the per-frame step does not run it.
/// </remarks>
public class KorSwipeVectorDetector : Behaviour
{
    private bool isTouchUI;
    private float touchTimeStart;
    private Vector2 startPos;

    /// <summary>Raised with the start position when a touch begins away from the UI.</summary>
    public event Action<Vector2>? OnSwipeStarted;

    /// <summary>Raised when the touch ends: start minus end position, and seconds since it began.</summary>
    public event Action<Vector2, float>? OnSwipe;

    /// <summary>Raised by <see cref="DetectPointer"/> while the pointer is held: start minus current position, and seconds so far.</summary>
    public event Action<Vector2, float>? OnSwipeUpdate;

    /// <summary>True when the current touch began over a UI element.</summary>
    public bool IsTouchUI => isTouchUI;

    protected override void Update()
    {
        if (EngineInput.TouchCount == 0) return;
        var touch = EngineInput.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            isTouchUI = EngineInput.IsPointerOverUI();
            if (!isTouchUI)
            {
                touchTimeStart = Now;
                startPos = touch.Position;
                OnSwipeStarted?.Invoke(startPos);
            }
        }
        if (touch.Phase == TouchPhase.Ended && !isTouchUI)
        {
            OnSwipe?.Invoke(startPos - touch.Position, Now - touchTimeStart);
        }
    }

    /// <summary>The same detection from the primary pointer (mouse), with updates while it is held.</summary>
    public virtual void DetectPointer()
    {
        if (EngineInput.PointerPressed)
        {
            isTouchUI = EngineInput.IsPointerOverUI();
            if (!isTouchUI)
            {
                touchTimeStart = Now;
                startPos = EngineInput.PointerPosition;
                OnSwipeStarted?.Invoke(startPos);
            }
        }
        if (EngineInput.PointerHeld && !isTouchUI)
        {
            OnSwipeUpdate?.Invoke(startPos - EngineInput.PointerPosition, Now - touchTimeStart);
        }
        if (EngineInput.PointerReleased && !isTouchUI)
        {
            OnSwipe?.Invoke(startPos - EngineInput.PointerPosition, Now - touchTimeStart);
        }
    }

    private float Now => (float)World.Time.TimeSinceStart;
}
