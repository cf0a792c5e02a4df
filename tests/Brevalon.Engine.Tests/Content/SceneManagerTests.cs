/*
 * Checks how the scene manager finds, loads, replaces and reports scenes. The constructor writes
 * three scenes and their build list, then subscribes handlers that put load and unload notices in
 * _notes; Recorder and Seat components keep journals of their own callbacks. A test loads through
 * Manager or the static Scenes, steps Host to run frames, and compares these logs, so the order of
 * events is part of what is checked.
 */
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Content;

public sealed class SceneManagerTests : SceneTest
{
    private readonly List<string> _notes = new();

    public SceneManagerTests()
    {
        // The order in BuildList sets the indexes: Boot 0, Level0 1, Level1 2. Level0 has two
        // recorders, so a test can count both being destroyed.
        Content.Write("scenes/Boot.scene.json", RecorderScene("Boot"))
            .Write("scenes/Level0.scene.json", RecorderScene("L0a", "L0b"))
            .Write("scenes/Level1.scene.json", RecorderScene("L1"))
            .BuildList("scenes/Boot.scene.json", "scenes/Level0.scene.json", "scenes/Level1.scene.json");
        Manager.SceneLoaded += (s, m) => _notes.Add($"loaded:{s.Name}:{m}");
        Manager.SceneUnloaded += s => _notes.Add($"unloaded:{s.Name}");
    }

    [Fact]
    public void TheBuildListGivesIndexesNamesAndPaths()
    {
        var list = Manager.BuildList;
        Assert.Equal(3, list.Count);
        Assert.Equal(new BuildListEntry(1, "scenes/Level0.scene.json", "Level0"), list.Entries[1]);
        Assert.Equal(2, list.Find("Level1")!.BuildIndex);
        Assert.Equal(2, list.Find("scenes/Level1.scene.json")!.BuildIndex);

        var scene = Manager.LoadScene("Level1");
        Assert.Equal((2, "Level1", "scenes/Level1.scene.json"), (scene.BuildIndex, scene.Name, scene.Path));
        // Three entries make 2 the last index. Assert.Throws wants the exact type, so the unknown
        // name must give a plain ArgumentException, not a derived one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Manager.LoadScene(3));
        Assert.Throws<ArgumentException>(() => Manager.LoadScene("Level9"));
    }

