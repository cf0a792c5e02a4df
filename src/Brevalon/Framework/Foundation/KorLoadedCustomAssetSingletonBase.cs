using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// A data asset singleton taken from whatever the content has loaded: the first loaded asset of the class,
/// else a fresh one (neither is initialised by the lookup). Computed once, on the first read.
/// </summary>
public abstract class KorLoadedCustomAssetSingletonBase<TInstance, TConcrete> : KorCustomAssetSingletonBase<TInstance, TConcrete>
    where TConcrete : KorLoadedCustomAssetSingletonBase<TInstance, TConcrete>, new()
{
    static KorLoadedCustomAssetSingletonBase()
    {
        LazyInstance = NewLazy();
        ProcessState.RegisterReset(static () => LazyInstance = NewLazy());
    }

    /// <summary>The instance, computed at most once even under concurrent first reads.</summary>
    protected static Lazy<TInstance?> LazyInstance { get; set; }

    /// <exception cref="InvalidCastException">The asset does not implement <typeparamref name="TInstance"/>.</exception>
    public static TInstance? Instance => LazyInstance.Value;

    protected static TConcrete CreateNewInstance() => Resources.FindLoaded<TConcrete>() ?? new TConcrete();

    private static Lazy<TInstance?> NewLazy()
        => new(static () => (TInstance?)(object?)CreateNewInstance(), LazyThreadSafetyMode.ExecutionAndPublication);
}
