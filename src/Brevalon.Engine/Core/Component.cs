namespace Brevalon.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Components are created by
/// <see cref="SceneObject.AddComponent{T}"/> (or by the scene loader), never with a constructor that does work.
/// </summary>
/// <remarks>
/// Lifecycle, as the world's frame loop calls it (see <see cref="World.Step"/> for the phases of a frame):
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component exists on an object that is active in the hierarchy
///   (at once when added; for an inactive object, on its first activation; for a loaded scene or a clone,
///   after every object of it exists and its fields are set).</item>
/// <item><see cref="OnEnable"/> right after Awake and each time it becomes active and enabled again.</item>
/// <item><see cref="Start"/> once, before its first FixedUpdate or Update, at the next start pass
///   (start of frame, or before the update phase for components added during fixed steps). A component
///   disabled before that pass starts when it is next enabled. Never twice.</item>
/// <item>Per frame: FixedUpdate (zero or more fixed steps), Update, LateUpdate, only while active and enabled.</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled (deactivation, disable, destroy).</item>
/// <item><see cref="OnApplicationQuit"/> when the world quits, before everything is torn down.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it (or its object) was destroyed, only if Awake ran.</item>
/// </list>
/// With debug drawing on (<see cref="DebugDrawing"/>), every frame after the cameras and before the render,
/// <see cref="OnDrawGizmos"/> for active and enabled components that have started, and
/// <see cref="OnDrawGizmosSelected"/> for those on the selected object or below it.
/// A component added and destroyed within the same frame gets Awake, OnEnable, OnDisable and OnDestroy,
/// and never Start or Update. Exceptions thrown by any of these calls are logged with the component named
/// and do not stop the loop.
/// </remarks>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool StartQueued;
    internal bool LifecyclePending;
    internal ComponentTraits Traits = null!;

    // Subscriptions and timers that end with this component (see DisposableOwnership.AddTo).
    private List<IDisposable>? _owned;

    /// <summary>Disposes <paramref name="disposable"/> when this component's destruction is requested (at once if it already was).</summary>
    internal void Own(IDisposable disposable)
    {
        if (!IsAlive)
        {
            disposable.Dispose();
            return;
        }
        (_owned ??= new List<IDisposable>(2)).Add(disposable);
    }

    /// <summary>Ends everything the component owns; called from the destroy request (its own, its object's, its scene's).</summary>
    internal void DisposeOwned()
    {
        var owned = _owned;
        if (owned is null) return;
        _owned = null;
        foreach (var d in owned)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                World.ReportException(e, this, "disposing what it owned");
            }
        }
    }

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? NotAttached();

    // Out of line, so that the getter (asked for by nearly every component call of every frame) is inlined.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world this component lives in.</summary>
    public World World => SceneObject.World;

    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        set { if (_sceneObject is not null) _sceneObject.Name = value; }
    }

    /// <summary>Tag of the scene object.</summary>
    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject obj)
    {
        _sceneObject = obj;
        Traits = ComponentTraits.Of(GetType());
    }

    /// <summary>Whether the engine treats the component as switched on (always true for plain components).</summary>
    internal bool EnabledFlag => EnabledValue;

    // A field rather than a virtual flag: every frame phase asks it of every component it calls.
    private protected bool EnabledValue = true;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledFlag && _sceneObject is { ActiveInHierarchy: true } && IsAlive;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    // The per-frame calls this component has declared idle (one bit per phase, see SleepPhase).
    private byte _asleep;

    internal static int PhaseBit(LifecyclePhase phase) => phase switch
    {
        LifecyclePhase.FixedUpdate => 1,
        LifecyclePhase.Update => 2,
        LifecyclePhase.LateUpdate => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "Only FixedUpdate, Update and LateUpdate can sleep."),
    };

    /// <summary>
    /// Declares that this component's <paramref name="phase"/> call (FixedUpdate, Update or LateUpdate) has
    /// nothing to do until <see cref="WakePhase"/>: the frame loop stops calling it, from its next turn on.
    /// For a component whose per-frame method would only return at once, most of the time (a snack waiting to
    /// be picked up): the loop then does not visit it at all. Sleeping outlasts a disable or a deactivation;
    /// only a wake ends it.
    /// </summary>
    protected void SleepPhase(LifecyclePhase phase) => SetAsleep(PhaseBit(phase), true);

    /// <summary>
    /// Ends <see cref="SleepPhase"/>: the component's <paramref name="phase"/> call is made again, this frame
    /// already if that phase has not reached it yet.
    /// </summary>
    protected void WakePhase(LifecyclePhase phase) => SetAsleep(PhaseBit(phase), false);

    /// <summary>Whether <see cref="SleepPhase"/> holds for <paramref name="phase"/>.</summary>
    public bool IsPhaseAsleep(LifecyclePhase phase) => (_asleep & PhaseBit(phase)) != 0;

    private void SetAsleep(int bit, bool asleep)
    {
        int now = asleep ? _asleep | bit : _asleep & ~bit;
        if (now == _asleep) return;
        _asleep = (byte)now;
        _sceneObject?.World.OnPhaseSleepChanged();
    }

    /// <summary>Whether the frame loop calls this component in the phase of <paramref name="phaseBit"/> (<see cref="PhaseBit"/>) now: started, active and enabled, awake in it.</summary>
    internal bool CalledIn(int phaseBit) => Started && IsActiveAndEnabled && (_asleep & phaseBit) == 0;

    /// <summary>The scene of an attached component (what its calls run in; see <see cref="World.EnterCall"/>).</summary>
    internal Scene CallScene => _sceneObject!.Scene;

    /// <summary>One per-frame call (FixedUpdate, Update or LateUpdate), straight to the method: the frame loop's hot path.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void CallFrame(LifecyclePhase phase)
    {
        if (phase == LifecyclePhase.Update) Update();
        else if (phase == LifecyclePhase.LateUpdate) LateUpdate();
        else FixedUpdate();
    }

    /// <summary>Runs one lifecycle call; the world wraps it in its exception guard.</summary>
    internal void Call(LifecyclePhase phase)
    {
        switch (phase)
        {
            case LifecyclePhase.Awake: Awake(); break;
            case LifecyclePhase.OnEnable: OnEnable(); break;
            case LifecyclePhase.Start: Start(); break;
            case LifecyclePhase.FixedUpdate: FixedUpdate(); break;
            case LifecyclePhase.Update: Update(); break;
            case LifecyclePhase.LateUpdate: LateUpdate(); break;
            case LifecyclePhase.OnDisable: OnDisable(); break;
            case LifecyclePhase.OnApplicationQuit: OnApplicationQuit(); break;
            case LifecyclePhase.OnDestroy: OnDestroy(); break;
            case LifecyclePhase.OnDrawGizmos: OnDrawGizmos(); break;
            case LifecyclePhase.OnDrawGizmosSelected: OnDrawGizmosSelected(); break;
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroy() { }

    /// <summary>Debug drawing: shapes drawn here through <see cref="Gizmos"/> show over the scene in the window.</summary>
    protected virtual void OnDrawGizmos() { }

    /// <summary>Debug drawing for the selected object (<see cref="DebugDrawing.Selection"/>) and what is below it.</summary>
    protected virtual void OnDrawGizmosSelected() { }
}
