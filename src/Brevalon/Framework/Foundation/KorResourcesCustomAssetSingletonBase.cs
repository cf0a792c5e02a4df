using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// A data asset singleton read from the resources: the first asset of the class at
/// <see cref="InstanceLookupPath"/> (as it was authored, not initialised by the lookup), else a fresh,
/// initialised one. Computed once, on the first read.
/// </summary>
/// <remarks>
/// Set <see cref="InstanceLookupPath"/> before the first read of <see cref="Instance"/>; the empty path
/// looks through all of the resources.
/// </remarks>
public abstract class KorResourcesCustomAssetSingletonBase<TInstance, TConcrete> : KorCustomAssetSingletonBase<TInstance, TConcrete>
    where TConcrete : KorResourcesCustomAssetSingletonBase<TInstance, TConcrete>, new()
{
    static KorResourcesCustomAssetSingletonBase()
    {
        LazyInstance = NewLazy();
        ProcessState.RegisterReset(static () =>
        {
            LazyInstance = NewLazy();
            InstanceLookupPath = string.Empty;
        });
    }

    /// <summary>The resources path (a file or a folder) the instance is looked up at.</summary>
    protected static string InstanceLookupPath { get; set; } = string.Empty;

    /// <summary>The instance, computed at most once even under concurrent first reads.</summary>
    protected static Lazy<TInstance?> LazyInstance { get; set; }

    /// <exception cref="InvalidCastException">The asset does not implement <typeparamref name="TInstance"/>.</exception>
    public static TInstance? Instance => LazyInstance.Value;

    protected static TConcrete CreateNewInstance()
    {
        foreach (var asset in Resources.LoadAll<TConcrete>(InstanceLookupPath))
        {
            if (asset.IsAlive()) return asset;
        }
        var fresh = new TConcrete();
        fresh.Initialize();
        return fresh;
    }

    private static Lazy<TInstance?> NewLazy()
        => new(static () => (TInstance?)(object?)CreateNewInstance(), LazyThreadSafetyMode.ExecutionAndPublication);
}
