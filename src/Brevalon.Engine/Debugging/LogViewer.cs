using System.Globalization;
using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// The in-game log viewer: an overlay over the whole screen listing the latest lines of the log's memory
/// ring (the host's <see cref="MemoryLogSink"/>), newest at the bottom, warnings in yellow and errors in
/// red. <see cref="toggleKey"/> (F2) opens and closes it; while open it scrolls with a drag, the mouse
/// wheel, Up and Down, Page Up and Page Down, Home (oldest) and End (newest, and follow new lines).
/// </summary>
/// <remarks>
/// It builds its own canvas (sorting order <see cref="sortingOrder"/>, above every screen of the game) as a
/// child of its object, and keeps its object alive across scene loads when <see cref="keepAlive"/> is set.
/// Long lines are broken to the width of the panel, so a stack trace reads on a phone-sized window. Closed,
/// it costs one key check a frame; open, it lays its rows out again only when the ring or the scroll changed.
/// A press on the open overlay is its own: it takes the press (<see cref="InputState.TakePointer"/>), so the
/// game under it neither aims nor throws with it.
/// </remarks>
public sealed class LogViewer : Behaviour, IDragHandler, IPointerDownHandler
{
    public Key toggleKey = Key.F2;

    /// <summary>Open when the object first wakes.</summary>
    public bool startOpen;

    public bool keepAlive = true;

    public int sortingOrder = 30000;

    /// <summary>Text size in canvas units (the 1080x1920 reference: 32 is 16 pixels in a 540x960 window).</summary>
    public float fontSize = 32f;

    /// <summary>Height of one row in canvas units.</summary>
    public float rowHeight = 40f;

    private const float Margin = 24f;
    private const float HeaderHeight = 110f;

    private static readonly Color InfoColor = new(0.88f, 0.9f, 0.94f, 1f);
    private static readonly Color WarningColor = new(1f, 0.85f, 0.35f, 1f);
    private static readonly Color ErrorColor = new(1f, 0.45f, 0.42f, 1f);

    private readonly List<LogEntry> _entries = new();
    private readonly List<(string Text, Color Color)> _lines = new();
    private readonly List<TextLabel> _rows = new();
    private SceneObject? _canvasObject;
    private RectTransform? _body;
    private TextLabel? _header;
    private MemoryLogSink? _ring;
    private long _seenWritten = -1;
    private int _scroll;
    private int _shownScroll = -1;
    private int _shownRows = -1;
    private float _dragRemainder;
    private bool _open;

    /// <summary>Whether the overlay shows.</summary>
    public bool IsOpen => _open;

    /// <summary>Rows scrolled up from the newest line (0: the newest line is at the bottom and new lines follow).</summary>
    public int ScrollRows => _scroll;

    /// <summary>Lines of the ring as shown (after breaking long ones), oldest first.</summary>
    public int LineCount => _lines.Count;

    /// <summary>The texts of the rows on screen, top to bottom (empty rows included); refreshed while open.</summary>
    public IReadOnlyList<TextLabel> Rows => _rows;

    /// <summary>The ring read; the first memory sink of the log when not set.</summary>
    public MemoryLogSink? Source
    {
        get => _ring ??= FindRing();
        set
        {
            _ring = value;
            _seenWritten = -1;
        }
    }

    protected override void Awake()
    {
        if (keepAlive) World.KeepAliveAcrossLoads(SceneObject);
        Build();
        if (startOpen) Open();
        else _canvasObject!.SetActive(false);
    }

    public void Open()
    {
        _open = true;
        if (_canvasObject is null) return;
        _canvasObject.SetActive(true);
        Refresh(force: true);
    }

    public void Close()
    {
        _open = false;
        _canvasObject?.SetActive(false);
    }

    public void Toggle()
    {
        if (_open) Close();
        else Open();
    }

    /// <summary>Scrolls by <paramref name="rows"/> (positive: towards older lines), within the lines there are.</summary>
    public void ScrollBy(int rows)
    {
        _scroll = Math.Clamp(_scroll + rows, 0, MaxScroll);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (toggleKey != Key.None && input.GetKeyDown(toggleKey)) Toggle();
        if (!_open) return;
        int page = Math.Max(1, VisibleRowCount - 1);
        if (input.GetKeyDown(Key.Up)) ScrollBy(1);
        if (input.GetKeyDown(Key.Down)) ScrollBy(-1);
        if (input.GetKeyDown(Key.PageUp)) ScrollBy(page);
        if (input.GetKeyDown(Key.PageDown)) ScrollBy(-page);
        if (input.GetKeyDown(Key.Home)) _scroll = MaxScroll;
        if (input.GetKeyDown(Key.End)) _scroll = 0;
        if (input.ScrollDelta != 0f) ScrollBy((int)MathF.Round(input.ScrollDelta * 3f));
        Refresh(force: false);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (_open) World.Input.TakePointer();
    }

