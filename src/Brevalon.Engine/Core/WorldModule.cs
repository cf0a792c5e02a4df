namespace Brevalon.Engine;

/// <summary>
/// A world-wide system (physics, scene management, UI, cameras, rendering) with hooks into the frame loop.
/// Modules run in the order they were added; every hook defaults to nothing.
/// </summary>
public abstract class WorldModule
{
    /// <summary>The world the module was added to.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>Called once when added to a world.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>After input was polled, before start calls.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Inside each fixed step, after every FixedUpdate: the physics step goes here.</summary>
    protected internal virtual void OnFixedStep(float fixedDeltaTime) { }

    /// <summary>After LateUpdate: cameras settle here.</summary>
    protected internal virtual void OnCameras() { }

    /// <summary>Drawing: the host's renderer reads the world here.</summary>
    protected internal virtual void OnRender() { }

    /// <summary>End of the frame, after deferred destroys: scene loads finish and unloads are announced here.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>A component is being torn down (destroyed, or its scene unloaded).</summary>
    protected internal virtual void OnComponentDestroyed(Component component) { }

    /// <summary>The world is quitting, after every OnApplicationQuit.</summary>
    protected internal virtual void OnQuit() { }
}
