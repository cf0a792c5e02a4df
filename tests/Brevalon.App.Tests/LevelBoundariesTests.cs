namespace Brevalon.App.Tests;

/// <summary>
/// The run's collection between levels: none for the first level after start-up (the heap was collected before the
/// first frame), and for every later level never in the frames that are the load's own (the frame that announces the
/// level and its Start frame), even when the next level was described already and nothing else holds it back.
/// </summary>
public sealed class LevelBoundariesTests : IDisposable
{
    private readonly ContentFolder _content = new();

    [Fact]
    public void The_collection_between_levels_waits_for_the_loads_own_frames_and_skips_the_first_level()
    {
        _content.Scenes("Boot", "Level0", "Level1");
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = _content.Root, ConsoleLogLevel = null });
        var boundaries = new GameRun.LevelBoundaries(session.Scenes);
        session.World.AddModule(boundaries);
        session.Scenes.LoadScene(0);

        Assert.True(Load(session, "Level0"), "the first level after start-up needs no collection");
        // Level1 (no level after it) and Level0 again (Level1 described already): nothing to wait for but the load.
        foreach (var level in new[] { "Level1", "Level0" })
        {
            Assert.False(Load(session, level), $"collected in the frame that announced {level}");
            session.Host.Run(1);
            Assert.False(boundaries.Settled, $"collected in {level}'s Start frame");
            Assert.True(session.Host.RunUntil(() => boundaries.Settled, 30), $"no collection after {level}");
        }

        bool Load(GameSession s, string name)
        {
            var op = s.Scenes.LoadSceneAsync(name);
            Assert.True(s.Host.RunUntil(() => op.IsDone, 10), $"{name} did not load");
            Assert.Equal(name, s.Scenes.ActiveScene.Name);
            return boundaries.Settled;
        }
    }

    public void Dispose() => _content.Dispose();
}
