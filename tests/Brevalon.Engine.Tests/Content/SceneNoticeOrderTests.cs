/*
 * Has scene A load scene B from an Awake while A is itself still loading, and checks which notices
 * come out. LoadOnAwake makes the nested call; the constructor's handlers write the notices to
 * _notes, and the theory starts the hop both directly and from inside a frame.
 */
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Content;

/// <summary>Scene notifications follow what happened, also when a scene replaces itself from its own Awake.</summary>
public sealed class SceneNoticeOrderTests : SceneTest
{
    /// <summary>Loads another scene at once, in single mode, from its Awake.</summary>
    public sealed class LoadOnAwake : Behaviour
    {
        /// <summary>
        /// Filled from the file's fields before Awake runs, which reads it.
        /// </summary>
        public string scene = string.Empty;

        protected override void Awake() => World.GetModule<SceneManager>()!.LoadScene(scene);
    }

    private readonly List<string> _notes = new();

    public SceneNoticeOrderTests()
    {
        Registry.Register<LoadOnAwake>();
        Content.Write("scenes/A.scene.json", "{ 'objects': [ { 'name': 'hop', 'components': [ { 'type': 'LoadOnAwake', 'fields': { 'scene': 'B' } } ] } ] }")
            .Write("scenes/B.scene.json", RecorderScene("b"))
            .Write("scenes/C.scene.json", RecorderScene("c"))
            .BuildList("scenes/C.scene.json", "scenes/A.scene.json", "scenes/B.scene.json");
        // The suffix would expose a notice sent for a scene that has already been replaced.
        Manager.SceneLoaded += (s, m) => _notes.Add($"loaded {s.Name}{(s.IsLoaded ? "" : " (already gone)")}");
        Manager.SceneUnloaded += s => _notes.Add($"unloaded {s.Name}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_loads_another_from_its_Awake_is_reported_unloaded_and_never_loaded(bool fromAFrame)
    {
        Manager.LoadScene("C");
        Host.Step();
        _notes.Clear();

        if (fromAFrame) World.FindFirst<Recorder>()!.OnNextUpdate = _ => Manager.LoadScene("A");
        else Manager.LoadScene("A");
        Host.Step();

        // A is gone before its own load ends, so it gets an unloaded notice and no loaded one.
        Assert.Equal(["unloaded C", "unloaded A", "loaded B"], _notes);
        Assert.Equal(["B"], Manager.LoadedScenes.Select(s => s.Name));
        Assert.Empty(Errors);
    }
}
