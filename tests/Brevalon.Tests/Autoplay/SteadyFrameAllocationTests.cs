using Brevalon.Autoplay;

namespace Brevalon.Tests.Autoplay;

/// <summary>
/// A shipped level's steady frames allocate nothing, in the lightest and the heaviest level. Each case brings
/// the level to the situation it names and checks that it is there, warms up for ten seconds (so the walking
/// figures have turned at their bounds and every path has run once), counts this thread's allocations around
/// each of ten seconds of frames, and checks that the situation held throughout.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int Frames = 600;

    [Theory]
    [InlineData(LevelStates.Lightest, LevelState.Seated)]
    [InlineData(LevelStates.Heaviest, LevelState.Seated)]
    [InlineData(LevelStates.Lightest, LevelState.EndScreen)]
    [InlineData(LevelStates.Heaviest, LevelState.EndScreen)]
    public void Ten_seconds_of_a_shipped_level_allocate_nothing(string level, LevelState state)
    {
        using var session = LevelStates.Start(RepositoryContent.Root(), level, state);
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
    }
}
