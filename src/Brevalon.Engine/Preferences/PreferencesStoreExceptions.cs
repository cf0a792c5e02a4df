namespace Brevalon.Engine;

/// <summary>
/// The preferences database cannot be used right now, though nothing says it is damaged: a full disk, a
/// read-only medium, a lock held by another program, a folder where the file belongs, a path too long.
/// The file is left exactly as it is; the message is one line naming the path and the reason.
/// </summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string databasePath, string reason, Exception? inner = null)
        : base($"The preferences database '{databasePath}' cannot be used: {reason}. It was left as it is.", inner)
    {
        DatabasePath = databasePath;
        Reason = reason;
    }

    public string DatabasePath { get; }

    public string Reason { get; }
}

/// <summary>
/// The preferences database is not a database, is corrupt, or holds someone else's tables. A store opened
/// for the game moves such a file aside; one opened read-only reports it with this and moves nothing.
/// </summary>
public sealed class StoreUnreadableException : Exception
{
    public StoreUnreadableException(string databasePath, string reason, Exception? inner = null)
        : base($"The preferences database '{databasePath}' is not a readable database ({reason}). It was left as it is.", inner)
    {
        DatabasePath = databasePath;
        Reason = reason;
    }

    public string DatabasePath { get; }

    public string Reason { get; }
}
