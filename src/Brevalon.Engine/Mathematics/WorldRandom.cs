namespace Brevalon.Engine;

/// <summary>
/// The world's one source of random choices (<see cref="World.Random"/>). Everything in the game that picks
/// at random draws from it, so a run started with the same seed and the same input makes the same choices
/// and replays exactly; a different seed gives a different run.
/// </summary>
/// <remarks>Built on <see cref="System.Random"/> with an explicit seed, whose sequence is fixed for a seed.</remarks>
public sealed class WorldRandom
{
    private Random _random;

    public WorldRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed the current sequence started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A whole number in [0, <paramref name="maxExclusive"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxExclusive"/> is below 0.</exception>
    public int Next(int maxExclusive) => _random.Next(maxExclusive);

    /// <summary>A whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public float Value() => (float)(_random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A real number in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A real number in [0, 1), for callers that need the half-open range.</summary>
    public double NextDouble() => _random.NextDouble();
}
