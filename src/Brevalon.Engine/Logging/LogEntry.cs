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

    private string LevelName => Level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };

    /// <summary>"HH:mm:ss.fff [level] message" with " (context: …)" when there is one: the line sinks write.</summary>
    public string Format()
    {
        string level = LevelName;
        var ctx = ContextName;
        return ctx is null
            ? $"{WallTime:HH:mm:ss.fff} [{level}] {Message}"
            : $"{WallTime:HH:mm:ss.fff} [{level}] {Message} (context: {ctx})";
    }

    /// <summary>
    /// Writes <see cref="Format"/>'s text to <paramref name="writer"/> piece by piece, without making the line or the
    /// context's path as strings (a file sink writes every line of a run).
    /// </summary>
    public void WriteTo(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Span<char> time = stackalloc char[32];
        if (!WallTime.TryFormat(time, out int length, "HH:mm:ss.fff"))
        {
            writer.Write(Format());
            return;
        }
        SceneObject? owner = null;
        string? typeName = null;
        switch (Context)
        {
            case null:
                break;
            case Component c when c.IsAlive || !c.TornDown:
                try { owner = c.SceneObject; }
                catch (InvalidOperationException) { /* detached: the type's name alone, as ContextName gives */ }
                typeName = c.GetType().Name;
                break;
            case SceneObject o:
                owner = o;
                break;
            default:
                // Anything else is named by its ToString, which makes a string anyway.
                writer.Write(Format());
                return;
        }
        writer.Write(time[..length]);
        writer.Write(" [");
        writer.Write(LevelName);
        writer.Write("] ");
        writer.Write(Message);
        if (owner is null && typeName is null) return;
        writer.Write(" (context: ");
        if (owner is not null)
        {
            WritePath(writer, owner.Transform);
            if (typeName is not null)
            {
                writer.Write(" (");
                writer.Write(typeName);
                writer.Write(')');
            }
        }
        else writer.Write(typeName);
        writer.Write(')');
    }

    // The names from the root down, joined by '/': what SceneObject.GetPath makes.
    private static void WritePath(TextWriter writer, Transform t)
    {
        if (t.Parent is { } parent)
        {
            WritePath(writer, parent);
            writer.Write('/');
        }
        writer.Write(t.SceneObject.Name);
    }
}
