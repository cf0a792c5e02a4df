using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A floating on-screen joystick: its object's rectangle is the touch area; where a finger goes down in it,
/// the ring (<see cref="background"/>) appears centred on the finger, and the knob (<see cref="handle"/>)
/// follows the finger, held inside the ring. <see cref="Horizontal"/>, <see cref="Vertical"/> and
/// <see cref="Direction"/> are the knob's offset over the ring's radius, each in [-1, 1]: right and up
/// (on screen) are positive. Lifting the finger recentres the knob, hides the ring and reads zero.
/// </summary>
/// <remarks>
/// The ring's anchors should be a single point (it is moved by its anchored position) and the knob should
/// be a child of the ring anchored at its centre. The area needs a graphic to catch the pointer; an
/// invisible one is added when it has none.
/// </remarks>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public RectTransform? background;
    public RectTransform? handle;

    /// <summary>How far the knob travels, as a fraction of the ring's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Deflections shorter than this (fraction of the radius) read as zero.</summary>
    public float deadZone;

    public JoystickAxis axisOptions = JoystickAxis.Both;

    /// <summary>Hide the ring until a finger goes down (the floating behaviour).</summary>
    public bool hideWhenIdle = true;

    private Vector2 _input;

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    public Vector2 Direction => _input;

    /// <summary>True while a finger holds the joystick.</summary>
    public bool IsHeld { get; private set; }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
        if (GetComponent<Graphic>() is null)
        {
            var img = SceneObject.AddComponent<Image>();
            img.color = Color.Clear;
        }
        if (hideWhenIdle && background.IsAlive()) background!.SceneObject.SetActive(false);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        e.UseDragThreshold = false;
        IsHeld = true;
        if (background.IsAlive())
        {
            background!.anchoredPosition = background.ScreenToAnchoredPosition(e.Position);
            background.SceneObject.SetActive(true);
        }
        Track(e.Position);
    }

    void IDragHandler.OnBeginDrag(PointerEventData e) { }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (IsHeld) Track(e.Position);
    }

    void IDragHandler.OnEndDrag(PointerEventData e) { }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        _input = Vector2.Zero;
        if (handle.IsAlive()) handle!.anchoredPosition = Vector2.Zero;
        if (hideWhenIdle && background.IsAlive()) background!.SceneObject.SetActive(false);
    }

    private void Track(Vector2 screen)
    {
        if (!background.IsAlive()) return;
        var ring = background!.ScreenRect;
        float radius = ring.Width * 0.5f;
        if (radius <= 0f) return;
        var v = (screen - ring.Center) / radius;
        if (axisOptions == JoystickAxis.Horizontal) v.Y = 0f;
        else if (axisOptions == JoystickAxis.Vertical) v.X = 0f;
        float m = v.Length();
        if (m > 1f) v /= m;
        if (m < deadZone) v = Vector2.Zero;
        _input = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
        if (handle.IsAlive())
        {
            float k = background.Canvas?.ScaleFactor ?? 1f;
            handle!.anchoredPosition = _input * (radius / k) * handleRange;
        }
    }
}
