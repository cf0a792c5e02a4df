using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Input as of the current frame: the primary pointer (mouse left button or first finger), touch 0 made from
/// it, and the keyboard. Positions are screen pixels with the origin at the bottom left, Y up.
/// </summary>
/// <remarks>
/// Sources report events (<see cref="PointerDown"/>, <see cref="PointerMove"/>, <see cref="PointerUp"/>,
/// <see cref="KeyDown"/>, <see cref="KeyUp"/>) during the poll at the start of the frame; the per-frame
/// flags are derived from them, so a press and a release within one frame both show (pressed and released
/// true, held false).
/// <para>Touch 0 follows the finger the way a touch screen reports it: every touch has a <c>Began</c> frame and
/// an <c>Ended</c> frame. A press and a release inside one frame (a quick tap, or a script's <c>down</c> and
/// <c>up</c> at the same time) therefore give a <c>Began</c> touch on that frame and an <c>Ended</c> touch,
/// at the same place, on the next; the pointer flags still show the tap on its own frame.</para>
/// <para>A press can be taken (<see cref="TakePointer"/>): an overlay that caught it, say, so that the game under
/// it does not aim or throw with it. From then until it ends, the pointer flags and touch 0 read as if nothing
/// were pressed; the position and the movement still show. Input sources (during the poll) and the UI's own
/// routing see the press as it is.</para>
/// </remarks>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private Vector2 _lastFramePosition;
    private double _now;
    private double _lastChange;
    private Touch _touch;
    private bool _hasTouch;

    // A tap that went down and up inside one frame: its end is reported as touch 0 in the next frame.
    private bool _endPending;

    // A press that came in the frame where a pending end was still being reported: its begin comes next.
    private bool _beginPending;

    // The pointer as reported, whether or not the press was taken.
    private bool _pointerHeld;
    private bool _pointerDown;
    private bool _pointerUp;

    // The current (or just ended) press was taken; touch 0 belongs to a taken press.
    private bool _pointerTaken;
    private bool _touchTaken;

    // Between BeginFrame and EndPoll: the sources read and report the pointer as it is.
    private bool _polling;

    private bool Hidden => _pointerTaken && !_polling;

    /// <summary>The pointer is down (false while the press is taken).</summary>
    public bool PointerHeld => _pointerHeld && !Hidden;

    /// <summary>The pointer went down during this frame (false while the press is taken).</summary>
    public bool PointerPressed => _pointerDown && !Hidden;

    /// <summary>The pointer went up during this frame (false when the press was taken).</summary>
    public bool PointerReleased => _pointerUp && !Hidden;

    /// <summary>The current press was taken by <see cref="TakePointer"/> (until the next press).</summary>
    public bool PointerTaken => _pointerTaken;

    // The UI routes every press, taken or not.
    internal bool RawPointerHeld => _pointerHeld;
    internal bool RawPointerPressed => _pointerDown;
    internal bool RawPointerReleased => _pointerUp;

    /// <summary>
    /// Takes the press that is down (or went up this frame): until it ends, the pointer flags and touch 0 read as
    /// not pressed for everyone else. Nothing happens when no press is on.
    /// </summary>
    public void TakePointer()
    {
        if (!_pointerHeld && !_pointerUp) return;
        _pointerTaken = true;
        if (_hasTouch) _touchTaken = true;
    }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Asked by <see cref="IsPointerOverUI"/>; set by the UI module.</summary>
    public Func<Vector2, bool>? PointerOverUiQuery { get; set; }

    /// <summary>True when the pointer is over a UI element that blocks pointer input.</summary>
    public bool IsPointerOverUI() => PointerOverUiQuery?.Invoke(PointerPosition) ?? false;

    /// <summary>1 while a touch is down, or ends this frame (see the remarks on quick taps), else 0.</summary>
    public int TouchCount => _hasTouch && !(_touchTaken && !_polling) ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        return _touch;
    }

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKeyUp(Key key) => _released.Contains(key);

    public bool AnyKeyHeld => _held.Count > 0;

    /// <summary>Mouse wheel movement this frame, in notches (positive: away from the user, "up").</summary>
    public float ScrollDelta { get; private set; }

    // ----- source side -----

    internal void BeginFrame(double now)
    {
        _polling = true;
        _now = now;
        _lastFramePosition = PointerPosition;
        _pointerDown = false;
        _pointerUp = false;
        ScrollDelta = 0f;
        _pressed.Clear();
        _released.Clear();
    }

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (_pointerHeld) return;
        _pointerHeld = true;
        _pointerDown = true;
        _pointerTaken = false;
        _lastFramePosition = position;
        _lastChange = _now;
    }

    public void PointerMove(Vector2 position) => PointerPosition = position;

    public void PointerUp()
    {
        if (!_pointerHeld) return;
        _pointerHeld = false;
        _pointerUp = true;
    }

    public void Scroll(float notches)
    {
        if (float.IsFinite(notches)) ScrollDelta += notches;
    }

    public void KeyDown(Key key)
    {
        if (_held.Add(key)) _pressed.Add(key);
    }

    public void KeyUp(Key key)
    {
        if (_held.Remove(key)) _released.Add(key);
    }

    /// <summary>Lets go of everything (the window lost focus, a new script starts).</summary>
    public void ReleaseAll()
    {
        PointerUp();
        foreach (var k in _held) _released.Add(k);
        _held.Clear();
    }

    internal void EndPoll()
    {
        _polling = false;
        PointerDelta = PointerPosition - _lastFramePosition;
        if (_endPending)
        {
            // The quick tap of the last frame ends now, where it was. A press that came in this frame as
            // well begins in the next one, so that the two touches do not run into one.
            _endPending = false;
            _touch = new Touch(0, TouchPhase.Ended, _touch.Position, Vector2.Zero, (float)(_now - _lastChange));
            _hasTouch = true;
            if (_pointerDown) _beginPending = true;
            return;
        }
        if (_pointerDown || _beginPending)
        {
            bool released = _beginPending ? !_pointerHeld : _pointerUp;
            _beginPending = false;
            PointerDelta = Vector2.Zero;
            _touch = new Touch(0, TouchPhase.Began, PointerPosition, Vector2.Zero, 0f);
            _lastChange = _now;
            _hasTouch = true;
            // The touch of a new press is the press's: taken only when that press already was.
            _touchTaken = _pointerTaken;
            // Down and up inside this frame: the finger touched and left; the end shows next frame.
            if (!_pointerHeld && released) _endPending = true;
            return;
        }
        if (_pointerUp || _pointerHeld)
        {
            var phase = _pointerUp ? TouchPhase.Ended : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            float sinceChange = (float)(_now - _lastChange);
            if (phase == TouchPhase.Moved) _lastChange = _now;
            _touch = new Touch(0, phase, PointerPosition, PointerDelta, sinceChange);
            _hasTouch = true;
            return;
        }
        _hasTouch = false;
    }
}
