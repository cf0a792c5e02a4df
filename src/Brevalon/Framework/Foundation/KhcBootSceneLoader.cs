namespace Brevalon.Framework.Foundation;

/// <summary>
/// Boot scene loading settings, as a data asset singleton. It has no settings yet: the level load service's
/// boot configuration hook does nothing with it.
/// </summary>
public class KhcBootSceneLoader : KorLoadedCustomAssetSingletonBase<KhcBootSceneLoader>
{
}
