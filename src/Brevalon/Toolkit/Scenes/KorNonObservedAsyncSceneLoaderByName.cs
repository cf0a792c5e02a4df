using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>As <see cref="KorSceneLoaderByName"/>, but each load starts in the background and is neither watched nor returned.</summary>
public class KorNonObservedAsyncSceneLoaderByName : KorSceneLoaderByName
{
    public override void Load() => Load(SceneName, Mode);

    public override void Load(string sceneName) => Load(sceneName, LoadSceneMode.Single);

    public override void Load(string sceneName, LoadSceneMode mode) => _ = Engine.Scenes.LoadSceneAsync(sceneName, mode);
}
