/*
 * Drives the log overlay with scripted keys and drags and reads the outcome from its Rows,
 * ScrollRows and IsOpen. Viewer sets up an overlay over an emptied log, Press and Drag script
 * input and step the host until it has taken effect, and Shown gives the texts of the filled rows.
 * PointerReader plays the game under the overlay and tells whether pointer input gets past it.
 * Input is stamped from the world's current time, so it is scripted right before the steps that
 * play it.
 */
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Debugging;

public class LogViewerTests : EngineTest
{
    private LogViewer Viewer()
    {
        var viewer = Make("LogViewer").AddComponent<LogViewer>();
        Host.Step();
        // Cleared after the first step, so that nothing logged during setup shows up among the
        // rows a test counts.
        LogRing.Clear();
        return viewer;
    }

    /// <summary>
    /// Rows without text are dropped, so that an index from the end finds the newest line shown.
    /// </summary>
    private static List<string> Shown(LogViewer v) => v.Rows.Select(r => r.text).Where(t => t.Length > 0).ToList();

    private void Press(Key key)
    {
        Host.Script.Key(World.Time.RealTimeSinceStart, key);
        Host.Step(2);
    }

    [Fact]
    public void F2_opens_the_overlay_over_every_screen_with_the_latest_lines_and_closes_it()
    {
        var viewer = Viewer();
        var game = UiScene.Canvas(World, "Game", sortingOrder: 100);
        for (int i = 0; i < 100; i++) Log.Info($"line {i}");
        Log.Warning("<color=red>careful</color>");
        Assert.False(viewer.IsOpen);
        Assert.DoesNotContain(World.GetModule<UiModule>()!.SortedCanvases, c => c.SceneObject.Name == "LogViewerCanvas");

        Press(Key.F2);
        Assert.True(viewer.IsOpen);
        var canvases = World.GetModule<UiModule>()!.SortedCanvases;
        // The last canvas in the sorted list is the topmost, so the overlay must come after the
        // game's canvas with its order of 100.
        Assert.Equal("LogViewerCanvas", canvases[^1].SceneObject.Name);
        var shown = Shown(viewer);
        // Newest at the bottom; markup is taken out; the rows fill the 540x960 screen's panel.
        Assert.EndsWith("warn careful", shown[^1]);
        Assert.EndsWith("line 99", shown[^2]);
        // 101 lines were logged, but only as many as fit the panel are shown.
        Assert.InRange(shown.Count, 35, 50);
        Assert.Equal(WarningRow(viewer).color, new Color(1f, 0.85f, 0.35f, 1f));

        // New lines show as they come.
        Log.Error("boom");
        Host.Step();
        Assert.EndsWith("error boom", Shown(viewer)[^1]);

        Press(Key.F2);
        Assert.False(viewer.IsOpen);
        Assert.False(viewer.SceneObject.Transform.Children[0].SceneObject.ActiveSelf);
        _ = game;
    }

    private static TextLabel WarningRow(LogViewer v) => v.Rows.First(r => r.text.EndsWith("warn careful"));

    [Fact]
    public void Keys_and_drag_scroll_back_through_older_lines_and_end_returns_to_the_newest()
    {
        var viewer = Viewer();
        for (int i = 0; i < 200; i++) Log.Info($"line {i}");
        Press(Key.F2);
        Press(Key.Home);
        Assert.EndsWith(" line 0", Shown(viewer)[0]);
        int top = viewer.ScrollRows;

        Press(Key.PageDown);
        Assert.True(viewer.ScrollRows < top);
        Press(Key.End);
        Assert.Equal(0, viewer.ScrollRows);

        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal(2, viewer.ScrollRows);

        // Scrolled back, new lines do not move what is in view.
        var before = Shown(viewer);
        // The line added below raises ScrollRows from 2 to 3, which is what holds the same rows in
        // view.
        Log.Info("later");
        Host.Step();
        Assert.Equal(before, Shown(viewer));

        // Pulling the content down by six rows (20 px each at 540x960) goes six rows further back.
        Assert.Equal(3, viewer.ScrollRows);
        double t = World.Time.RealTimeSinceStart;
        Host.Script.Down(t, 270, 600);
        // Ten moves of 12 px make 120 px, or six rows, taking ScrollRows from 3 to 9. Screen y
        // grows upward, so a falling y pulls down.
        for (int i = 1; i <= 10; i++) Host.Script.Move(t + (i + 1) / 60.0, 270, 600 - 12 * i);
        Host.Script.Up(t + 12 / 60.0);
        Host.Step(14);
        Assert.Equal(9, viewer.ScrollRows);
    }

