namespace Brevalon.App;

/// <summary>What a run of the game was asked to do on the command line.</summary>
public sealed record GameRunOptions
{
    /// <summary>No window: fixed 1/60 s frames, outcome lines on standard output.</summary>
    public bool Headless { get; init; }

    /// <summary>The autoplayer answers the screens (start, next after a success, restart after a fail).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Stop after this many level outcomes; null: no limit.</summary>
    public long? Levels { get; init; }

    /// <summary>Stop after this many frames; null: no limit.</summary>
    public long? Frames { get; init; }

    /// <summary>A file of timed pointer and key events played as input.</summary>
    public string? InputScript { get; init; }

    /// <summary>Where the window writes its last frame as PNG.</summary>
    public string? Screenshot { get; init; }

    public required string DataDirectory { get; init; }

    /// <summary>The content folder; null: looked up from the program's folder upward.</summary>
    public string? Content { get; init; }

    /// <summary>Where the run's pointer input is written as an input script when it ends; null: not recorded.</summary>
    public string? Record { get; init; }

    /// <summary>Debug drawing on from the first frame: collider, figure, snack and throw shapes over the scene (F3 toggles it in the window).</summary>
    public bool Gizmos { get; init; }

    /// <summary>Where the run's sound (the mix on the game's clock) is written as WAV, with a marker where each sound starts; null: not written.</summary>
    public string? AudioOut { get; init; }

    /// <summary>Seeds the autoplayer's choices, so the same options replay the same run.</summary>
    public int Seed { get; init; } = 1;
}
