using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// A service kept alive across scene loads. <see cref="Instance"/> is computed once, on its first read, and
/// stays the same for the process (a new world resets it).
/// </summary>
/// <remarks>
/// On creation a component checks whether the instance is already computed and is another component: then it
/// is a duplicate (say, the boot scene loaded a second time) and destroys its own scene object. Two copies
/// created before anyone read <see cref="Instance"/> both stay; the first read returns the one found first.
/// </remarks>
public abstract class KorGlobalSingletonBase<TInstance, TConcrete> : KorSingletonBase<TInstance, TConcrete>
    where TConcrete : KorGlobalSingletonBase<TInstance, TConcrete>, new()
{
    static KorGlobalSingletonBase()
    {
        LazyInstance = NewLazy();
        ProcessState.RegisterReset(static () => LazyInstance = NewLazy());
    }

    /// <summary>
    /// The instance, computed at most once even under concurrent first reads. A value that does not implement
    /// <typeparamref name="TInstance"/> raises <see cref="InvalidCastException"/> from <see cref="Instance"/>.
    /// </summary>
    protected static Lazy<TInstance?> LazyInstance { get; set; }

    /// <summary>The one instance; null (for good) when it was first asked for after the class shut down.</summary>
    public static TInstance? Instance => LazyInstance.Value;

    protected override void Awake()
    {
        base.Awake();
        if (LazyInstance.IsValueCreated && !ReferenceEquals(LazyInstance.Value, this))
        {
            Destroy(SceneObject);
            return;
        }
        KeepAliveAcrossLoads(this);
    }

    private static Lazy<TInstance?> NewLazy()
        => new(static () => (TInstance?)(object?)CreateNewInstance(), LazyThreadSafetyMode.ExecutionAndPublication);
}
