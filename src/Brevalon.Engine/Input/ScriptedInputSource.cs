using System.Globalization;
using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Input played from a timed list of pointer and key events, for tests, replays and the autoplayer.
/// Each event fires in the first frame whose real time since start has reached its time.
/// </summary>
/// <remarks>
/// The builder methods take screen coordinates (origin bottom left, Y up). <see cref="Parse"/> reads the
/// text form, whose coordinates are window pixels of the 540x960 layout (origin top left, Y down), and
/// converts them to the world's screen at poll time.
/// </remarks>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<ScriptedInputEvent> _events = new();
    private int _next;
    private bool _sorted = true;

    /// <summary>Events held: those not delivered yet, and delivered ones until a long run drops them.</summary>
    public int Count => _events.Count;

    /// <summary>True once every event has been delivered.</summary>
    public bool Finished => _next >= _events.Count;

    /// <summary>
    /// The events held, in time order once played. A script fed while it plays (the autoplayer's taps over
    /// a long run) forgets delivered events once they are most of the list, so it does not grow for ever.
    /// </summary>
    public IReadOnlyList<ScriptedInputEvent> Events => _events;

    private const int ForgetAfter = 256;

    public ScriptedInputSource Down(double seconds, float x, float y) => Add(new(seconds, ScriptedInputKind.Down, new Vector2(x, y), Engine.Key.None, false));

    public ScriptedInputSource Move(double seconds, float x, float y) => Add(new(seconds, ScriptedInputKind.Move, new Vector2(x, y), Engine.Key.None, false));

    public ScriptedInputSource Up(double seconds) => Add(new(seconds, ScriptedInputKind.Up, Vector2.Zero, Engine.Key.None, false));

    /// <summary>A key pressed at <paramref name="seconds"/> and released in the next frame.</summary>
    public ScriptedInputSource Key(double seconds, Key key) => Add(new(seconds, ScriptedInputKind.Key, Vector2.Zero, key, false));

    /// <summary>Appends an event; events may be added in any order and while playing.</summary>
    public ScriptedInputSource Add(ScriptedInputEvent e)
    {
        if (double.IsNaN(e.Seconds) || e.Seconds < 0) throw new ArgumentOutOfRangeException(nameof(e), e.Seconds, "Event times are seconds, 0 or more.");
        if (_events.Count > 0 && e.Seconds < _events[^1].Seconds) _sorted = false;
        _events.Add(e);
        return this;
    }

    private readonly List<Key> _keysToRelease = new();

    public void Poll(World world)
    {
        var input = world.Input;
        foreach (var k in _keysToRelease) input.KeyUp(k);
        _keysToRelease.Clear();
        if (!_sorted)
        {
            // Stable: events at the same time keep the order they were given in.
            var rest = _events.Skip(_next).Select((e, i) => (e, i)).OrderBy(p => p.e.Seconds).ThenBy(p => p.i).Select(p => p.e).ToList();
            _events.RemoveRange(_next, _events.Count - _next);
            _events.AddRange(rest);
            _sorted = true;
        }
        double now = world.Time.RealTimeSinceStart + 1e-6;
        while (_next < _events.Count && _events[_next].Seconds <= now)
        {
            var e = _events[_next++];
            var p = e.FromWindowPixels ? WindowToScreen(e.Position, world.Screen) : e.Position;
            switch (e.Kind)
            {
                case ScriptedInputKind.Down: input.PointerDown(p); break;
                case ScriptedInputKind.Move: input.PointerMove(p); break;
                case ScriptedInputKind.Up: input.PointerUp(); break;
                case ScriptedInputKind.Key:
                    input.KeyDown(e.Key);
                    _keysToRelease.Add(e.Key);
                    break;
            }
        }
        if (_next >= ForgetAfter && _next * 2 >= _events.Count)
        {
            _events.RemoveRange(0, _next);
            _next = 0;
        }
    }

    /// <summary>Window pixels of the 540x960 layout (top left origin) to screen pixels of the current size.</summary>
    public static Vector2 WindowToScreen(Vector2 window, ScreenInfo screen)
    {
        float sx = screen.Width / (float)ScreenInfo.DefaultWidth;
        float sy = screen.Height / (float)ScreenInfo.DefaultHeight;
        return new Vector2(window.X * sx, screen.Height - window.Y * sy);
    }

    /// <summary>Screen pixels of the current size to window pixels of the 540x960 layout (top left origin): the inverse of <see cref="WindowToScreen"/>.</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, ScreenInfo info)
        => new(screen.X * ScreenInfo.DefaultWidth / info.Width, (info.Height - screen.Y) * ScreenInfo.DefaultHeight / info.Height);

    /// <summary>
    /// Reads the text form (<see cref="InputScriptWriter"/> writes it): one event a line, <c>&lt;seconds&gt; down &lt;x&gt; &lt;y&gt;</c>,
    /// <c>&lt;seconds&gt; move &lt;x&gt; &lt;y&gt;</c>, <c>&lt;seconds&gt; up</c>, <c>&lt;seconds&gt; key &lt;name&gt;</c>;
    /// blank lines and lines starting with '#' are skipped. Numbers use '.' as the decimal point.
    /// </summary>
    /// <exception cref="FormatException">A line that is not one of these, naming the line and what is wrong.</exception>
    public static ScriptedInputSource Parse(string text, string sourceName = "input script")
    {
        var source = new ScriptedInputSource();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{sourceName}, line {i + 1}";
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || double.IsNaN(t))
                throw new FormatException($"{where}: '{parts[0]}' is not a time in seconds.");
            if (parts.Length < 2) throw new FormatException($"{where}: expected down, move, up or key after the time.");
            switch (parts[1].ToLowerInvariant())
            {
                case "down":
                case "move":
                    if (parts.Length != 4) throw new FormatException($"{where}: '{parts[1]}' takes x and y.");
                    var pos = new Vector2(ParseCoord(parts[2], where), ParseCoord(parts[3], where));
                    source.Add(new ScriptedInputEvent(t, parts[1].Equals("down", StringComparison.OrdinalIgnoreCase) ? ScriptedInputKind.Down : ScriptedInputKind.Move, pos, Engine.Key.None, true));
                    break;
                case "up":
                    if (parts.Length != 2) throw new FormatException($"{where}: 'up' takes nothing after it.");
                    source.Up(t);
                    break;
                case "key":
                    if (parts.Length != 3 || !Enum.TryParse<Key>(parts[2], true, out var key) || key == Engine.Key.None || int.TryParse(parts[2], out _))
                        throw new FormatException($"{where}: '{(parts.Length > 2 ? parts[2] : "")}' is not a key name (such as Space, Enter, Escape, A, F11).");
                    source.Key(t, key);
                    break;
                default:
                    throw new FormatException($"{where}: '{parts[1]}' is not one of down, move, up, key.");
            }
        }
        return source;
    }

    private static float ParseCoord(string s, string where)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"{where}: '{s}' is not a pixel coordinate.");
        return v;
    }
}

