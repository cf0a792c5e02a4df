using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Level;

/// <summary>The game's own boot scene, from the repository's content folder.</summary>
public sealed class BootSceneTests : GameTest
{

    [Fact]
    public void Starting_from_the_boot_scene_creates_the_records_and_loads_the_current_level_in_the_background()
    {
        var scenes = RepositoryContent.Attach(World);
        var loads = new List<string>();
        using var s = KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(e => loads.Add(e.LevelScene!.Name));

        Assert.Equal("Boot", scenes.BuildList[0].Name);
        var firstLevel = scenes.BuildList[1].Name; // level number 0, the tutorial
        scenes.LoadScene(0);
        Host.Step();
        Assert.Equal("Boot", string.Join(",", World.LoadedScenes.Select(x => x.Name))); // the level is still loading
        Host.Step(5);

        Assert.Equal([firstLevel], loads);
        Assert.Equal(firstLevel, string.Join(",", World.LoadedScenes.Select(x => x.Name)));
        var load = World.FindFirst<KhcLevelLoadService>()!;
        Assert.NotNull(load.GetComponent<KhcLevelEndEventsListener>());
        Assert.All(new Component[] { load, World.FindFirst<KhcAutoSaveService>()!, World.FindFirst<KhcLevelInfoService>()!, World.FindFirst<KhcUserInfoService>()! },
            c => Assert.True(c.SceneObject.Scene.IsPersistent, c.GetType().Name));
        Assert.Equal("{\"CurrentLevelIndex\":0,\"FakeLevelIndex\":0}", Store.Raw("LevelInfo"));
        Assert.Equal("{\"UserName\":\"You\"}", Store.Raw("UserInfo"));
        // As a release build has it, the log viewer the boot scene carries is gone after its first frame.
        Assert.Null(World.FindFirst<LogViewer>(includeInactive: true));
        Assert.Null(World.FindFirst<Brevalon.Toolkit.Debugging.KorLogViewerInvoker>(includeInactive: true));
        Assert.Empty(Errors);
    }
}
