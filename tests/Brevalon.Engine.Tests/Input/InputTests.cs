/*
 * Plays scripted pointer and key events through the host and checks what World.Input reports frame
 * by frame. Events carry times in seconds and take effect in the frame that reaches them, so the
 * number of steps decides which state a test sees. The script is built by calls or parsed from
 * text, where bad lines are refused. Quick taps have tests of their own, since press and release
 * may fall in one frame.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Input;

public class InputTests : EngineTest
{
    [Fact]
    public void A_scripted_drag_gives_press_move_and_release_edges_and_touch_phases()
    {
        Host.Script.Down(0.1, 100, 200).Move(0.2, 120, 200).Up(0.3);
        var seen = new List<string>();
        for (int i = 0; i < 25; i++)
        {
            Host.Step();
            var input = World.Input;
            if (input.TouchCount == 1)
            {
                var t = input.GetTouch(0);
                seen.Add($"{t.Phase}:{t.Position.X}:{t.DeltaPosition.X}:{input.PointerPressed}:{input.PointerReleased}");
            }
        }
        Assert.Equal("Began:100:0:True:False", seen[0]);
        Assert.Contains("Moved:120:20:False:False", seen);
        Assert.Equal("Ended:120:0:False:True", seen[^1]);
        // Between the first and last frames, a touch that did not move must still be reported, as
        // Stationary.
        Assert.All(seen.Skip(1).SkipLast(1).Where(s => !s.StartsWith("Moved")), s => Assert.StartsWith("Stationary", s));
    }

    [Fact]
    public void The_text_form_converts_window_pixels_to_screen_pixels()
    {
        var script = ScriptedInputSource.Parse("# a tap\n0.05 down 270 960\n0.1 up\n0.2 key space\n");
        Host.Input = script;
        Host.Step(4);
        // Window y runs down from the top, so 960 on a screen 960 high becomes screen y 0.
        Assert.Equal(new Vector2(270, 0), World.Input.PointerPosition);
        Assert.True(World.Input.PointerHeld);
        Host.Step(8);
        Assert.False(World.Input.PointerHeld);
        // GetKeyDown holds only for the frame of the press, so the twelve steps so far must end
        // exactly on the one that plays 0.2 s.
        Assert.True(World.Input.GetKeyDown(Key.Space));
        Host.Step();
        Assert.False(World.Input.GetKey(Key.Space));
    }

    [Theory]
    [InlineData("x down 1 2", "line 1: 'x' is not a time")]
    [InlineData("0.1 jump", "'jump' is not one of down, move, up, key")]
    [InlineData("0.1 down 5", "'down' takes x and y")]
    [InlineData("\n0.1 key flop", "line 2: 'flop' is not a key name")]
    [InlineData("0.1 move 1 abc", "'abc' is not a pixel coordinate")]
    public void Bad_script_lines_are_refused_with_the_line_and_the_problem(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(text, "replay.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("replay.txt, line", e.Message);
    }
}

public class QuickTapTests : EngineTest
{
    // A tap as a script writes it: down and up at one time stamp (one frame), or one frame apart.
    [Theory]
    [InlineData(0.0, "Began:True:True|Ended:False:False|none")]
    [InlineData(HeadlessHost.FrameSeconds, "Began:True:False|Ended:False:True|none")]
    public void A_tap_gives_a_began_touch_and_then_an_ended_touch_on_the_next_frame(double upAfter, string expected)
    {
        Host.Step();
        // The extra millisecond puts the press after the frame just run, so the next step picks it
        // up.
        double t = World.Time.RealTimeSinceStart + 0.001;
        Host.Script.Down(t, 50, 60).Up(t + upAfter);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Host.Step();
            var input = World.Input;
            seen.Add(input.TouchCount == 0 ? "none" : $"{input.GetTouch(0).Phase}:{input.PointerPressed}:{input.PointerReleased}");
        }
        Assert.Equal(expected, string.Join("|", seen));
        Assert.Equal(new Vector2(50, 60), World.Input.PointerPosition);
    }

    [Fact]
    public void A_second_press_in_the_frame_a_quick_tap_ends_begins_a_touch_of_its_own_on_the_frame_after()
    {
        Host.Step();
        double t = World.Time.RealTimeSinceStart + 0.001;
        // The second press arrives in frame two, where the first touch is still ending, so its
        // Began waits for frame three. Its release falls in frame four, which leaves frame five
        // without a touch.
        Host.Script.Down(t, 10, 10).Up(t).Down(t + HeadlessHost.FrameSeconds, 30, 30).Up(t + 3 * HeadlessHost.FrameSeconds);
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            phases.Add(World.Input.TouchCount == 0 ? "none" : $"{World.Input.GetTouch(0).Phase}@{World.Input.GetTouch(0).Position.X}");
        }
        Assert.Equal("Began@10|Ended@10|Began@30|Ended@30|none", string.Join("|", phases));
    }
}
