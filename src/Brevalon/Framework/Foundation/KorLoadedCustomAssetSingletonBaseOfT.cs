namespace Brevalon.Framework.Foundation;

/// <summary>A loaded data asset singleton reached through its own class.</summary>
public abstract class KorLoadedCustomAssetSingletonBase<T> : KorLoadedCustomAssetSingletonBase<T, T>
    where T : KorLoadedCustomAssetSingletonBase<T>, new()
{
}
