/*
 * Plays shipped levels through one shared LevelRunner with an AimNoise that disturbs the
 * autoplayer's aim. The first test bounds the outcome at no error and at a 25 degree error; the
 * second checks repeatability and the distribution of the generator itself. Play reduces a batch
 * of runs to a win count and the loss causes.
 */
using Brevalon.Autoplay;

namespace Brevalon.Tests.Autoplay;

/// <summary>The noisy autoplayer that measures how forgiving the shipped levels are.</summary>
public class AimNoiseTests
{
    private static readonly LevelRunner Runner = new(RepositoryContent.Root());

    /// <summary>
    /// Run i is seeded with seed + i, so runs in a batch differ from one another while the batch as
    /// a whole repeats.
    /// </summary>
    private static (int Won, string?[] Causes) Play(string level, double sigma, int runs, int seed)
    {
        var results = Enumerable.Range(0, runs).Select(i => Runner.Play(level, new AimNoise(sigma, seed + i))).ToList();
        return (results.Count(r => r.Won), results.Select(r => r.LossCause).ToArray());
    }

    [Fact]
    public void Without_error_every_run_wins_and_a_wide_error_loses_on_the_floor()
    {
        var exact = Play("TutorialLevel0", 0, 3, 1);
        var wild = Play("TutorialLevel0", 25, 6, 1);

        Assert.Equal(3, exact.Won);
        Assert.All(exact.Causes, Assert.Null);
        Assert.True(wild.Won <= 1, $"{wild.Won} of 6 throws with a 25 degree error won");
        Assert.Contains(LevelRun.Floor, wild.Causes);
    }

    [Fact]
    public void The_same_seed_plays_the_same_runs_and_errors_are_gaussian()
    {
        // Seeds 11 to 14 are played twice. Default tuple equality would compare the cause arrays
        // by reference, hence the comparer.
        Assert.Equal(Play("Level1", 3, 4, 11), Play("Level1", 3, 4, 11), new TallyComparer());

        var noise = new AimNoise(2, 5);
        var errors = Enumerable.Range(0, 4000).Select(_ => (double)noise.NextHeadingError()).ToList();
        // With sigma 2 over 4000 draws the mean's standard error is about 0.03, so 0.1 leaves
        // roughly three of them.
        double mean = errors.Average(), sd = Math.Sqrt(errors.Select(e => (e - mean) * (e - mean)).Average());
        var reactions = Enumerable.Range(0, 1000).Select(_ => noise.NextReactionSeconds()).ToList();

        Assert.InRange(mean, -0.1, 0.1);
        Assert.InRange(sd, 1.9, 2.1);
        Assert.All(reactions, r => Assert.InRange(r, AimNoise.ShortestReaction - 1e-6, AimNoise.LongestReaction + 1e-6));
        Assert.InRange(reactions.Average(), 0.7, 0.8);
    }

    private sealed class TallyComparer : IEqualityComparer<(int Won, string?[] Causes)>
    {
        public bool Equals((int Won, string?[] Causes) a, (int Won, string?[] Causes) b) => a.Won == b.Won && a.Causes.SequenceEqual(b.Causes);

        public int GetHashCode((int Won, string?[] Causes) t) => t.Won;
    }
}
