using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// The root of a UI: its elements are laid out in reference units (a 1080x1920 portrait screen by default)
/// and scaled to the window. Canvases with a higher <see cref="sortingOrder"/> draw on top and get the
/// pointer first.
/// </summary>
/// <remarks>
/// The scale blends the width and height ratios of the screen to the reference resolution in log space by
/// <see cref="matchWidthOrHeight"/> (0: match width, 1: match height), so a window of another aspect keeps the
/// layout's proportions on the matched side. Canvas units have their origin at the bottom left, Y up, like
/// screen pixels; one canvas unit is <see cref="ScaleFactor"/> pixels.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Order in which canvases were enabled, to break ties of sorting order.</summary>
    internal long EnableStamp;

    private static long s_stamps;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = World.Screen;
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
            // Read for every element's rectangle several times a frame, and a pure function of these inputs:
            // the last answer is kept with them (bit for bit, so a NaN or a negative zero is an input like any other).
            if (s.Width == _scaledWidth && s.Height == _scaledHeight && Bits.Same(referenceResolution, _scaledReference) && Bits.Same(matchWidthOrHeight, _scaledMatch))
                return _scale;
            float lw = MathF.Log2(s.Width / referenceResolution.X);
            float lh = MathF.Log2(s.Height / referenceResolution.Y);
            _scale = MathF.Pow(2f, MathEx.LerpUnclamped(lw, lh, MathEx.Clamp01(matchWidthOrHeight)));
            _scaledWidth = s.Width;
            _scaledHeight = s.Height;
            _scaledReference = referenceResolution;
            _scaledMatch = matchWidthOrHeight;
            return _scale;
        }
    }

    private float _scale;
    private int _scaledWidth = -1, _scaledHeight = -1;
    private Vector2 _scaledReference;
    private float _scaledMatch;

    /// <summary>The whole screen in canvas units.</summary>
    public UiRect RootRect
    {
        get
        {
            float k = ScaleFactor;
            return new UiRect(0f, 0f, World.Screen.Width / k, World.Screen.Height / k);
        }
    }

    protected override void OnEnable()
    {
        EnableStamp = Interlocked.Increment(ref s_stamps);
        World.GetOrAddModule<UiModule>().Add(this);
    }

    protected override void OnDisable() => World.GetModule<UiModule>()?.Remove(this);
}
