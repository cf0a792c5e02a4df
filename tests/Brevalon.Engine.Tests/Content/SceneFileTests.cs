/*
 * Checks how scene files become objects: prefab instances with overrides, references, field values
 * of each kind, and the refusal of bad files with file, object path and field. The constructor
 * writes a chair prefab, a settings asset and a level that uses both; tests that need other files
 * write them over or beside these and set a new build list before loading. Loads go through
 * Manager, either at once or described ahead on a worker, and both ways must report the same
 * error. The last tests cover prefab reads from several threads and the registry of types a file
 * may create.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Content;

public sealed class SceneFileTests : SceneTest
{
    /// <summary>
    /// The reference to Anchor is relative to the prefab, so each instance must find its own child.
    /// Label, radius and the Spinner's speed are values that an instance keeps unless it overrides
    /// them.
    /// </summary>
    internal const string ChairPrefab = """
        {
          'name': 'Chair',
          'components': [ { 'type': 'Seat', 'fields': { 'radius': 0.5, 'anchor': { 'ref': 'Anchor' }, 'label': 'chair' } } ],
          'children': [
            { 'name': 'Anchor', 'position': [0, 1, 0] },
            { 'name': 'Back', 'components': [ { 'type': 'Spinner', 'fields': { 'speed': 2 } } ] }
          ]
        }
        """;

    /// <summary>
    /// Covers the scene format in one level. Chair1 overrides its root (the empty path), switches
    /// off Back, and adds a component and a child to Anchor. It also refers to Chair2, which comes
    /// later in the file, so references can only be resolved once the objects exist. Chair2
    /// overrides nothing and shows whether anything leaks from Chair1.
    /// </summary>
    internal const string LevelScene = """
        {
          // comments and trailing commas are fine in hand-written files
          'objects': [
            { 'name': 'Floor', 'tag': 'Ground', 'layer': 8, 'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': [2, 2, 2] },
            {
              'prefab': 'Chair', 'name': 'Chair1', 'position': [0, 0, 4],
              'overrides': [
                { 'path': '', 'components': [ { 'type': 'Seat', 'fields': {
                    'radius': 0.8, 'next': { 'ref': 'Chair2' }, 'count': 7, 'flag': true, 'v2': [1, 2], 'offset': [1, 2, 3],
                    'tilt': [0, 90, 0], 'tint': '#FF000080', 'mood': 'Angry', 'perks': 'Fast, Strong',
                    'mask': { 'layers': [0, 8] }, 'numbers': [1, 2, 3],
                    'neighbours': [ { 'ref': 'Chair2' }, { 'ref': 'Chair1' } ],
                    'spawn': { 'prefab': 'Chair' }, 'settings': { 'asset': 'Settings/Main' },
                    'padding': { 'top': 4, 'note': 'n' }, '_secret': 42,
                } } ] },
                { 'path': 'Back', 'active': false },
                { 'path': 'Anchor', 'addComponents': [ { 'type': 'Spinner', 'enabled': false } ],
                  'addChildren': [ { 'name': 'Cushion' } ] },
              ],
            },
            { 'prefab': 'Chair', 'name': 'Chair2', 'position': [0, 0, 8] },
          ],
        }
        """;

    /// <summary>
    /// Single quotes are used in the texts for legibility. The level is the only entry of the build
    /// list, hence index 0.
    /// </summary>
    public SceneFileTests()
    {
        Content.Write("prefabs/Chair.prefab.json", ChairPrefab)
            .Write("resources/Settings/Main.asset.json", "{ 'type': 'Settings', 'fields': { 'lives': 5, 'title': 'main' } }")
            .Write("scenes/Level0.scene.json", LevelScene)
            .BuildList("scenes/Level0.scene.json");
    }

    [Fact]
    public void PrefabInstancesWithOverridesLoadIntoTheRightObjectsFieldsAndReferences()
    {
        var scene = Manager.LoadScene(0);

        Assert.Equal("Level0", scene.Name);
        Assert.Equal(["Floor", "Chair1", "Chair2"], scene.GetRootObjects().Select(o => o.Name));
        var floor = Find(scene, "Floor");
        Assert.Equal(("Ground", 8), (floor.Tag, floor.Layer));
        Assert.Equal(new Vector3(1, 2, 3), floor.Transform.LocalPosition);
        Assert.Equal(90f, floor.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), floor.Transform.LocalScale);

        var chair1 = Find(scene, "Chair1");
        var chair2 = Find(scene, "Chair2");
        var seat1 = chair1.GetComponent<Seat>()!;
        var seat2 = chair2.GetComponent<Seat>()!;
        // Overridden values, prefab values where not overridden, and the prefab's defaults on the other instance.
        Assert.Equal((0.8f, "chair", 7, true), (seat1.radius, seat1.label, seat1.count, seat1.flag));
        // Chair2 still has the prefab's radius of 0.5 and the count the class starts with, so the
        // overrides went to the instance and not to the shared prefab.
        Assert.Equal((0.5f, 0), (seat2.radius, seat2.count));
        Assert.Equal(new Vector3(0, 0, 4), chair1.Transform.Position);

        // Prefab-relative references point into their own instance.
        Assert.Same(Find(scene, "Chair1/Anchor").Transform, seat1.anchor);
        Assert.Same(Find(scene, "Chair2/Anchor").Transform, seat2.anchor);
        Assert.Same(seat2, seat1.next);
        // A list keeps the order of the file and may include the component that owns it.
        Assert.Equal([seat2, seat1], seat1.neighbours);

        Assert.Equal(new Vector2(1, 2), seat1.v2);
        Assert.Equal(new Vector3(1, 2, 3), seat1.offset);
        Assert.Equal(90f, MathEx.ToEuler(seat1.tilt).Y, 3);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), seat1.tint);
        Assert.Equal((Mood.Angry, Perks.Fast | Perks.Strong), (seat1.mood, seat1.perks));
        // Layer numbers become bits: 0 and 8 give 1 + 256 = 257.
        Assert.Equal((1 << 0) | (1 << 8), seat1.mask);
        Assert.Equal([1, 2, 3], seat1.numbers);
        Assert.Equal((4, "n"), (seat1.padding!.top, seat1.padding.note));
        // The field is private and can be set from a file because it is marked Authored.
        Assert.Equal(42, seat1.Secret);
        Assert.Equal((5, "main"), (seat1.settings!.lives, seat1.settings.title));
        // The scene and a load by path share one instance of the asset.
        Assert.Same(seat1.settings, Resources.Load<Settings>("Settings/Main"));

        // The template is a prefab that never runs and can be cloned.
        Assert.NotNull(seat1.spawn);
        Assert.False(seat1.spawn!.ActiveInHierarchy);
        // -1 is the value before Awake has run, so the template has never been woken.
        Assert.Equal(-1f, seat1.spawn.GetComponent<Seat>()!.RadiusSeenInAwake);
        var clone = EngineObject.Instantiate(seat1.spawn);
        Assert.True(clone.ActiveInHierarchy);
        // References inside the template are carried over to the clone's own children, not left
        // pointing at the template's.
        Assert.Same(clone.Transform.Children.First(c => c.Name == "Anchor"), clone.GetComponent<Seat>()!.anchor);
        // The clone is made from the plain prefab, so its Awake sees 0.5 and not Chair1's 0.8.
        Assert.Equal(0.5f, clone.GetComponent<Seat>()!.RadiusSeenInAwake);

        // Object overrides, added components and added children.
        Assert.False(Find(scene, "Chair1/Back").ActiveSelf);
        Assert.True(Find(scene, "Chair2/Back").ActiveSelf);
        var addedSpinner = Find(scene, "Chair1/Anchor").GetComponent<Spinner>()!;
        Assert.False(addedSpinner.Enabled);
        Assert.Null(Find(scene, "Chair2/Anchor").GetComponent<Spinner>());
        Assert.NotNull(Find(scene, "Chair1/Anchor/Cushion"));

        // Awake ran after every field of the tree was set.
        Assert.Equal(0.8f, seat1.RadiusSeenInAwake);
        // Chair2 follows Chair1 in the file, so Awake has to wait for the references of the whole
        // scene and not just of its own object.
        Assert.True(seat1.NextSeenInAwake);
    }

    /// <summary>
    /// An empty object path or field means that the error carries none. The path uses the names in
    /// the scene, joined by slashes, and a field inside a list carries its index, as in
    /// Seat.numbers[1]. The rows with two mistakes fix which one is reported: the earlier in the
    /// file, even if the later one is simpler to detect.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        // scene file (the Chair prefab is there), expected object path, field, words of the problem
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Rocket' } ] } ] }", "A", "Rocket", "unknown type 'Rocket'" },
        { "{ 'objects': [ { 'name': 'A', 'children': [ { 'name': 'B', 'components': [ { 'type': 'Seat', 'fields': { 'radios': 1 } } ] } ] } ] }", "A/B", "Seat.radios", "unknown field" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'radius': 'big' } } ] } ] }", "A", "Seat.radius", "expected a number" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'offset': [1, 2] } } ] } ] }", "A", "Seat.offset", "3 numbers" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'count': 1.5 } } ] } ] }", "A", "Seat.count", "whole number" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'mood': 'Sleepy' } } ] } ] }", "A", "Seat.mood", "'Sleepy' is not a Mood" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'next': { 'ref': 'Nobody' } } } ] } ] }", "A", "Seat.next", "points nowhere" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'numbers': [1, 'x'] } } ] } ] }", "A", "Seat.numbers[1]", "whole number" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'settings': { 'asset': 'Nope' } } } ] } ] }", "A", "Seat.settings", "no data asset" },
        // Two mistakes: the first in the file is reported, whether or not it needs the world to be found.
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'spawns': [ { 'prefab': 'Sofa' } ], 'radius': 'big' } } ] } ] }", "A", "prefab", "no prefab named 'Sofa'" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'radius': 'big', 'settings': { 'asset': 'Nope' } } } ] } ] }", "A", "Seat.radius", "expected a number" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'padding': { 'preset': { 'asset': 'Nope' } }, 'count': 1.5 } } ] } ] }", "A", "Seat.padding.preset", "no data asset" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'spawns': [ { 'prefab': 'Chair' }, { 'prefab': 'Sofa' } ], 'settings': { 'asset': 'Nope' } } } ] } ] }", "A", "prefab", "no prefab named 'Sofa'" },
        { "{ 'objects': [ { 'name': 'A' }, { 'name': 'B', 'components': [ { 'type': 'Seat', 'fields': { 'next': { 'ref': 'A' } } } ] } ] }", "B", "Seat.next", "without a Seat" },
        { "{ 'objects': [ { 'prefab': 'Chair', 'name': 'C', 'overrides': [ { 'path': 'Seat' } ] } ] }", "C", "overrides", "points nowhere" },
        { "{ 'objects': [ { 'prefab': 'Chair', 'name': 'C', 'overrides': [ { 'path': 'Back', 'components': [ { 'type': 'Seat', 'fields': { } } ] } ] } ] }", "C/Back", "Seat", "no such component" },
        { "{ 'objects': [ { 'prefab': 'Sofa', 'name': 'S' } ] }", "", "prefab", "no prefab named 'Sofa'" },
        { "{ 'objects': [ { 'name': 'A', 'colour': 'red' } ] }", "A", "colour", "unknown key" },
        { "{ 'objects': [ { 'name': 'A', 'layer': 40 } ] }", "A", "layer", "0 to 31" },
        { "{ 'objects': [ { 'name': 'A' ", "", "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedNamingFileObjectAndFieldAndTheLoadedSceneStays(string json, string objectPath, string field, string problem)
    {
        // Good is loaded first and must survive the failed load of Bad unchanged.
        Content.Write("scenes/Good.scene.json", RecorderScene("Keeper"))
            .Write("scenes/Bad.scene.json", json)
            .BuildList("scenes/Good.scene.json", "scenes/Bad.scene.json");
        var good = Manager.LoadScene("Good");
        Host.Step();
        // Counts components, so anything the refused scene had added to the world would show as a
        // difference.
        int objectsBefore = World.ComponentCount;

        var e = Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));

        Assert.Equal("content/scenes/Bad.scene.json", e.File);
        Assert.StartsWith("content/scenes/Bad.scene.json", e.Message);
        // The error holds null where it has no object or field; the rows write that as an empty
        // text.
        Assert.Equal(objectPath, e.ObjectPath ?? "");
        Assert.Equal(field, e.Field ?? "");
        Assert.Contains(problem, e.Problem);
        if (objectPath.Length > 0) Assert.Contains($"object '{objectPath}'", e.Message);
        if (field.Length > 0) Assert.Contains($"field '{field}'", e.Message);

        // One more frame gives any destruction that was put off a chance to happen before the
        // checks below.
        Host.Step();
        Assert.Equal([good], Manager.LoadedScenes);
        Assert.Same(good, Manager.ActiveScene);
        Assert.True(Find(good, "Keeper").IsAlive);
        Assert.Equal(objectsBefore, World.ComponentCount);
        // Keeper must not have been destroyed and made again, which the checks on the scene alone
        // might miss.
        Assert.DoesNotContain(Recorder.Journal, j => j.Contains("OnDestroy"));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task ABadFileDescribedAheadIsRefusedWithTheMessageOfALoadAtOnce(string json, string objectPath, string field, string problem)
    {
        // Described ahead, the file is read, checked and bound as far as needs no world on a worker; what its load
        // reports must not change.
        Content.Write("scenes/Good.scene.json", RecorderScene("Keeper"))
            .Write("scenes/Bad.scene.json", json)
            .BuildList("scenes/Good.scene.json", "scenes/Bad.scene.json");
        var good = Manager.LoadScene("Good");
        // The immediate load supplies the message to compare with, so the test does not need to
        // spell it out.
        var atOnce = Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));

        // 1 is the index of Bad in the build list. The wait ends only when the description is
        // done, so the load below finds it ready; the time limit turns a stuck worker into a
        // failure.
        await Manager.DescribeInBackground([1]).WaitAsync(TimeSpan.FromSeconds(30));
        // An asynchronous load does not throw at the caller. It finishes, and the message is found
        // in op.Error.
        var op = Manager.LoadSceneAsync("Bad");
        Assert.True(Host.RunUntil(() => op.IsDone, 10));

        // The whole message must match, not only the problem, so file, object and field are the
        // same on both ways.
        Assert.Equal(atOnce.Message, op.Error);
        Assert.Contains(problem, op.Error);
        if (field.Length > 0) Assert.Contains($"field '{field}'", op.Error);
        if (objectPath.Length > 0) Assert.Contains($"object '{objectPath}'", op.Error);
        Assert.Equal([good], Manager.LoadedScenes);
    }

    [Fact]
    public void AnErrorInsideAPrefabNamesThePrefabFileAndTheObjectPathInTheScene()
    {
        // Leg refers to Arm, which the prefab does not have. The scene places the prefab under the
        // name B1 to tell the instance's name from the prefab's.
        Content.Write("prefabs/Broken.prefab.json", "{ 'name': 'Broken', 'children': [ { 'name': 'Leg', 'components': [ { 'type': 'Seat', 'fields': { 'anchor': { 'ref': 'Arm' } } } ] } ] }")
            .Write("scenes/Room.scene.json", "{ 'objects': [ { 'name': 'Room', 'children': [ { 'prefab': 'Broken', 'name': 'B1' } ] } ] }")
            .BuildList("scenes/Room.scene.json");

        var e = Assert.Throws<ContentException>(() => Manager.LoadScene("Room"));

        // The file is the one to be edited, the prefab, while the object path runs through the
        // scene and uses the instance name: Room/B1/Leg.
        Assert.Equal("content/prefabs/Broken.prefab.json", e.File);
        Assert.Equal("Room/B1/Leg", e.ObjectPath);
        Assert.Equal("Seat.anchor", e.Field);
        Assert.Contains("points nowhere in the prefab", e.Problem);
    }

    [Fact]
    public void APrefabThatContainsItselfIsRefused()
    {
        // Here the prefab is its own child, so building it would never end. A field that merely
        // holds the prefab as a template is a different case and is allowed.
        Content.Write("prefabs/Loop.prefab.json", "{ 'name': 'Loop', 'children': [ { 'prefab': 'Loop' } ] }")
            .Write("scenes/S.scene.json", "{ 'objects': [ { 'prefab': 'Loop' } ] }")
            .BuildList("scenes/S.scene.json");

        var e = Assert.Throws<ContentException>(() => Manager.LoadScene(0));
        Assert.Contains("contains itself", e.Message);
    }

    [Fact]
    public void PrefabsReadOnManyThreadsAtOnceGiveOneDescriptionAndAPrefabThatContainsItselfIsRefusedOnEach()
    {
        // Workers describing levels and the main thread binding read prefabs at the same time, without one lock.
        Content.Write("prefabs/Chair.prefab.json", ChairPrefab)
            .Write("prefabs/Loop.prefab.json", "{ 'name': 'Loop', 'children': [ { 'prefab': 'Loop' } ] }")
            .Write("scenes/S.scene.json", "{ 'objects': [ { 'prefab': 'Chair' } ] }")
            .BuildList("scenes/S.scene.json");
        // The build list is read once on this thread, before the workers start, so that none of
        // them is the first to ask for it.
        _ = Manager.BuildList;
        const int threads = 8;
        // The barrier holds each thread until all eight have arrived, so that their first reads of
        // Chair fall together.
        using var start = new Barrier(threads);
        // Each thread writes only the slot with its own index, so the arrays need no lock. They
        // are read after the joins.
        var chairs = new object?[threads];
        var loops = new string?[threads];
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                chairs[i] = Manager.Resources.GetPrefabDesc("Chair", "test", null);
            }
            catch (ContentException e)
            {
                // An exception that leaves a thread would end the process. Its message goes into
                // the slot instead, where the comparison below fails and shows it.
                chairs[i] = e.Message;
            }
            try
            {
                // The check for a loop must tell threads apart: another thread reading Loop at the
                // same moment is no loop, and each thread has to find the real one by itself.
                Manager.Resources.GetPrefabDesc("Loop", "test", null);
            }
            catch (ContentException e)
            {
                loops[i] = e.Message;
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();

        // Threads may read the file at the same time, but they must all be handed one and the same
        // description.
        Assert.All(chairs, c => Assert.Same(chairs[0], c));
        Assert.All(loops, m => Assert.Contains("contains itself", m));
        // Read again afterwards on this thread: the kept description, and the loop still refused.
        Assert.Same(chairs[0], Manager.Resources.GetPrefabDesc("Chair", "test", null));
        // The refusal leaves nothing behind that a later read could take for a finished
        // description.
        Assert.Contains("contains itself", Assert.Throws<ContentException>(() => Manager.Resources.GetPrefabDesc("Loop", "test", null)).Message);
    }

    [Fact]
    public void OnlyRegisteredTypesAreCreated()
    {
        // The type exists in this assembly, but the registry used for loading does not know it, so
        // its name in a file is not enough to create it.
        Content.Write("scenes/S.scene.json", "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Unregistered' } ] } ] }")
            .BuildList("scenes/S.scene.json");
        Assert.Contains("not registered", Assert.Throws<ContentException>(() => Manager.LoadScene(0)).Message);

        // A separate registry that scans the whole assembly does find it, nested as it is, and
        // takes data assets such as Settings too. Transform is not among them, and registering it
        // or the base class Behaviour by hand is refused.
        var registry = new ComponentRegistry().RegisterAssembly(typeof(Seat).Assembly);
        Assert.True(registry.IsRegistered(typeof(Unregistered)));
        Assert.True(registry.IsRegistered(typeof(Settings)));
        Assert.False(registry.IsRegistered(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Behaviour)));
    }

    /// <summary>
    /// Exists to be found by the assembly scan above and to be missing from the registry that the
    /// scene loader uses.
    /// </summary>
    public sealed class Unregistered : Behaviour;
}