    void IDragHandler.OnBeginDrag(PointerEventData e) => _dragRemainder = 0f;

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!_open) return;
        float k = _body?.Canvas?.ScaleFactor ?? 1f;
        // Content follows the finger: pulling it down (screen Y falls) brings older lines into view from above.
        _dragRemainder += -e.Delta.Y / MathF.Max(1e-3f, rowHeight * k);
        // A hair of slack so that 0.6 + 0.6 + … reaching a whole row counts as one.
        int whole = (int)(_dragRemainder + MathF.CopySign(1e-3f, _dragRemainder));
        if (whole == 0) return;
        _dragRemainder -= whole;
        ScrollBy(whole);
    }

    void IDragHandler.OnEndDrag(PointerEventData e) => _dragRemainder = 0f;

    private int MaxScroll => Math.Max(0, _lines.Count - VisibleRowCount);

    private int VisibleRowCount
    {
        get
        {
            if (_body is null) return 0;
            return Math.Max(1, (int)(_body.CanvasRect.Height / MathF.Max(1f, rowHeight)));
        }
    }

    private void Refresh(bool force)
    {
        var ring = Source;
        long written = ring?.Written ?? 0;
        bool changed = force || written != _seenWritten;
        if (changed)
        {
            int before = _lines.Count;
            RebuildLines(ring);
            // Scrolled back: keep the same lines in view as new ones arrive below.
            if (!force && _scroll > 0 && _seenWritten >= 0) _scroll += Math.Max(0, _lines.Count - before);
            _seenWritten = written;
        }
        int rows = VisibleRowCount;
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        if (!changed && rows == _shownRows && _scroll == _shownScroll) return;
        _shownRows = rows;
        _shownScroll = _scroll;
        LayRows(rows);
        int first = _lines.Count - _scroll - rows;
        for (int i = 0; i < _rows.Count; i++)
        {
            int line = first + i;
            var label = _rows[i];
            bool on = i < rows && line >= 0 && line < _lines.Count;
            label.text = on ? _lines[line].Text : string.Empty;
            if (on) label.color = _lines[line].Color;
        }
        if (_header is not null)
        {
            string where = _scroll == 0 ? "newest" : $"{_scroll} up";
            _header.text = ring is null
                ? "Log viewer: no log ring to read"
                : $"Log ({_entries.Count} entries, {where})   F2 closes · drag, wheel or keys scroll";
        }
    }

    private void RebuildLines(MemoryLogSink? ring)
    {
        _lines.Clear();
        if (ring is null)
        {
            _entries.Clear();
            return;
        }
        ring.CopyTo(_entries);
        int perRow = Math.Max(16, (int)(((_body?.CanvasRect.Width ?? 1000f) - 8f) / (fontSize * 0.62f)));
        foreach (var e in _entries)
        {
            var color = e.Level switch { LogLevel.Warning => WarningColor, LogLevel.Error => ErrorColor, _ => InfoColor };
            string level = e.Level switch { LogLevel.Info => "", LogLevel.Warning => "warn ", _ => "error " };
            string text = $"{e.WallTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture)} {level}{RichText.Strip(e.Message)}";
            if (e.ContextName is { } ctx) text += $" ({ctx})";
            AddWrapped(text, color, perRow);
        }
    }

    /// <summary>Adds <paramref name="text"/> as rows: at its line breaks, and at a space (or hard) past <paramref name="perRow"/> characters.</summary>
    private void AddWrapped(string text, Color color, int perRow)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r').Replace('\t', ' ');
            bool continued = false;
            while (true)
            {
                string indent = continued ? "    " : string.Empty;
                int room = perRow - indent.Length;
                if (line.Length <= room)
                {
                    _lines.Add((indent + line, color));
                    break;
                }
                int cut = line.LastIndexOf(' ', room, Math.Min(room, room / 2 + 1));
                if (cut <= 0) cut = room;
                _lines.Add((indent + line[..cut], color));
                line = line[cut..].TrimStart();
                continued = true;
                if (line.Length == 0) break;
            }
        }
    }

    private void Build()
    {
        var canvasObject = new SceneObject(World, "LogViewerCanvas");
        canvasObject.Transform.SetParent(Transform, false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = sortingOrder;
        _canvasObject = canvasObject;

        var panel = Element(canvasObject, "Panel");
        panel.AddComponent<Image>().color = new Color(0.03f, 0.04f, 0.07f, 0.96f);

        var header = Element(panel, "Header");
        var hr = header.GetComponent<RectTransform>()!;
        hr.anchorMin = new Vector2(0f, 1f);
        hr.anchorMax = new Vector2(1f, 1f);
        hr.pivot = new Vector2(0.5f, 1f);
        hr.sizeDelta = new Vector2(-2f * Margin, HeaderHeight);
        hr.anchoredPosition = new Vector2(0f, -Margin * 0.5f);
        _header = header.AddComponent<TextLabel>();
        _header.fontSize = fontSize * 0.9f;
        _header.color = new Color(0.6f, 0.85f, 1f, 1f);
        _header.alignment = TextAlignment.Left;
        _header.richText = false;

        var body = Element(panel, "Lines");
        var br = body.GetComponent<RectTransform>()!;
        br.OffsetMin = new Vector2(Margin, Margin);
        br.OffsetMax = new Vector2(-Margin, -(HeaderHeight + Margin));
        body.AddComponent<RectMask>();
        _body = br;
    }

    /// <summary>Makes sure there are <paramref name="rows"/> row labels, stacked from the top of the body.</summary>
    private void LayRows(int rows)
    {
        if (_body is null) return;
        while (_rows.Count < rows)
        {
            var o = new SceneObject(World, "Row");
            o.Transform.SetParent(_body.Transform, false);
            o.AddComponent<RectTransform>();
            var label = o.AddComponent<TextLabel>();
            label.fontSize = fontSize;
            label.alignment = TextAlignment.Left;
            label.richText = false;
            label.wordWrap = false;
            _rows.Add(label);
        }
        for (int i = 0; i < _rows.Count; i++)
        {
            var rt = _rows[i].RectTransform;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = new Vector2(0f, rowHeight);
            rt.anchoredPosition = new Vector2(0f, -i * rowHeight);
        }
    }

    private static SceneObject Element(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>().StretchToParent();
        return o;
    }

    private static MemoryLogSink? FindRing()
    {
        foreach (var s in Log.Sinks)
        {
            if (s is MemoryLogSink m) return m;
        }
        return null;
    }
}
