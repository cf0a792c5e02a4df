namespace Brevalon.Engine;

/// <summary>
/// Base of UI elements that draw (images, text): a colour, and whether the element catches the pointer.
/// It needs a <see cref="RectTransform"/> on its object and adds one when there is none.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>The element takes part in pointer routing (and counts for "is the pointer over the UI").</summary>
    public bool raycastTarget = true;

    private RectTransform? _rect;

    public Color Color { get => color; set => color = value; }

    public RectTransform RectTransform => _rect.IsAlive() ? _rect! : (_rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>());

    protected override void Awake() => _ = RectTransform;

    /// <summary>Colour as drawn: this colour times the tint of a button targeting it, with the groups' alpha.</summary>
    public Color DrawnColor
    {
        get
        {
            var c = color;
            var tint = Tint;
            float a = UiGroup.EffectiveAlpha(SceneObject);
            return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * a);
        }
    }

    /// <summary>Set by a button whose target this is.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>True when a screen point falls on the element (its rectangle; circles test the circle).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screen) => RectTransform.ScreenRect.Contains(screen);
}
