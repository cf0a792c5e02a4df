namespace Brevalon.Framework.Foundation;

/// <summary>A resources data asset singleton reached through its own class.</summary>
public abstract class KorResourcesCustomAssetSingletonBase<T> : KorResourcesCustomAssetSingletonBase<T, T>
    where T : KorResourcesCustomAssetSingletonBase<T>, new()
{
}
