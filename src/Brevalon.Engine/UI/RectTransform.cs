using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle (or the canvas, at the top): anchors as fractions of
/// the parent, a pivot as a fraction of itself, a size and an offset from the anchors, in canvas units.
/// </summary>
/// <remarks>
/// With both anchors at one point the element has a fixed size (<see cref="sizeDelta"/>) and
/// <see cref="anchoredPosition"/> places its pivot relative to that point. With anchors apart it stretches:
/// its size is the anchored span plus <see cref="sizeDelta"/>, which <see cref="OffsetMin"/> and
/// <see cref="OffsetMax"/> express as margins from the anchors. The X and Y of the object's local scale
/// scale it about its pivot, and its children with it.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Stretches the element over its whole parent (anchors 0..1, no margins).</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this element belongs to (the nearest one above it, itself included).</summary>
    public Canvas? Canvas
    {
        get
        {
            Look();
            return _canvas;
        }
    }

    // What the rect resolves through (its own canvas, its parent's rect transform, the canvas above it) and the
    // groups and masks above it, found again when the hierarchy changes: the pointer is tested against every
    // element each frame, and each test walked up the parents looking for these. A component added, destroyed or
    // moved anywhere moves the hierarchy version, so what was found holds while the version does (one destroyed
    // since is also checked for, as it stays in place until the end of the frame).
    private long _lookedAt = -1;
    private Canvas? _canvas;
    private Canvas? _ownCanvas;
    private RectTransform? _parentRect;
    private readonly List<UiGroup> _groups = new();
    private readonly List<(RectMask Mask, RectTransform? Rect)> _masks = new();

    private void Look()
    {
        long version = World.HierarchyVersion;
        if (version == _lookedAt && Live(_canvas) && Live(_ownCanvas) && Live(_parentRect)) return;
        _lookedAt = version;
        _canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        _ownCanvas = GetComponent<Canvas>();
        var parent = Transform.Parent;
        _parentRect = parent?.SceneObject.GetComponent<RectTransform>();
        _groups.Clear();
        _masks.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<UiGroup>() is { } g) _groups.Add(g);
            if (o.GetComponent<RectMask>() is { } m) _masks.Add((m, m.GetComponent<RectTransform>()));
        }
    }

    /// <summary>
    /// The first live group on each object from this one up, nearest first: what <see cref="UiGroup"/>'s
    /// walks up the parents find, kept while the hierarchy holds. Check <c>IsAlive</c> on use.
    /// </summary>
    internal List<UiGroup> GroupsAbove
    {
        get
        {
            Look();
            return _groups;
        }
    }

    /// <summary>The first live mask on each object from this one up, nearest first, with its rect transform (see <see cref="GroupsAbove"/>).</summary>
    internal List<(RectMask Mask, RectTransform? Rect)> MasksAbove
    {
        get
        {
            Look();
            return _masks;
        }
    }

    private static bool Live(Component? c) => c is null || (c.IsAlive && c.SceneObject.IsAlive);

    /// <summary>The element's rectangle in canvas units.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var (local, map) = Resolve();
            return map.Apply(local);
        }
    }

    /// <summary>The element's rectangle in screen pixels (origin bottom left, Y up).</summary>
    public UiRect ScreenRect
    {
        get
        {
            float k = Canvas?.ScaleFactor ?? 1f;
            return CanvasRect.Scaled(k);
        }
    }

    /// <summary>
    /// A screen point expressed in the coordinates <see cref="anchoredPosition"/> uses, relative to the
    /// element's anchor reference point (the anchors' pivot-weighted point in the parent).
    /// </summary>
    public Vector2 ScreenToAnchoredPosition(Vector2 screen)
    {
        float k = Canvas?.ScaleFactor ?? 1f;
        var (parentRect, parentMap) = ResolveParent();
        var local = parentMap.Inverse(screen / k);
        var anchorRef = parentRect.Min + parentRect.Size * Lerp2(anchorMin, anchorMax, pivot);
        return local - anchorRef;
    }

    private static Vector2 Lerp2(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;

    /// <summary>Canvas = Origin + Scale * local.</summary>
    internal readonly record struct Mapping(Vector2 Origin, Vector2 Scale)
    {
        public static Mapping Identity => new(Vector2.Zero, Vector2.One);

        public UiRect Apply(UiRect r)
        {
            var a = Origin + Scale * r.Min;
            var b = Origin + Scale * r.Max;
            return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }

        public Vector2 Inverse(Vector2 canvas) => new(
            Scale.X != 0f ? (canvas.X - Origin.X) / Scale.X : 0f,
            Scale.Y != 0f ? (canvas.Y - Origin.Y) / Scale.Y : 0f);
    }

    /// <summary>This element's rectangle in its own coordinates and the mapping from them to the canvas.</summary>
    internal (UiRect Local, Mapping Map) Resolve()
    {
        // A canvas's own rect transform fills the screen; its anchors do not apply.
        Look();
        if (_ownCanvas is { } own) return (own.RootRect, Mapping.Identity);
        var (parentRect, parentMap) = ResolveParent();
        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        var anchorRef = parentRect.Min + parentRect.Size * Lerp2(anchorMin, anchorMax, pivot);
        var pivotPos = anchorRef + anchoredPosition;
        var min = pivotPos - size * pivot;
        var local = new UiRect(min.X, min.Y, size.X, size.Y);
        var s = Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        // Scaling about the pivot: v -> pivot + (v - pivot) * scale, then the parent's mapping.
        var map = new Mapping(parentMap.Origin + parentMap.Scale * (pivotPos - pivotPos * scale), parentMap.Scale * scale);
        return (local, map);
    }

    private (UiRect Rect, Mapping Map) ResolveParent()
    {
        Look();
        if (_parentRect is { } pr) return pr.Resolve();
        var canvas = _canvas;
        return (canvas?.RootRect ?? new UiRect(0, 0, World.Screen.Width, World.Screen.Height), Mapping.Identity);
    }
}
