using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// Base of the framework's one-per-process services: a component reached through
/// <typeparamref name="TInstance"/>, found in the loaded scenes or created on first request.
/// </summary>
/// <typeparam name="TInstance">What callers reach the service as (usually its interface).</typeparam>
/// <typeparam name="TConcrete">The component class itself.</typeparam>
public abstract class KorSingletonBase<TInstance, TConcrete> : Behaviour, IKorInitializable, IKorNamable
    where TConcrete : KorSingletonBase<TInstance, TConcrete>, new()
{
    /// <summary>The warning when a service is asked for after its class began to shut down.</summary>
    public const string InstanceDestroyedWarningFormat = "[{0}] Instance is already destroyed. Returning null.";

    // Components of the class that woke and whose destruction step has not run yet. One of them that is no
    // longer alive was destroyed this frame: its class counts as shutting down already, as it will from the
    // end of the frame on, so a read in between does not create a replacement.
    private static readonly List<TConcrete> s_awake = new();

    static KorSingletonBase() => ProcessState.RegisterReset(static () =>
    {
        IsShuttingDown = false;
        s_awake.Clear();
    });

    /// <summary>
    /// Set once a component of this class was destroyed or the application began to quit; from then on no
    /// new one is created on request.
    /// </summary>
    protected static bool IsShuttingDown { get; set; }

    public virtual bool IsInitialized { get; protected set; }

    /// <summary>
    /// The service's own name (null by default), distinct from its scene object's name; a service created on
    /// request names its new scene object after it when it is set.
    /// </summary>
    public new virtual string? Name { get; set; }

    /// <summary>Notes the component for the shutting-down test. Overrides call the base first.</summary>
    protected override void Awake()
    {
        if (this is TConcrete self && !s_awake.Contains(self)) s_awake.Add(self);
    }

    protected override void OnApplicationQuit() => IsShuttingDown = true;

    protected override void OnDestroy()
    {
        IsShuttingDown = true;
        if (this is TConcrete self) s_awake.Remove(self);
    }

    /// <summary>True once a component of the class was destroyed (from the call to destroy on) or the application began to quit.</summary>
    private static bool ClassIsGoing()
    {
        if (IsShuttingDown) return true;
        foreach (var c in s_awake)
        {
            if (!c.IsAlive) return true;
        }
        return false;
    }

    /// <summary>Marks the service initialised. Overrides call the base.</summary>
    public virtual void Initialize() => IsInitialized = true;

    /// <summary>
    /// The first active <typeparamref name="TConcrete"/> in the loaded scenes (not initialised by this call);
    /// else, unless the class is shutting down (a component of it was destroyed, even earlier in this frame,
    /// or the application began to quit), a new one on a new scene object, named and initialised; else null,
    /// with a warning.
    /// </summary>
    protected static TConcrete? CreateNewInstance()
    {
        var world = World.RequireCurrent();
        var found = world.FindFirst<TConcrete>();
        if (found is not null) return found;
        if (ClassIsGoing())
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, InstanceDestroyedWarningFormat, typeof(TConcrete).FullName));
            return null;
        }
        var obj = new SceneObject(world, typeof(TConcrete).Name);
        var component = obj.AddComponent<TConcrete>();
        var name = component.Name;
        obj.Name = string.IsNullOrEmpty(name) ? typeof(TConcrete).Name : name;
        component.Initialize();
        return component;
    }
}
