using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>As <see cref="KorSceneLoaderByIndex"/>, but each load starts in the background and is neither watched nor returned.</summary>
public class KorNonObservedAsyncSceneLoaderByIndex : KorSceneLoaderByIndex
{
    public override void Load() => Load(SceneBuildIndex, Mode);

    public override void Load(int sceneBuildIndex) => Load(sceneBuildIndex, LoadSceneMode.Single);

    public override void Load(int sceneBuildIndex, LoadSceneMode mode) => _ = Engine.Scenes.LoadSceneAsync(sceneBuildIndex, mode);
}
