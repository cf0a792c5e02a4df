using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Level;

/// <summary>The game's own boot scene, from the repository's content folder.</summary>
public sealed class BootSceneTests : GameTest
{
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")) && File.Exists(Path.Combine(dir.FullName, "Brevalon.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Starting_from_the_boot_scene_creates_the_records_and_loads_the_current_level_in_the_background()
    {
        var registry = new ComponentRegistry().RegisterAssembly(typeof(World).Assembly).RegisterAssembly(typeof(KhcLevelLoadService).Assembly);
        var scenes = World.AddModule(new SceneManager(RepositoryContent(), registry));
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
        Assert.Empty(Errors);
    }
}
