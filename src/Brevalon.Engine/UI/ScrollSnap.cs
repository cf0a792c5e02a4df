using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A horizontal list of panels that rests on one panel at a time: panels are added from a template, laid out
/// side by side in <see cref="content"/> one panel width apart, dragged with the pointer, and snapped to
/// the nearest panel (or the next one, after a quick flick) when released. <see cref="GoToPanel"/> moves to
/// a panel with an eased animation of <see cref="transitionDuration"/> seconds on unscaled time.
/// </summary>
/// <remarks>
/// The viewport is this object's rectangle; it needs a graphic to catch drags (an invisible one is added
/// when there is none) and clips the panels (a <see cref="RectMask"/> is added when there is none), so a
/// panel outside it is neither drawn nor clickable. A panel is as wide as the viewport unless
/// <see cref="panelWidth"/> is set; a narrower panel rests centred, with its neighbours showing at the sides.
/// <see cref="CurrentPanel"/> is the panel the list rests on or is moving to.
/// </remarks>
public sealed class ScrollSnap : Behaviour, IDragHandler
{
    /// <summary>Holds the panels; created under this object when not set.</summary>
    public RectTransform? content;

    [AuthoredRange(0, 3600)]
    public float transitionDuration = 0.3f;

    /// <summary>Width of a panel in canvas units; 0 (the default) or less: the viewport's width.</summary>
    public float panelWidth;

    /// <summary>A release faster than this (panel widths per second) moves one panel on.</summary>
    public float flickSpeed = 1.5f;

    private readonly List<SceneObject> _panels = new();
    private int _current;
    private float _offset;
    private float _animFrom;
    private float _animTo;
    private float _animElapsed = -1f;
    private float _dragVelocity;
    private long _lastDragFrame;

    /// <summary>Raised with the new index when the panel the list rests on changes.</summary>
    public event Action<int>? PanelChanged;

    public IReadOnlyList<SceneObject> Panels => _panels;

    public int CurrentPanel => _current;

    /// <summary>True while an animation to a panel runs.</summary>
    public bool IsMoving => _animElapsed >= 0f;

    /// <summary>How far the content is scrolled, in canvas units (panel i rests at i panel widths).</summary>
    public float ScrollOffset => _offset;

    private float ViewportWidth
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            return rt is null ? 1f : MathF.Max(1f, rt.CanvasRect.Width);
        }
    }

    private float PanelWidth => panelWidth > 0f ? MathF.Max(1f, panelWidth) : ViewportWidth;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
        if (GetComponent<Graphic>() is null) SceneObject.AddComponent<Image>().color = Color.Clear;
        if (GetComponent<RectMask>() is null) SceneObject.AddComponent<RectMask>();
        EnsureContent();
        foreach (var child in content!.Transform.Children)
        {
            if (!_panels.Contains(child.SceneObject)) _panels.Add(child.SceneObject);
        }
        Layout();
    }

    /// <summary>Adds a copy of <paramref name="template"/> as the last panel and returns it.</summary>
    public SceneObject AddToBack(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        EnsureContent();
        var panel = World.Instantiate(template, content!.Transform, worldPositionStays: false);
        if (!panel.ActiveSelf) panel.SetActive(true);
        if (panel.GetComponent<RectTransform>() is null) panel.AddComponent<RectTransform>();
        _panels.Add(panel);
        Layout();
        return panel;
    }

    /// <summary>Moves to panel <paramref name="index"/> (clamped to the panels there are) with the animation.</summary>
    public void GoToPanel(int index)
    {
        if (_panels.Count == 0) return;
        index = Math.Clamp(index, 0, _panels.Count - 1);
        SetCurrent(index);
        _animFrom = _offset;
        _animTo = index * PanelWidth;
        _animElapsed = transitionDuration > 0f ? 0f : -1f;
        if (_animElapsed < 0f) { _offset = _animTo; Layout(); }
    }

    public void NextPanel() => GoToPanel(_current + 1);

    public void PreviousPanel() => GoToPanel(_current - 1);

    protected override void Update()
    {
        if (_animElapsed < 0f) return;
        _animElapsed += Time.UnscaledDeltaTime;
        float t = MathEx.Clamp01(_animElapsed / transitionDuration);
        _offset = MathEx.LerpUnclamped(_animFrom, _animTo, Easing.Evaluate(Ease.OutCubic, t));
        if (t >= 1f) _animElapsed = -1f;
        Layout();
    }

    void IDragHandler.OnBeginDrag(PointerEventData e)
    {
        _animElapsed = -1f;
        _dragVelocity = 0f;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        float k = GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        float dx = e.Delta.X / k;
        _offset = Math.Clamp(_offset - dx, -PanelWidth * 0.25f, MathF.Max(0, _panels.Count - 1) * PanelWidth + PanelWidth * 0.25f);
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
        _dragVelocity = -dx / PanelWidth / dt;
        _lastDragFrame = Time.FrameCount;
        Layout();
    }

    void IDragHandler.OnEndDrag(PointerEventData e)
    {
        if (_panels.Count == 0) return;
        float w = PanelWidth;
        int nearest = (int)MathF.Round(_offset / w);
        // A finger that stopped before lifting is not a flick.
        bool recent = Time.FrameCount - _lastDragFrame <= 2;
        if (recent && MathF.Abs(_dragVelocity) > flickSpeed)
        {
            int from = (int)MathF.Floor(_offset / w);
            nearest = _dragVelocity > 0 ? from + 1 : from;
        }
        GoToPanel(nearest);
    }

    private void SetCurrent(int index)
    {
        if (index == _current) return;
        _current = index;
        PanelChanged?.Invoke(index);
    }

    private void EnsureContent()
    {
        if (content.IsAlive()) return;
        var o = new SceneObject(World, "Content");
        o.Transform.SetParent(Transform, false);
        content = o.AddComponent<RectTransform>();
        content.StretchToParent();
    }

    /// <summary>Places panel i at i panel widths, shifted by the scroll offset (the resting panel centred).</summary>
    private void Layout()
    {
        if (!content.IsAlive()) return;
        float w = PanelWidth;
        float inset = MathF.Max(0f, ViewportWidth - w) * 0.5f;
        content!.anchoredPosition = new Vector2(-_offset, content.anchoredPosition.Y);
        for (int i = 0; i < _panels.Count; i++)
        {
            var p = _panels[i];
            if (!p.IsAlive() || p.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchorMin = new Vector2(0f, 0f);
            rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.sizeDelta = new Vector2(w, 0f);
            rt.anchoredPosition = new Vector2(inset + i * w, 0f);
        }
    }
}
