/*
 * Checks the scene loader components against a real scene manager that reads a temporary content
 * folder. The constructor writes four scenes, adds the manager to the world and logs each
 * SceneLoaded event with its frame number. Tests then trigger loads, directly or through the timed
 * invoker, and compare the loaded scene names or that log.
 */
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Scenes;

namespace Brevalon.Tests.Toolkit;

public sealed class SceneLoaderTests : GameTest
{
    private readonly ContentFolder _content = new();
    private readonly SceneManager _scenes;
    private readonly List<string> _loads = new();

    public SceneLoaderTests()
    {
        // The order sets the build indices, so index 3 is S3.
        _content.Scenes("S0", "S1", "S2", "S3");
        _scenes = World.AddModule(new SceneManager(_content.Root));
        _scenes.SceneLoaded += (s, m) => _loads.Add($"{s.Name} {m} @{World.Time.FrameCount}");
    }

    protected override void TearDown() => _content.Dispose();

    /// <summary>
    /// The loader sits on an object kept alive across loads; otherwise a load that replaces the
    /// scenes could take away the loader the test is still using.
    /// </summary>
    private T Loader<T>() where T : KorSceneLoaderBase, new()
    {
        var keep = Make("loaders");
        EngineObject.KeepAliveAcrossLoads(keep);
        return keep.AddComponent<T>();
    }

    private string[] Loaded => _scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void Immediate_loads_follow_Mode_only_without_arguments_and_never_store_their_arguments()
    {
        _scenes.LoadScene("S0");
        var byIndex = Loader<KorSceneLoaderByIndex>();
        byIndex.Mode = LoadSceneMode.Additive;
        byIndex.SceneBuildIndex = 1;

        // Mode is Additive, yet S3 replaces S0: a call with an explicit scene and no mode ignores
        // the Mode property.
        byIndex.Load(3);
        Assert.Equal(["S3"], Loaded);
        byIndex.Load(2, LoadSceneMode.Additive);
        Assert.Equal(["S3", "S2"], Loaded);
        // Without arguments both stored values apply: index 1 and Additive, so S1 joins the
        // others.
        byIndex.Load();
        Assert.Equal(["S3", "S2", "S1"], Loaded);
        Assert.Equal(1, byIndex.SceneBuildIndex);

        var byName = Loader<KorSceneLoaderByName>();
        byName.SceneName = "S0";
        byName.Load("S2");
        Assert.Equal(["S2"], Loaded);
        Assert.Equal("S0", byName.SceneName);
        byName.Load();
        Assert.Equal(["S0"], Loaded);
        Assert.Throws<ArgumentException>(() => byName.Load("Nope"));
    }

    [Fact]
    public void Background_loads_are_not_there_at_once_and_arrive_a_few_frames_later()
    {
        _scenes.LoadScene("S0");
        var byIndex = Loader<KorNonObservedAsyncSceneLoaderByIndex>();
        byIndex.SceneBuildIndex = 2;
        byIndex.Load();
        Assert.Equal(["S0"], Loaded);
        // Four frames are enough for the background load to finish and replace S0.
        Host.Step(4);
        Assert.Equal(["S2"], Loaded);

        var byName = Loader<KorNonObservedAsyncSceneLoaderByName>();
        byName.Load("S1", LoadSceneMode.Additive);
        Host.Step(4);
        Assert.Equal(["S2", "S1"], Loaded);
        Assert.Equal(string.Empty, byName.SceneName);
    }

    /// <summary>
    /// At 60 frames a second, 2 s is 120 frames; counted from frame 1 that ends on frame 121.
    /// Counted from creation at time 0, 1 s ends on frame 60. With both flags set two waits run, so
    /// 0.5 s gives 30 and 31. A zero or negative wait is announced on frame 1.
    /// </summary>
    public static TheoryData<bool, bool, float, int[]> Invokes => new()
    {
        // on awake, on start, seconds, frames whose end announces a load (the invoker is made at time 0,
        // before frame 1; its first frame is frame 1, at 1/60 s)
        { false, true, 2f, [121] },
        { true, false, 1f, [60] },
        { true, true, 0.5f, [30, 31] },
        { false, true, 0f, [1] },
        { true, false, -1f, [1] },
        { false, false, 0f, [] },
    };

    [Theory]
    [MemberData(nameof(Invokes))]
    public void The_invoker_asks_its_loader_after_its_seconds_from_creation_or_first_frame(bool onAwake, bool onStart, float seconds, int[] frames)
    {
        var loader = Loader<KorSceneLoaderByIndex>();
        loader.Mode = LoadSceneMode.Additive;
        loader.SceneBuildIndex = 1;
        var o = Make("invoker");
        // Kept inactive until all fields are set, because activation runs the awake code that
        // reads them.
        o.SetActive(false);
        var invoker = o.AddComponent<KorSceneInvokerAfterSeconds>();
        (invoker.InitializeOnAwake, invoker.InitializeOnStart, invoker.Seconds, invoker.SceneLoader) = (onAwake, onStart, seconds, loader);
        o.SetActive(true);
        // No wait: loaded in the step that started the routine.
        Assert.Equal(onAwake && seconds <= 0f, Loaded.Contains("S1"));
        // Runs well past the latest expected frame, 121, so that a surplus load would show up in
        // the log too.
        Host.Step(150);
        Assert.Equal(frames.Select(f => $"S1 Additive @{f}"), _loads);
    }
}
