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
        Assert.All(seen.Skip(1).SkipLast(1).Where(s => !s.StartsWith("Moved")), s => Assert.StartsWith("Stationary", s));
    }

    [Fact]
    public void The_text_form_converts_window_pixels_to_screen_pixels()
    {
        var script = ScriptedInputSource.Parse("# a tap\n0.05 down 270 960\n0.1 up\n0.2 key space\n");
        Host.Input = script;
        Host.Step(4);
        Assert.Equal(new Vector2(270, 0), World.Input.PointerPosition);
        Assert.True(World.Input.PointerHeld);
        Host.Step(8);
        Assert.False(World.Input.PointerHeld);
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
