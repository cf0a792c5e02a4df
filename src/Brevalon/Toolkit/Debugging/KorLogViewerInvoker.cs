using Brevalon.Engine;

namespace Brevalon.Toolkit.Debugging;

/// <summary>
/// Removes the in-game log viewer from the running game, and itself with it: with the defaults on its first
/// frame, or on creation when <c>invokeOnAwake</c> is set, or whenever <see cref="Execute"/> is called. A
/// release build carries it next to the viewer; a developer who wants the viewer turns both flags off (or
/// removes the invoker).
/// </summary>
public class KorLogViewerInvoker : Behaviour
{
    [Authored]
    private bool invokeOnAwake;

    [Authored]
    private bool invokeOnStart = true;

    [Authored]
    private SceneObject? logViewer;

    public bool InvokeOnAwake { get => invokeOnAwake; set => invokeOnAwake = value; }

    public bool InvokeOnStart { get => invokeOnStart; set => invokeOnStart = value; }

    public SceneObject? LogViewer { get => logViewer; set => logViewer = value; }

    protected override void Awake()
    {
        if (invokeOnAwake) Execute();
    }

    protected override void Start()
    {
        if (invokeOnStart) Execute();
    }

    /// <summary>Destroys the log viewer's object (when set), then the invoker's own object.</summary>
    public void Execute()
    {
        if (logViewer.IsAlive()) World.Destroy(logViewer);
        World.Destroy(SceneObject);
    }
}