/// <summary>
/// Writes the text form that <see cref="ScriptedInputSource.Parse"/> reads, one event a line: times in real
/// seconds and coordinates in window pixels of the 540x960 layout, both written so they read back exactly.
/// </summary>
public sealed class InputScriptWriter
{
    /// <summary>The comment line a recorded script starts with.</summary>
    public const string RecordedHeader = "# Brevalon input script recorded from a run (window pixels of 540x960, origin top left)";

    private readonly TextWriter _output;

    public InputScriptWriter(TextWriter output) => _output = output ?? throw new ArgumentNullException(nameof(output));

    /// <summary>A line starting with '#', skipped when read.</summary>
    public void Comment(string text) => _output.Write(text.StartsWith('#') ? text + "\n" : "# " + text + "\n");

    /// <summary>A press at <paramref name="screen"/> (screen pixels of <paramref name="info"/>, origin bottom left).</summary>
    public void Down(double seconds, Vector2 screen, ScreenInfo info) => Point(seconds, "down", screen, info);

    public void Move(double seconds, Vector2 screen, ScreenInfo info) => Point(seconds, "move", screen, info);

    public void Up(double seconds)
    {
        Time(seconds);
        _output.Write(" up\n");
    }

    private void Point(double seconds, string kind, Vector2 screen, ScreenInfo info)
    {
        var w = ScriptedInputSource.ScreenToWindow(screen, info);
        Time(seconds);
        _output.Write(' ');
        _output.Write(kind);
        _output.Write(' ');
        _output.Write(w.X.ToString("R", CultureInfo.InvariantCulture));
        _output.Write(' ');
        _output.Write(w.Y.ToString("R", CultureInfo.InvariantCulture));
        _output.Write('\n');
    }

    private void Time(double seconds) => _output.Write(seconds.ToString("R", CultureInfo.InvariantCulture));
}