    [Fact]
    public void A_long_line_breaks_to_the_panel_width_and_a_stack_trace_keeps_its_lines()
    {
        var viewer = Viewer();
        string words = string.Join(' ', Enumerable.Repeat("word", 60));
        Log.Error(words + "\n   at Somewhere()\n   at Elsewhere()");
        Press(Key.F2);
        var shown = Shown(viewer);
        Assert.Equal(["   at Somewhere()", "   at Elsewhere()"], shown[^2..]);
        var broken = shown[..^2];
        Assert.True(broken.Count >= 3, string.Join("|", broken));
        Assert.All(broken, s => Assert.True(s.Length <= 60, s));
        // Continuation rows are indented by four spaces, which the Trim below takes off again
        // before the words are rejoined.
        Assert.All(broken.Skip(1), s => Assert.StartsWith("    word", s));
        // Only the length of the literal matters: it cuts the 15 characters of time and level
        // before the message.
        Assert.Equal(words, string.Join(' ', broken.Select(s => s.Trim()))["00:00:00 error ".Length..]);
    }

    /// <summary>The game under the overlay: counts the frames it saw the pointer or a touch.</summary>
    private sealed class PointerReader : Behaviour
    {
        public int Pressed, Held, Released, Touched;

        protected override void Update()
        {
            var input = World.Input;
            if (input.PointerPressed) Pressed++;
            if (input.PointerHeld) Held++;
            if (input.PointerReleased) Released++;
            if (input.TouchCount > 0) Touched++;
        }
    }

    /// <summary>
    /// Pulls the pointer down the screen in ten equal moves, one per sixtieth of a second: 120 px
    /// goes from y 600 to 480 in steps of 12. The 14 frames run past the release.
    /// </summary>
    private void Drag(float pullPixels)
    {
        double t = World.Time.RealTimeSinceStart;
        Host.Script.Down(t, 270, 600);
        for (int i = 1; i <= 10; i++) Host.Script.Move(t + (i + 1) / 60.0, 270, 600 - pullPixels / 10 * i);
        Host.Script.Up(t + 12 / 60.0);
        Host.Step(14);
    }

    [Fact]
    public void A_press_on_the_open_overlay_is_taken_by_it_and_the_game_under_it_sees_none_of_it()
    {
        var viewer = Viewer();
        var game = Make("Game").AddComponent<PointerReader>();
        for (int i = 0; i < 200; i++) Log.Info($"line {i}");

        // Closed: the game gets the press, the drag and the release.
        Drag(120);
        Assert.Equal((1, 1), (game.Pressed, game.Released));
        Assert.InRange(game.Held, 10, 12);
        Assert.InRange(game.Touched, 12, 14);

        Press(Key.F2);
        // Reset once the overlay is open, so the zeros below speak only of input made while it was
        // up.
        game.Pressed = game.Held = game.Released = game.Touched = 0;
        Drag(120);
        // Open: the overlay scrolls with the drag, and the game saw nothing of the press; a tap is taken too.
        Assert.Equal(6, viewer.ScrollRows);
        double t = World.Time.RealTimeSinceStart;
        Host.Script.Down(t, 100, 100);
        Host.Script.Up(t);
        // A tap within one frame is reported as a press and then an end on the next, so several
        // frames are stepped to catch both.
        Host.Step(3);
        Assert.Equal((0, 0, 0, 0), (game.Pressed, game.Held, game.Released, game.Touched));

        // Closed again, the next press is the game's.
        Press(Key.F2);
        Drag(60);
        Assert.Equal((1, 1), (game.Pressed, game.Released));
    }
}
