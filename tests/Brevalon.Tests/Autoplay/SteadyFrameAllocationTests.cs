using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Tests.Autoplay;

/// <summary>
/// A shipped level's steady frames allocate nothing, in the lightest and the heaviest level. Each case brings
/// the level to the situation it names and checks that it is there, warms up for ten seconds (so the walking
/// figures have turned at their bounds and every path has run once), counts this thread's allocations around
/// each of ten seconds of frames (the sound mixed in them too), and checks that the situation held throughout.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int Frames = 600;

    [Theory]
    [InlineData(LevelStates.Lightest, LevelState.Seated, false)]
    [InlineData(LevelStates.Heaviest, LevelState.Seated, false)]
    [InlineData(LevelStates.Heaviest, LevelState.Seated, true)]
    [InlineData(LevelStates.Lightest, LevelState.EndScreen, false)]
    [InlineData(LevelStates.Heaviest, LevelState.EndScreen, false)]
    public void Ten_seconds_of_a_shipped_level_allocate_nothing(string level, LevelState state, bool debugDrawing)
    {
        using var session = LevelStates.Start(RepositoryContent.Root(), level, state, world =>
        {
            // With the game's sounds: the music, the countdown's ticks and the nap's snore are mixed in these frames.
            Brevalon.Audio.GameSounds.Install(world);
            // Debug drawing: the shipped drawers (chairs, seats, snacks, figures, the throw) draw every frame.
            world.DebugDrawing.Enabled = debugDrawing;
        });
        var world = session.World;
        session.Host.Run(Frames);
        Assert.Null(LevelStates.Check(session, state));

        var allocating = new List<(int Frame, long Bytes)>();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.Run(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((i, bytes));
        }
        Assert.Empty(allocating);
        Assert.Null(LevelStates.Check(session, state));
        if (debugDrawing)
        {
            var kinds = world.DebugDrawing.Shapes.GroupBy(s => s.Kind).ToDictionary(g => g.Key, g => g.Count());
            // Chair seats and the sofa draw their catch spheres, figures and volumes their boxes' edges.
            Assert.True(kinds.GetValueOrDefault(GizmoShapeKind.Line) >= 5 && kinds.GetValueOrDefault(GizmoShapeKind.WireSphere) > 5, string.Join(", ", kinds));
        }
    }
}
