using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>Base of data assets reached as one instance per process, like the services.</summary>
public abstract class KorCustomAssetSingletonBase<TInstance, TConcrete> : DataAsset, IKorInitializable
    where TConcrete : KorCustomAssetSingletonBase<TInstance, TConcrete>, new()
{
    public virtual bool IsInitialized { get; protected set; }

    /// <summary>Marks the asset initialised. Overrides call the base.</summary>
    public virtual void Initialize() => IsInitialized = true;
}
