/*
 * Plays shipped levels in real game sessions and reads the camera, the aim line and the chairs to
 * check what the player sees. Both tests begin with Aiming, which seats the player in a chosen
 * chair, presses the pointer and lets the view settle. A test acts by setting a field of
 * HeldPointer and then running frames, because the input reaches the world only when the source is
 * polled. The caller of Aiming owns the returned session and disposes it.
 */
using System.Numerics;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;

namespace Brevalon.App.Tests;

/// <summary>What the player sees while aiming, and after the level is decided, on the shipped levels.</summary>
public sealed class AimViewTests
{
    /// <summary>
    /// Holds one pending press or release. Poll passes it on and clears it, so the pointer counts
    /// as held from a press until Release is set. If both are set before one poll, the press wins
    /// and the release is dropped.
    /// </summary>
    private sealed class HeldPointer : IInputSource
    {
        public Vector2? Press;
        public bool Release;

        public void Poll(World world)
        {
            if (Press is { } p) world.Input.PointerDown(p);
            else if (Release) world.Input.PointerUp();
            Press = null;
            Release = false;
        }
    }

    /// <summary>The level loaded and started, the character seated in chair <paramref name="chair"/> (from 0) and the pointer held.</summary>
    private static (GameSession Session, ChairController Chair, HeldPointer Input) Aiming(string level, int chair, int width, int height)
    {
        var session = GameSession.Start(new GameSessionOptions { ContentRoot = RepositoryContent.Root(), ConsoleLogLevel = LogLevel.Error });
        var world = session.World;
        world.Screen.Resize(width, height);
        session.Scenes.LoadScene(level);
        var input = new HeldPointer();
        session.Host.Input = input;
        world.AddModule(new LevelAutoStart()).StartSoon();
        session.Host.Run(3);
        var seat = world.FindAll<ChairController>()[chair];
        var player = world.FindFirst<PlayerControl>()!;
        // Catch is called directly with the player's collider, so the setup does not depend on a
        // throw landing in the chosen chair.
        seat.GetComponentInChildren<SittingPoint>()!.Catch(player.GetComponent<Collider>()!);
        session.Host.Run(42);
        input.Press = new Vector2(width * 0.5f, height * 0.2f);
        // The camera eases to the framed view.
        session.Host.Run(60);
        return (session, seat, input);
    }

    [Theory]
    [InlineData("Level4", 1, 540, 960)]
    [InlineData("Level4", 4, 540, 960)]
    [InlineData("Level8", 6, 400, 960)]
    [InlineData("Level2", 0, 960, 540)]
    [InlineData("TutorialLevel0", 1, 720, 1280)]
    public void While_aiming_the_whole_path_and_the_next_seat_are_in_the_upper_part_of_the_screen(string level, int chair, int width, int height)
    {
        var (session, _, _) = Aiming(level, chair, width, height);
        using (session)
        {
            var world = session.World;
            var camera = Camera.Main!;
            var line = world.FindFirst<DrawProjection>()!.GetComponent<LineRenderer>()!;
            // Without enough points the loop below would check little more than the next seat.
            Assert.True(line.PositionCount > 3);
            var chairs = world.FindAll<ChairController>();
            // After the last chair the next seat is the final sitting point.
            var next = chair + 1 < chairs.Length ? chairs[chair + 1].snapPoint!.Transform.Position : world.FindFirst<FinalSittingPoint>()!.Transform.Position;
            var points = new List<Vector3> { next };
            // Stops at the first point below -0.3; whatever follows it is left unchecked, even if
            // it lies higher.
            for (int i = 0; i < line.PositionCount && line.GetPosition(i).Y >= -0.3f; i++) points.Add(line.GetPosition(i));
            foreach (var p in points)
            {
                // Z above 0 means in front of the camera. On a 540 by 960 screen, Y must lie from
                // 384 to 960.
                var s = camera.WorldToScreenPoint(p);
                Assert.True(s.Z > 0 && s.X >= 0 && s.X <= width && s.Y <= height && s.Y >= height * 0.4f,
                    $"{p} is at {s} on a {width}x{height} screen, outside its upper part");
            }
        }
    }

    [Fact]
    public void Once_the_level_is_decided_the_line_and_the_markers_go_and_a_thrown_chairs_dial_is_hidden()
    {
        var (session, seat, input) = Aiming("Level1", 0, 540, 960);
        using (session)
        {
            var world = session.World;
            var line = world.FindFirst<DrawProjection>()!.GetComponent<LineRenderer>()!;
            var dial = seat.GetComponentInChildren<CountDownTimer>()!.timerImage!;
            // These three hold before the throw, so the later checks prove a change and not a
            // state that was there all along.
            Assert.True(dial.ActiveSelf);
            Assert.True(line.PositionCount > 0);
            Assert.Contains(world.FindAll<ChairController>(), c => c.indicator!.ActiveSelf);

            // Let go: the chair throws (along its own heading, onto the next chair's line) and its dial goes.
            input.Release = true;
            session.Host.Run(2);
            Assert.False(seat.CanShoot);
            Assert.False(dial.ActiveSelf);

            KorMessageBus.Publish(new KhcLevelEvents.OnFail());
            session.Host.Run(1);
            Assert.Equal(0, line.PositionCount);
            Assert.DoesNotContain(world.FindAll<ChairController>(), c => c.indicator!.ActiveSelf);
            // The extra frames would expose a line that is cleared once and then drawn again.
            session.Host.Run(30);
            Assert.Equal(0, line.PositionCount);
        }
    }
}
