namespace Brevalon.App;

/// <summary>
/// Every exit code of the program, in one place (docs/command-line-errors.md lists the messages behind them).
/// </summary>
public static class ExitCodes
{
    /// <summary>Done: the run ended as asked, validate found every level won, a command printed what it reads.</summary>
    public const int Ok = 0;

    /// <summary>
    /// A run that could not do its job: validate found a level not won or a throw that left the player stuck; the
    /// screenshot or the recorded input could not be written; settings could not be saved even at quit and are
    /// lost; <c>prefs</c> or <c>stats</c> found a file it cannot read.
    /// </summary>
    public const int Failed = 1;

    /// <summary>Bad usage: an unknown option, an unreadable input script, a data folder that cannot be written, no display for the window.</summary>
    public const int Usage = 2;

    /// <summary>A content error, at start-up or during the run: the message names the file, or says why no level can load.</summary>
    public const int Content = 3;
}
