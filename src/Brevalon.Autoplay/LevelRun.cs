using System.Numerics;

namespace Brevalon.Autoplay;

/// <summary>What happened in one headless play of a level.</summary>
public sealed record LevelRun(string Level, AutoplayMode Mode)
{
    /// <summary>"won", "failed", or "timeout" when neither came within the time allowed.</summary>
    public string Outcome { get; init; } = "timeout";

    /// <summary>Seconds of game time from the level start to the outcome (or to the time-out).</summary>
    public double Seconds { get; init; }

    public int Launches { get; init; }

    /// <summary>Snacks the character picked up on the way.</summary>
    public int Snacks { get; init; }

    /// <summary>Snacks the level holds.</summary>
    public int SnacksInLevel { get; init; }

    /// <summary>The first launch's velocity (zero for a throw with no power).</summary>
    public Vector3 FirstLaunch { get; init; }

    /// <summary>
    /// A throw after which the character was neither seated nor the level decided within
    /// <see cref="LevelRunner.StuckSeconds"/>; the text says which throw and where the character was.
    /// </summary>
    public string? Stuck { get; init; }

    /// <summary>Times the character was seated (chairs and the sofa).</summary>
    public int Seatings { get; init; }

    /// <summary>Times a seat was announced to the projector (the body touched a chair, or reached the sofa).</summary>
    public int Announced { get; init; }

    /// <summary>The autoplayer's let-goes on a line that landed on the next seat, and those forced by the countdown or a limit.</summary>
    public (int Aimed, int Forced) Releases { get; init; }

    /// <summary>The autoplayer's input, in the input-script form.</summary>
    public string Recording { get; init; } = string.Empty;

    /// <summary>Where the character was at the end.</summary>
    public Vector3 FinalPosition { get; init; }

    public bool Won => Outcome == "won";

    /// <summary>Loss causes, as <see cref="LossCause"/> names them.</summary>
    public const string Floor = "floor", Figure = "figure", OtherHazard = "other hazard", Countdown = "countdown";

    /// <summary>For a lost level, what ended it: <see cref="Floor"/>, <see cref="Figure"/>, <see cref="OtherHazard"/> or <see cref="Countdown"/>; else null.</summary>
    public string? LossCause { get; init; }
}
