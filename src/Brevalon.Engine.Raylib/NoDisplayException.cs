namespace Brevalon.Engine.Raylib;

/// <summary>Thrown instead of opening a window when there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string reason)
        : base($"No display to open the window on ({reason}): run with --headless, or under xvfb-run -a.")
    {
        Reason = reason;
    }

    /// <summary>What is missing, in a few words.</summary>
    public string Reason { get; }
}
