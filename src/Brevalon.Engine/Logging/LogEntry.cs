namespace Brevalon.Engine;

/// <summary>One log message, kept verbatim.</summary>
/// <param name="Level">Information, warning or error.</param>
/// <param name="Message">The text exactly as the caller wrote it.</param>
/// <param name="Context">The object the message is about, if any.</param>
/// <param name="Frame">The current world's frame count when written (0 with no world).</param>
/// <param name="WallTime">Wall-clock time of writing.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, long Frame, DateTime WallTime)
{
    /// <summary>A name for the context: a scene object's path, else its ToString.</summary>
    public string? ContextName => Context switch
    {
        null => null,
        Component c when c.IsAlive || !c.TornDown => TryPath(c),
        SceneObject o => o.GetPath(),
        _ => Context.ToString(),
    };

    private static string TryPath(Component c)
    {
        try { return $"{c.SceneObject.GetPath()} ({c.GetType().Name})"; }
        catch (InvalidOperationException) { return c.GetType().Name; }
    }

    /// <summary>"HH:mm:ss.fff [level] message" with " (context: …)" when there is one: the line sinks write.</summary>
    public string Format()
    {
        string level = Level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        var ctx = ContextName;
        return ctx is null
            ? $"{WallTime:HH:mm:ss.fff} [{level}] {Message}"
            : $"{WallTime:HH:mm:ss.fff} [{level}] {Message} (context: {ctx})";
    }
}
