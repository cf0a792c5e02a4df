/*
 * Checks that a world's random draws depend on its seed alone, by comparing sequences from
 * separate hosts and from one reseeded generator, and that drawn values keep to their ranges.
 */
namespace Brevalon.Engine.Tests.Core;

public class WorldRandomTests
{
    private static List<int> Draws(int seed)
    {
        using var host = new HeadlessHost(new HostOptions { Settings = new EngineSettings { RandomSeed = seed } });
        var r = host.World.Random;
        // ToList makes the draws here, while the host is still alive; a lazy sequence would draw
        // after its disposal.
        return Enumerable.Range(0, 20).Select(_ => r.Next(1000)).ToList();
    }

    [Fact]
    public void Two_worlds_with_one_seed_draw_the_same_and_two_seeds_draw_differently()
    {
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
        using var plain = new HeadlessHost();
        Assert.Equal(1, plain.World.Random.Seed);
    }

    [Fact]
    public void Reseeding_starts_the_sequence_again_and_values_stay_in_their_ranges()
    {
        var r = new WorldRandom(3);
        var first = Enumerable.Range(0, 5).Select(_ => r.Value()).ToList();
        r.Reseed(3);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => r.Value()));
        Assert.Equal(3, r.Seed);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Value(), 0f, 1f);
            Assert.InRange(r.Range(0.95f, 1f), 0.95f, 1f);
            // The upper bound of the integer range is left out: 3 must not come up.
            Assert.InRange(r.Range(-2, 3), -2, 2);
        }
    }
}
