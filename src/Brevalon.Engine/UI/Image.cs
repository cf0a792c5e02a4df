namespace Brevalon.Engine;

/// <summary>
/// A UI picture: a plain, rounded or round shape in its colour, or a texture, optionally shown partly filled
/// (a countdown ring, a progress bar).
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius = 24f;

    /// <summary>Texture file relative to the content folder (for <see cref="ImageShape.Texture"/>).</summary>
    [ContentFile]
    public string texture = string.Empty;

    /// <summary>
    /// A picture made at run time (a downloaded avatar); when set it is drawn in place of <see cref="texture"/>,
    /// whatever the shape. Set at run time only; the image does not own it (dispose it yourself).
    /// </summary>
    public RuntimeTexture? RuntimeTexture { get; set; }

    public FillMethod fillMethod = FillMethod.None;

    /// <summary>Fraction shown; read through <see cref="FillAmount"/>, which clamps it to [0, 1].</summary>
    public float fillAmount = 1f;

    /// <summary>Which edge (or, for radial, which side) the fill grows from; see <see cref="FillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>Radial fill sweeps clockwise (seen on screen) when true.</summary>
    public bool fillClockwise = true;

    public float FillAmount
    {
        get => float.IsNaN(fillAmount) ? 0f : MathEx.Clamp01(fillAmount);
        set => fillAmount = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>
    /// The part of the rectangle shown by a horizontal or vertical fill, in canvas units (the whole
    /// rectangle for the other methods).
    /// </summary>
    public UiRect FilledCanvasRect
    {
        get
        {
            var r = RectTransform.CanvasRect;
            float f = FillAmount;
            return fillMethod switch
            {
                FillMethod.Horizontal => fillOrigin == 1 ? new UiRect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height) : new UiRect(r.X, r.Y, r.Width * f, r.Height),
                FillMethod.Vertical => fillOrigin == 1 ? new UiRect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f) : new UiRect(r.X, r.Y, r.Width, r.Height * f),
                _ => r,
            };
        }
    }

    /// <summary>
    /// The sweep of a radial fill: start angle and signed sweep in degrees, measured counter-clockwise from
    /// the +X axis with Y up (a clockwise sweep is negative). The whole circle for other methods.
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialSweep
    {
        get
        {
            if (fillMethod != FillMethod.Radial360) return (90f, -360f);
            float start = (fillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
            float sweep = 360f * FillAmount * (fillClockwise ? -1f : 1f);
            return (start, sweep);
        }
    }

    public override bool HitTest(System.Numerics.Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        if (!r.Contains(screen)) return false;
        if (shape != ImageShape.Circle || r.Width <= 0f || r.Height <= 0f) return true;
        var d = (screen - r.Center) / (r.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }
}
