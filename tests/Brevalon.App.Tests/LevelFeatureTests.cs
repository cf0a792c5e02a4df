using System.Numerics;
using Brevalon.App.Levels;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.App.Tests;

/// <summary>
/// What a level description can ask for beyond chairs and a sofa (rooms, narrow seats, moving chairs,
/// figures that jump, snacks off the line), each on a small fixture level built by the level tool and
/// loaded or played by the game.
/// </summary>
public sealed class LevelFeatureTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-features-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    /// <summary>A two-chair fixture level; <paramref name="extra"/> is more keys of the description.</summary>
    private static string Fixture(string extra = "", string chair1 = "", string chair2 = "") => $$"""
        {
          "countdown": 8,
          "chairs": [{ "at": [0, 0]{{chair1}} }, { "at": [1, 12]{{chair2}} }],
          "sofa": [0, 24],
          "snacksPerThrow": 1{{extra}}
        }
        """;

    /// <summary>A copy of the shipped content whose Level1 is <paramref name="description"/>, built by the tool.</summary>
    private string Build(string description)
    {
        var to = Copy(description);
        Assert.True(AppCommandLine.Run(["levels", "build", "--content", to], _out, _err) == ExitCodes.Ok, _err.ToString());
        return to;
    }

    private string Copy(string description)
    {
        var shipped = RepositoryContent.Root();
        var to = Path.Combine(_root, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(to, "levels", "Level1.level.json"), description);
        return to;
    }

    /// <summary>The rig's light colour (the light's own default).</summary>
    private static readonly Color RigLight = new(1f, 0.96f, 0.9f, 1f);

    private static Transform LoadLevel1(GameSession session)
        => session.Scenes.LoadScene("Level1").GetRootObjects().Single(o => o.Name == "Level1").Transform;

    [Fact]
    public void Every_room_builds_and_loads_its_look_with_no_collider_that_could_touch_a_throw()
    {
        foreach (var room in LevelRooms.Names)
        {
            var content = Build(Fixture($", \"room\": \"{room}\", \"decor\": true"));
            using var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error });
            var level = LoadLevel1(session);
            var roomNode = level.Find("Room")!;
            Assert.True(roomNode.SceneObject.GetComponentsInChildren<MeshRenderer>().Length >= 4, room);
            // Scenery only: the room, the floor's covering and the turning decoration carry no collider at all.
            Assert.Empty(roomNode.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(level.Find("Decor/Fan")!.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
            var floor = level.Find("Floor")!;
            Assert.Single(floor.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));

            var light = level.Find("LevelRig/Light")!.SceneObject.GetComponent<DirectionalLight>()!;
            var camera = level.Find("LevelRig/Main Camera")!.SceneObject.GetComponent<Camera>()!;
            if (room == LevelRooms.Default)
            {
                // The living room is the rig's own light and sky.
                Assert.Equal(RigLight, light.color);
                Assert.Equal(new Color(0xF4 / 255f, 0xE9 / 255f, 0xDC / 255f), camera.backgroundColor);
            }
            else
            {
                Assert.NotEqual(RigLight, light.color);
                Assert.NotEqual(new Color(0xF4 / 255f, 0xE9 / 255f, 0xDC / 255f), camera.backgroundColor);
            }
            session.Dispose();
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_room_is_refused_naming_the_key_and_the_rooms()
    {
        var content = Copy(Fixture(", \"room\": \"attic\""));
        Assert.Equal(ExitCodes.Content, AppCommandLine.Run(["levels", "build", "--content", content], _out, _err));
        Assert.Contains("levels/Level1.level.json, field 'room': expected one of livingroom, kitchen, garden, office, found \"attic\"", _err.ToString());
    }

    [Theory]
    [InlineData(", \"seat\": 0.8", "", "field 'chairs[0].seat': the first chair takes the character dropped into it")]
    [InlineData("", ", \"slide\": { \"axis\": \"y\", \"distance\": 2, \"period\": 3 }", "field 'chairs[1].slide.axis': expected \"x\" or \"z\"")]
    [InlineData("", ", \"sway\": { \"angle\": 10, \"speed\": 3 }", "field 'chairs[1].sway.speed': unknown key; a sway has angle, period")]
    [InlineData("", ", \"seat\": 0.4", "field 'chairs[1].seat': expected a number from 0.5 to 1")]
    [InlineData(", \"snackHeading\": 28", "", "field 'chairs[0].snackHeading': expected a number from -12 to 12")]
    public void A_chair_feature_with_a_mistake_is_refused_naming_the_key(string chair1, string chair2, string message)
    {
        var content = Copy(Fixture(chair1: chair1, chair2: chair2));
        Assert.Equal(ExitCodes.Content, AppCommandLine.Run(["levels", "build", "--content", content], _out, _err));
        Assert.Contains(message, _err.ToString());
    }

    [Fact]
    public void A_narrow_seat_for_a_throw_far_off_straight_is_refused()
    {
        var content = Copy(Fixture(chair2: ", \"seat\": 0.8").Replace("[1, 12]", "[4, 12]"));
        Assert.Equal(ExitCodes.Content, AppCommandLine.Run(["levels", "build", "--content", content], _out, _err));
        Assert.Contains("field 'chairs[1].seat': the throw into this chair comes 19.1 degrees off straight", _err.ToString());
    }

    [Fact]
    public void A_chair_slides_and_sways_only_while_the_character_sits_in_it_and_throws_from_where_it_is()
    {
        var content = Build(Fixture(chair1: ", \"slide\": { \"axis\": \"x\", \"distance\": 2, \"period\": 2 }, \"sway\": { \"angle\": 8, \"period\": 1.5 }"));
        using (var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error }))
        {
            var level = LoadLevel1(session);
            var chair = level.Find("Chairs/Chair1")!.SceneObject.GetComponent<ChairController>()!;
            var player = session.World.FindFirst<PlayerControl>()!;
            // Nobody touches the screen: the character drops into the chair and sits out its countdown.
            session.World.AddModule(new LevelAutoStart()).StartSoon();
            double minX = double.MaxValue, maxX = double.MinValue, minH = double.MaxValue, maxH = double.MinValue, worstFollow = 0;
            session.Host.RunUntil(() =>
            {
                var x = chair.Transform.Position.X;
                if (!chair.IsCurrentChair) Assert.Equal(0f, x);
                else if (chair.CanShoot)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    var h = MathEx.ToEuler(chair.Transform.Rotation).Y;
                    h = h > 180 ? h - 360 : h;
                    minH = Math.Min(minH, h);
                    maxH = Math.Max(maxH, h);
                    // The seated character goes where the chair goes.
                    worstFollow = Math.Max(worstFollow, Math.Abs(player.Transform.Position.X - x));
                }
                return chair.IsCurrentChair && !chair.CanShoot;
            }, 60 * 12);
            Assert.False(chair.CanShoot);
            Assert.InRange(minX, -1.0, -0.95);
            Assert.InRange(maxX, 0.95, 1.0);
            Assert.InRange(minH, -8.05, -7.5);
            Assert.InRange(maxH, 7.5, 8.05);
            Assert.True(worstFollow < 0.2, $"the character was {worstFollow} off the chair");
            // After the throw it stays where it threw from.
            var threwAt = chair.Transform.Position;
            session.Host.Run(60);
            Assert.Equal(threwAt, chair.Transform.Position);
        }

        // The autoplayer, aiming by the line, still lands from the moving chair.
        var run = new LevelRunner(content).Play("Level1", AutoplayMode.Aim);
        Assert.True(run.Won, $"{run.Outcome}: {run.Stuck}");
    }

    [Fact]
    public void A_slide_that_would_need_an_aim_past_the_chair_limit_is_refused()
    {
        var content = Copy(Fixture(chair1: ", \"slide\": { \"axis\": \"x\", \"distance\": 6, \"period\": 2 }").Replace("[1, 12]", "[4, 12]"));
        Assert.Equal(ExitCodes.Content, AppCommandLine.Run(["levels", "build", "--content", content], _out, _err));
        Assert.Contains("field 'chairs[0].slide': at the end of its slide (-3) the throw needs an aim of", _err.ToString());
    }

    [Fact]
    public void A_narrower_seat_narrows_the_green_band_and_green_still_means_landing()
    {
        var wide = new ThrowSweep(Build(Fixture())) { Step = 2f }.Sweep("Level1");
        Directory.Delete(_root, recursive: true);
        var narrow = new ThrowSweep(Build(Fixture(chair2: ", \"seat\": 0.75"))) { Step = 2f }.Sweep("Level1");
        // The sofa's throw is the same in both: the difference is the narrower chair's.
        Assert.True(narrow.Green <= wide.Green - 3, $"{narrow} against {wide}");
        Assert.True(narrow.GreenShare >= PlayCommands.GreenLandedMinimum, $"{narrow}");
        Assert.True(narrow.WhiteShare <= PlayCommands.WhiteLandedMaximum, $"{narrow}");
    }

    [Fact]
    public void Snacks_turned_off_the_line_are_missed_by_the_straight_throw_and_taken_by_the_turned_one()
    {
        var content = Build(Fixture(chair1: ", \"snackHeading\": 7"));
        float aim = MathF.Atan2(1f, 12f) * 180f / MathF.PI;
        Assert.Equal((true, 0), Throw(content, aim));
        Assert.Equal((true, 1), Throw(content, aim + 7f));

        // The autoplayer, plain or with a person's aim (no error drawn), takes the riskier line for the snacks
        // and still lands: both snacks (the turned one and the one on the sofa's throw), and the level won.
        var runner = new LevelRunner(content);
        foreach (var run in new[] { runner.Play("Level1", AutoplayMode.Aim), runner.Play("Level1", new AimNoise(0, 1)) })
        {
            Assert.True(run.Won, run.Outcome);
            Assert.Equal((2, 2), (run.Snacks, run.SnacksInLevel));
        }
    }

    [Fact]
    public void A_figure_that_leaps_into_the_flight_ends_the_straight_throw_that_one_walking_below_lets_pass()
    {
        // A figure pacing a short beat under the last part of the first throw.
        const string figure = ", \"figures\": { \"throws\": [1], \"speed\": 0.2, \"halfBeat\": 0.5, \"at\": 0.85{0} }";
        var below = new LevelRunner(Build(Fixture(figure.Replace("{0}", "")))).Play("Level1", AutoplayMode.Aim);
        Assert.True(below.Won, below.Outcome);
        Directory.Delete(_root, recursive: true);

        var content = Build(Fixture(figure.Replace("{0}", ", \"jump\": true")));
        var leaping = new LevelRunner(content).Play("Level1", AutoplayMode.Aim);
        Assert.Equal("failed", leaping.Outcome);
        Assert.Equal(LevelRun.Figure, leaping.LossCause);
        Assert.True(leaping.Launches == 1, $"{leaping.Launches} launches");
    }

    /// <summary>Level1 started; the character in the first chair, turned to <paramref name="heading"/>, held and let go: whether it landed in the second chair, and the snacks it took.</summary>
    private static (bool Landed, int Snacks) Throw(string content, float heading)
    {
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = content, ConsoleLogLevel = LogLevel.Error });
        var level = LoadLevel1(session);
        var world = session.World;
        var input = new ThrowSweep.HeldPointer();
        session.Host.Input = input;
        world.AddModule(new LevelAutoStart()).StartSoon();
        var chair = level.Find("Chairs/Chair1")!.SceneObject.GetComponent<ChairController>()!;
        var next = level.Find("Chairs/Chair2")!;
        var player = world.FindFirst<PlayerControl>()!;
        session.Host.RunUntil(() => chair.IsCurrentChair && chair.CanShoot, 600);
        session.Host.Run(10);
        chair.Transform.Rotation = MathEx.Euler(0f, heading, 0f);
        input.Hold(new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.28f));
        session.Host.Run(2);
        input.Release();
        var manager = world.FindFirst<GameManager>();
        session.Host.RunUntil(() => player.Transform.Parent?.IsChildOf(next) == true || manager?.IsGameFinished == true, 400);
        return (player.Transform.Parent?.IsChildOf(next) == true, SnackCount.Count(world).Collected);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
