using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Routes the pointer to the UI once a frame, right after input is read and before any Update: the topmost
/// element under the pointer that catches it gets pointer down, up, click, drag and hover calls, and the
/// input's "is the pointer over a UI element" query is answered from the same search.
/// </summary>
/// <remarks>
/// Topmost: canvases with a higher sorting order first (on a tie, the one enabled later), and within a canvas
/// the element drawn last (later siblings and children draw over earlier ones). An element catches the
/// pointer when it is active and enabled, has <see cref="Graphic.raycastTarget"/> on, contains the point, and
/// every UI group above it blocks raycasts, and the point lies inside every <see cref="RectMask"/> above it;
/// elements under a group that does not block are passed through.
/// Each call goes to the first component, from the hit element up through its parents, that handles it.
/// A click needs the pointer to go up over the element that got the press, with no drag in between.
/// </remarks>
public sealed class UiModule : WorldModule
{
    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly PointerEventData _data = new();
    private readonly Func<Vector2, bool> _overUi;

    private Component? _pressHandler;
    private IPointerClickHandler? _clickHandler;
    private IDragHandler? _dragHandler;
    private IPointerHoverHandler? _hover;
    private bool _pressing;
    private bool _eligibleForClick;

    public UiModule() => _overUi = p => Raycast(p) is not null;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    // Each canvas's elements in drawing order, collected again only when the hierarchy, an activation or the
    // set of canvases changed: the pointer is tested every frame, and walking every canvas's tree each time
    // was most of an end screen's frame. What can change without those (clip rects, raycast flags) is
    // checked when the lists are used.
    private readonly Dictionary<Canvas, List<Graphic>> _byCanvas = new();
    private readonly Stack<List<Graphic>> _spareLists = new();
    private long _hierarchySeen = -1;
    private long _activationSeen = -1;
    private bool _canvasesChanged = true;

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _canvasesChanged = true;
        _sortedCanvasesChanged = true;
    }

    internal void Remove(Canvas c)
    {
        if (!_canvases.Remove(c)) return;
        _canvasesChanged = true;
        _sortedCanvasesChanged = true;
    }

    protected internal override void OnAttached() => World.Input.PointerOverUiQuery = _overUi;

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is Canvas c) Remove(c);
    }

    /// <summary>The topmost element that catches the pointer at <paramref name="screen"/>, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var graphics = GraphicsOf(_sorted[ci]);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.raycastTarget || !g.IsActiveAndEnabled) continue;
                if (!g.HitTest(screen)) continue;
                var rect = g.RectTransform;
                if (!UiGroup.EffectiveBlocksRaycasts(rect)) continue;
                if (ClippedAway(g)) continue;
                if (!RectMask.Passes(rect, screen, rect.Canvas?.ScaleFactor ?? 1f)) continue;
                return g;
            }
        }
        return null;
    }

    /// <summary>
    /// Every drawable element in drawing order (back to front) into <paramref name="results"/>; an element that
    /// a <see cref="RectMask"/> above it clips away entirely is left out.
    /// </summary>
    public void CollectDrawOrder(List<Graphic> results)
    {
        results.Clear();
        SortCanvases();
        foreach (var c in _sorted)
        {
            foreach (var g in GraphicsOf(c))
            {
                if (g.IsActiveAndEnabled && !ClippedAway(g)) results.Add(g);
            }
        }
    }

    /// <summary>The live, enabled elements of <paramref name="canvas"/> in drawing order, clipping not yet applied.</summary>
    private List<Graphic> GraphicsOf(Canvas canvas)
    {
        long hierarchy = World.HierarchyVersion, activation = World.ActivationVersion;
        if (hierarchy != _hierarchySeen || activation != _activationSeen || _canvasesChanged)
        {
            _hierarchySeen = hierarchy;
            _activationSeen = activation;
            _canvasesChanged = false;
            foreach (var list in _byCanvas.Values)
            {
                list.Clear();
                _spareLists.Push(list);
            }
            _byCanvas.Clear();
        }
        if (!_byCanvas.TryGetValue(canvas, out var graphics))
        {
            graphics = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Graphic>();
            Collect(canvas.Transform, canvas, graphics);
            _byCanvas[canvas] = graphics;
        }
        return graphics;
    }

    /// <summary>Canvases in drawing order (back to front).</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get { SortCanvases(); return _sorted; }
    }

    // The sorted canvases are kept while nothing they are sorted by can have changed: which canvases are live,
    // active and enabled (the set, an activation or a destroy), their enable order (set on enable) and their
    // sorting orders (fields, compared with what they were).
    private long _sortedHierarchy = -1;
    private long _sortedActivation = -1;
    private bool _sortedCanvasesChanged = true;
    private int[] _sortedOrders = new int[8];

    private void SortCanvases()
    {
        long hierarchy = World.HierarchyVersion, activation = World.ActivationVersion;
        if (hierarchy == _sortedHierarchy && activation == _sortedActivation && !_sortedCanvasesChanged && SortingOrdersHeld()) return;
        _sortedHierarchy = hierarchy;
        _sortedActivation = activation;
        _sortedCanvasesChanged = false;
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled) _sorted.Add(c);
        }
        // Insertion sort: a handful of canvases, and it allocates nothing.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(_sorted[j], x) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = x;
        }
        if (_sortedOrders.Length < _sorted.Count) _sortedOrders = new int[Math.Max(_sorted.Count, _sortedOrders.Length * 2)];
        for (int i = 0; i < _sorted.Count; i++) _sortedOrders[i] = _sorted[i].sortingOrder;
    }

    private bool SortingOrdersHeld()
    {
        for (int i = 0; i < _sorted.Count; i++)
        {
            if (_sorted[i].sortingOrder != _sortedOrders[i]) return false;
        }
        return true;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.EnableStamp.CompareTo(b.EnableStamp);
    }

    private static void Collect(Transform t, Canvas root, List<Graphic> into)
    {
        var o = t.SceneObject;
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A nested canvas draws and routes on its own.
            if (c is Canvas nested && nested != root && nested.IsActiveAndEnabled) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], root, into);
    }

    private static bool ClippedAway(Graphic g)
    {
        var rect = g.RectTransform;
        if (!RectMask.TryGetClip(rect, out var clip)) return false;
        return !RectMask.Overlaps(clip, rect.CanvasRect);
    }

    /// <summary>The first live, enabled component of type T from <paramref name="obj"/> up through its parents.</summary>
    public static T? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
            }
        }
        return null;
    }

    protected internal override void OnFrameStart()
    {
        var input = World.Input;
        var pos = input.PointerPosition;
        bool any = _canvases.Count > 0;
        if (!any && !_pressing) return;
        var hit = any ? Raycast(pos) : null;
        _data.Position = pos;
        _data.Delta = input.PointerDelta;
        _data.Hovered = hit;

        UpdateHover(hit);

        if (input.RawPointerPressed) BeginPress(hit, pos);

        if (_pressing && (input.RawPointerHeld || input.RawPointerReleased)) UpdateDrag(pos);

        if (_pressing && input.RawPointerReleased) EndPress(hit);
    }

    // The hover handler of the last element hit: the search up its parents is a function of the hierarchy and of
    // which components are live, active and enabled, so it holds while the element and both versions do.
    private Graphic? _hoverHit;
    private IPointerHoverHandler? _hoverFound;
    private long _hoverHierarchy = -1;
    private long _hoverActivation = -1;

    private IPointerHoverHandler? HoverHandlerOf(Graphic? hit)
    {
        long hierarchy = World.HierarchyVersion, activation = World.ActivationVersion;
        if (!ReferenceEquals(hit, _hoverHit) || hierarchy != _hoverHierarchy || activation != _hoverActivation)
        {
            _hoverHit = hit;
            _hoverHierarchy = hierarchy;
            _hoverActivation = activation;
            _hoverFound = FindHandler<IPointerHoverHandler>(hit?.SceneObject);
        }
        return _hoverFound;
    }

    private void UpdateHover(Graphic? hit)
    {
        var h = HoverHandlerOf(hit);
        if (ReferenceEquals(h, _hover)) return;
        if (_hover is Component old && old.IsAlive) Safe(static (x, d) => x.OnPointerExit(d), _hover, _data, old, "OnPointerExit");
        _hover = h;
        if (h is Component now) Safe(static (x, d) => x.OnPointerEnter(d), h, _data, now, "OnPointerEnter");
    }

    private void BeginPress(Graphic? hit, Vector2 pos)
    {
        _pressing = true;
        _eligibleForClick = true;
        _data.PressPosition = pos;
        _data.Dragging = false;
        _data.UseDragThreshold = true;
        var obj = hit?.SceneObject;
        var down = FindHandler<IPointerDownHandler>(obj);
        _clickHandler = FindHandler<IPointerClickHandler>(obj);
        _dragHandler = FindHandler<IDragHandler>(obj);
        _pressHandler = (Component?)down ?? _clickHandler as Component;
        _data.PointerPress = _pressHandler;
        if (down is Component dc) Safe(static (x, d) => x.OnPointerDown(d), down, _data, dc, "OnPointerDown");
    }

    private void UpdateDrag(Vector2 pos)
    {
        if (_dragHandler is not Component dc || !dc.IsAlive) return;
        if (!_data.Dragging)
        {
            bool far = !_data.UseDragThreshold || Vector2.Distance(pos, _data.PressPosition) >= DragThreshold;
            if (!far) return;
            _data.Dragging = true;
            _eligibleForClick = false;
            Safe(static (x, d) => x.OnBeginDrag(d), _dragHandler, _data, dc, "OnBeginDrag");
        }
        if (_data.Delta != Vector2.Zero) Safe(static (x, d) => x.OnDrag(d), _dragHandler, _data, dc, "OnDrag");
    }

    private void EndPress(Graphic? hit)
    {
        if (_pressHandler is IPointerUpHandler up && _pressHandler.IsAlive) Safe(static (x, d) => x.OnPointerUp(d), up, _data, _pressHandler, "OnPointerUp");
        var under = FindHandler<IPointerClickHandler>(hit?.SceneObject);
        if (_eligibleForClick && _clickHandler is Component cc && cc.IsAlive && ReferenceEquals(under, _clickHandler))
            Safe(static (x, d) => x.OnPointerClick(d), _clickHandler, _data, cc, "OnPointerClick");
        if (_data.Dragging && _dragHandler is Component dc && dc.IsAlive) Safe(static (x, d) => x.OnEndDrag(d), _dragHandler, _data, dc, "OnEndDrag");
        _pressing = false;
        _data.Dragging = false;
        _pressHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _data.PointerPress = null;
    }

    // Handlers are called through static lambdas with explicit arguments: a lambda that captured locals
    // would make the compiler allocate a closure on every frame the method runs, event or not.
    private static void Safe<T>(Action<T, PointerEventData> call, T handler, PointerEventData data, Component c, string where)
    {
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            World.ReportException(e, c, where);
        }
    }
}
