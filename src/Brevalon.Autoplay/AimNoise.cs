namespace Brevalon.Autoplay;

/// <summary>
/// A person's imprecision for the <see cref="Autoplayer"/>: each throw aims at the right heading plus a
/// Gaussian error of <see cref="SigmaDegrees"/>, and each chair is touched after a human reaction time.
/// Seeded, so the same seed plays the same throws.
/// </summary>
/// <remarks>
/// Reaction times are Gaussian around 0.75 s (sd 0.2 s), kept within 0.35 to 1.5 s: about what a player
/// takes to notice the character sat down and put a finger on the screen. The let-go itself is the
/// aimed heading plus the error; the bot does not look at the line's colour.
/// </remarks>
public sealed class AimNoise
{
    public const double MeanReactionSeconds = 0.75, ReactionSpreadSeconds = 0.2, ShortestReaction = 0.35, LongestReaction = 1.5;

    private readonly Random _random;

    public AimNoise(double sigmaDegrees, int seed)
    {
        if (!double.IsFinite(sigmaDegrees) || sigmaDegrees < 0) throw new ArgumentOutOfRangeException(nameof(sigmaDegrees), "The aim noise is a number of degrees, 0 or more.");
        SigmaDegrees = sigmaDegrees;
        Seed = seed;
        _random = new Random(seed);
    }

    public double SigmaDegrees { get; }

    public int Seed { get; }

    /// <summary>The next throw's heading error, in degrees.</summary>
    public float NextHeadingError() => (float)(Gaussian() * SigmaDegrees);

    /// <summary>The next chair's reaction time, in seconds.</summary>
    public float NextReactionSeconds() => (float)Math.Clamp(MeanReactionSeconds + Gaussian() * ReactionSpreadSeconds, ShortestReaction, LongestReaction);

    // Box-Muller: two uniform draws give one standard normal draw (the second is not kept, so that the
    // sequence depends only on the number of draws).
    private double Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }
}
