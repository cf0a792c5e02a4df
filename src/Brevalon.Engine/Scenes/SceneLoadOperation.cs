namespace Brevalon.Engine;

/// <summary>
/// A scene load running in the background: the file is read and parsed on a worker thread while the
/// frame runs, then checked and built on the main thread at the end of the next frame, and announced at the
/// end of the one after; the number of frames is the same on every run. <see cref="Completed"/> fires after the scene's loaded notification.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(BuildListEntry entry, LoadSceneParameters parameters)
    {
        Entry = entry;
        Parameters = parameters;
    }

    /// <summary>The build list entry being loaded.</summary>
    public BuildListEntry Entry { get; }

    public LoadSceneMode Mode => Parameters.LoadSceneMode;

    /// <summary>The mode and physics the scene is loaded with.</summary>
    public LoadSceneParameters Parameters { get; }

    /// <summary>True once the load finished (with a scene, or with <see cref="Error"/>).</summary>
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1: 0.5 once the file is read, 0.9 once the scene is built, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>The loaded scene once built; null before, and for a failed load.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the load failed (the content error's message), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised once, when the load finished (successfully or not). Subscribing later than that does nothing.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int Stage;
    internal Task<SceneSource>? Reading;
    internal SceneSource? Source;

    internal void Finish(string? error)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var handlers = Completed;
        Completed = null;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SceneLoadOperation>)d)(this);
            }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in a scene load completion handler for '{Entry.Name}': {e.Message}{Environment.NewLine}{e.StackTrace}");
            }
        }
    }

    public override string ToString() => $"load of '{Entry.Name}' ({Parameters}, {Progress:P0})";
}