    [Theory]
    [InlineData("{ 'scenes': [ 'scenes/Missing.scene.json' ] }", "does not exist")]
    [InlineData("{ 'scenes': [ '../outside.scene.json' ] }", "inside the content folder")]
    [InlineData("{ 'levels': [] }", "\"scenes\" array")]
    [InlineData("{ 'scenes': [ 3 ] }", "scenes[0]")]
    public void ABadBuildListIsAContentErrorNamingBuildJson(string json, string words)
    {
        Content.Write("build.json", json);
        var e = Assert.Throws<ContentException>(() => BuildList.Load(Content.Root));
        Assert.Equal("content/build.json", e.File);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void SingleReplacesEveryLoadedSceneAndAdditiveJoinsThem()
    {
        var l0 = Manager.LoadScene("Level0");
        var l1 = Manager.LoadScene("Level1", LoadSceneMode.Additive);
        Assert.Equal([l0, l1], Manager.LoadedScenes);
        Assert.Same(l0, Manager.ActiveScene);

        Host.Step();
        var boot = Manager.LoadScene("Boot");
        Assert.Equal([boot], Manager.LoadedScenes);
        Assert.Same(boot, Manager.ActiveScene);
        // Checked before the next frame: the old scene and its objects count as dead as soon as
        // LoadScene returns, while the OnDestroy entries are looked for after a step.
        Assert.False(l0.IsLoaded);
        Assert.All(l0.GetRootObjects(), o => Assert.False(o.IsAlive));
        Host.Step();
        Assert.Contains("L0a:OnDestroy", Recorder.Journal);
        Assert.Contains("L1:OnDestroy", Recorder.Journal);
    }

    [Fact]
    public void OldScenesAreAnnouncedUnloadedThenTheNewOneLoadedAfterTheOldObjectsAreGone()
    {
        Manager.LoadScene("Level0");
        Host.Step();
        // Untitled is the scene present before the first load, and a single load unloads it too.
        Assert.Equal(["unloaded:Untitled", "loaded:Level0:Single"], _notes);
        _notes.Clear();
        Recorder.Journal.Clear();
        // Added after the constructor's handler, so it writes behind the unloaded note. The count
        // of 2, for L0a and L0b, shows that the old objects had finished OnDestroy by then.
        Manager.SceneUnloaded += _ => _notes.Add($"destroyed so far: {Recorder.Journal.Count(j => j.EndsWith("OnDestroy"))}");

        // Loaded from inside a frame, as a game's level service does.
        World.FindFirst<Recorder>()!.OnNextUpdate = _ => Manager.LoadScene("Level1");
        Host.Step();

        Assert.Equal(["unloaded:Level0", "destroyed so far: 2", "loaded:Level1:Single"], _notes);
        // The new scene was awake before the announcement and starts after it.
        Assert.Equal(["L1:Awake", "L1:OnEnable", "L0a:OnDisable", "L0a:OnDestroy", "L0b:OnDisable", "L0b:OnDestroy"],
            Recorder.Journal.Where(j => !j.EndsWith("Update")).ToList());
        // Start waits for the next frame: the exact list above has no L1:Start.
        Host.Step();
        Assert.Contains("L1:Start", Recorder.Journal);
    }

    [Fact]
    public void ABackgroundLoadFinishesFramesLaterReportingProgress()
    {
        Manager.LoadScene("Boot");
        Host.Step();
        _notes.Clear();
        var completions = new List<string>();

        var op = Manager.LoadSceneAsync("Level1");
        // Copies the notes at the moment of completion, which proves that both notices came first.
        op.Completed += o => completions.Add($"completed after [{string.Join(", ", _notes)}]");
        // No frame has run since the request, so nothing may be done yet.
        Assert.Equal((false, 0f), (op.IsDone, op.Progress));

        var progress = new List<float>();
        int frames = 0;
        while (!op.IsDone && frames < 10)
        {
            Host.Step();
            frames++;
            progress.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.Equal(3, frames);
        Assert.Equal([0.5f, 0.9f, 1f], progress);
        Assert.Equal("Level1", op.Scene!.Name);
        Assert.Null(op.Error);
        Assert.Equal([op.Scene], Manager.LoadedScenes);
        Assert.Equal(["completed after [unloaded:Boot, loaded:Level1:Single]"], completions);
    }

    [Fact]
    public void ABadBackgroundLoadCompletesWithAnErrorAndKeepsTheLoadedScene()
    {
        Content.Write("scenes/Level1.scene.json", "{ 'objects': [ { 'name': 'X', 'components': [ { 'type': 'Nope' } ] } ] }");
        var boot = Manager.LoadScene("Boot");
        var op = Manager.LoadSceneAsync(2);

        Assert.True(Host.RunUntil(() => op.IsDone, 10));
        Assert.Null(op.Scene);
        Assert.Contains("content/scenes/Level1.scene.json: object 'X'", op.Error);
        Assert.Contains(Errors, m => m.Contains("Scene 'Level1' was not loaded") && m.Contains("unknown type 'Nope'"));
        // Single mode would have replaced Boot, but the file is refused before the old scene is
        // touched, so Boot stays loaded.
        Assert.Equal([boot], Manager.LoadedScenes);
    }

    [Fact]
    public void AnObjectKeptAliveSurvivesASingleLoad()
    {
        var boot = Manager.LoadScene("Boot");
        var keeper = Find(boot, "Boot");
        EngineObject.KeepAliveAcrossLoads(keeper);
        Host.Step();

        Manager.LoadScene("Level0");
        // Two frames let the change of scene settle before the baseline is taken; the next one
        // must add exactly one update, neither none nor two.
        Host.Step(2);
        int updates = Recorder.Journal.Count(j => j == "Boot:Update");
        Host.Step();

        Assert.True(keeper.IsAlive);
        Assert.True(keeper.Scene.IsPersistent);
        Assert.DoesNotContain("Boot:OnDestroy", Recorder.Journal);
        Assert.Equal(updates + 1, Recorder.Journal.Count(j => j == "Boot:Update"));
        // Level0 brings two recorders of its own, yet the search finds the kept one first.
        Assert.Same(keeper.GetComponent<Recorder>(), World.FindFirst<Recorder>());
    }

    [Fact]
    public void LoadingTheSameSceneAgainGivesAFreshCopy()
    {
        Content.Write("scenes/Level0.scene.json", "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Seat', 'fields': { 'count': 3 } } ] } ] }");
        var first = Manager.LoadScene("Level0");
        var seat = Find(first, "S").GetComponent<Seat>()!;
        // A run-time change the second copy must not inherit: it has to show 3 from the file
        // again.
        seat.count = 99;
        Host.Step();

        var again = Manager.LoadScene("Level0");
        Host.Step();

        Assert.NotEqual(first.Handle, again.Handle);
        var fresh = Find(again, "S").GetComponent<Seat>()!;
        Assert.NotSame(seat, fresh);
        Assert.False(seat.IsAlive);
        Assert.Equal(3, fresh.count);
        // The second Awake comes before the first copy's OnDestroy, as the new scene is built
        // before the old one is taken down.
        Assert.Equal(["S:Awake", "S:Awake", "S:OnDestroy"], Seat.Journal);
        Assert.Equal(["unloaded:Untitled", "loaded:Level0:Single", "unloaded:Level0", "loaded:Level0:Single"], _notes);
    }

    [Fact]
    public void TheStaticFacadeForwardsToTheCurrentWorldsManager()
    {
        var scene = Scenes.LoadScene(1);
        Assert.Same(scene, Scenes.ActiveScene);
        Assert.Same(Manager.BuildList, Scenes.BuildList);
        var op = Scenes.LoadSceneAsync("Boot", LoadSceneMode.Additive);
        // The result is not checked here; a load that had not finished would leave Boot out of the
        // list below.
        Host.RunUntil(() => op.IsDone, 10);
        Assert.Equal(["Level0", "Boot"], Scenes.LoadedScenes.Select(s => s.Name));
    }
}
