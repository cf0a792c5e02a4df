using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Autoplay;

/// <summary>
/// A shipped level's steady frames allocate nothing. Each case warms up for ten seconds first (so the
/// walking figures have turned at their bounds and every path has run once), then counts this thread's
/// allocations around each of ten seconds of frames (the sound mixed in them too).
/// </summary>
public class SteadyFrameAllocationTests : GameTest
{
    private const int Frames = 600;

    [Theory]
    [InlineData("seated")]
    [InlineData("seated, debug drawing on")]
    [InlineData("end screen")]
    public void Ten_seconds_of_a_shipped_level_allocate_nothing(string situation)
    {
        RepositoryContent.Attach(World).LoadScene("Level4");
        // With the game's sounds: the music, the countdown's ticks and the nap's snore are mixed in these frames.
        Brevalon.Audio.GameSounds.Install(World);
        var player = World.FindFirst<PlayerControl>()!;
        // Debug drawing: the shipped drawers (chairs, seats, snacks, figures, the throw) draw every frame.
        World.DebugDrawing.Enabled = situation.EndsWith("debug drawing on", StringComparison.Ordinal);
        if (situation.StartsWith("seated", StringComparison.Ordinal))
        {
            World.AddModule(new LevelAutoStart()).StartSoon();
            ChairController? chair = null;
            Assert.True(Host.RunUntil(() => (chair = player.Transform.Parent?.SceneObject.GetComponentInParent<ChairController>()) is { IsCurrentChair: true }, 600));
            // Held, so the chair never launches and the projector keeps drawing.
            chair!.GetComponentInChildren<CountDownTimer>()!.StartCountDown = false;
        }
        else
        {
            Host.Input = new Autoplayer();
            bool won = false;
            KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => won = true);
            World.AddModule(new LevelAutoStart()).StartSoon();
            Assert.True(Host.RunUntil(() => won, (int)(LevelRunner.TimeLimitSeconds * 60)));
        }
        Host.Step(Frames);

        var allocating = new List<(int Frame, long Bytes)>();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((i, bytes));
        }
        Assert.Empty(allocating);
        if (World.DebugDrawing.Enabled)
        {
            var kinds = World.DebugDrawing.Shapes.GroupBy(s => s.Kind).ToDictionary(g => g.Key, g => g.Count());
            // Chair seats and the sofa draw their catch spheres, figures and volumes their boxes' edges.
            Assert.True(kinds.GetValueOrDefault(GizmoShapeKind.Line) >= 5 && kinds.GetValueOrDefault(GizmoShapeKind.WireSphere) > 5, string.Join(", ", kinds));
        }
        else Assert.Empty(World.DebugDrawing.Shapes);
    }
}
