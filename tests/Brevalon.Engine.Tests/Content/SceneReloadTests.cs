using System.Numerics;
using System.Globalization;

namespace Brevalon.Engine.Tests.Content;

/// <summary>
/// A scene file is read, checked and bound once and built again from that on the next load: each load must be
/// what a first load gives, whatever the last copy did at run time, and a changed file must be read again.
/// </summary>
public sealed class SceneReloadTests : SceneTest
{
    public SceneReloadTests()
    {
        Content.Write("prefabs/Puff.prefab.json", "{ 'name': 'Puff', 'components': [ { 'type': 'Spinner' } ] }")
            .Write("prefabs/Room.prefab.json", """
                { 'name': 'Room', 'children': [
                  { 'name': 'A', 'position': [1, 2, 3], 'rotation': [0, 0, 15], 'components': [ { 'type': 'Seat', 'fields': {
                      'numbers': [1, 2], 'neighbours': [ { 'ref': 'B' } ], 'next': { 'ref': 'B' }, 'anchor': { 'ref': 'B' },
                      'padding': { 'top': 1, 'note': 'room' }, 'spawn': { 'prefab': 'Puff' } } } ] },
                  { 'name': 'B', 'components': [ { 'type': 'Seat' } ] } ] }
                """)
            .Write("scenes/Level.scene.json", """
                { 'objects': [
                  { 'prefab': 'Room', 'overrides': [ { 'path': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'radius': 2 } } ] } ] },
                  { 'name': 'Own', 'components': [ { 'type': 'Seat', 'fields': { 'next': { 'ref': 'Room/B' }, 'label': 'own' } } ] } ] }
                """)
            .BuildList("scenes/Level.scene.json");
    }

    [Fact]
    public void ASceneLoadedAgainIsTheFirstLoadWhateverTheLastCopyDidAtRunTime()
    {
        var first = Manager.LoadScene("Level");
        Host.Step();
        string once = Describe(first);
        var a = Seat(first, "Room/A");
        // Everything a level's own code might change in its copy: values, lists, arrays, plain data, names, places.
        a.radius = 9f;
        a.numbers[0] = 99;
        a.neighbours.Clear();
        a.padding!.top = 7;
        a.SceneObject.Name = "Moved";
        a.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 5);
        EngineObject.Destroy(Find(first, "Room/B"));
        Host.Step();

        var second = Manager.LoadScene("Level");
        Host.Step();
        Assert.Equal(once, Describe(second));
        var a2 = Seat(second, "Room/A");
        Assert.NotSame(a.numbers, a2.numbers);
        Assert.NotSame(a.padding, a2.padding);
        Assert.Same(Seat(second, "Room/B"), a2.next);
        Assert.Same(a.spawn, a2.spawn);
        Assert.All(first.GetRootObjects(), o => Assert.False(o.IsAlive));

        // A background load builds from the same kept scene.
        var op = Manager.LoadSceneAsync("Level");
        for (int i = 0; i < 4 && !op.IsDone; i++) Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(once, Describe(op.Scene!));
    }

    [Fact]
    public void AChangedSceneFileIsReadAgain()
    {
        Assert.Equal(2f, Seat(Manager.LoadScene("Level"), "Room/A").radius);
        Content.Write("scenes/Level.scene.json", """
            { 'objects': [ { 'prefab': 'Room', 'overrides': [ { 'path': 'A', 'components': [ { 'type': 'Seat', 'fields': { 'radius': 3 } } ] } ] } ] }
            """);
        var scene = Manager.LoadScene("Level");
        Assert.Equal(3f, Seat(scene, "Room/A").radius);
        Assert.Single(scene.GetRootObjects());

        Content.Write("scenes/Level.scene.json", "{ 'objects': [ { 'name': 'Broken', 'components': [ { 'type': 'Seat', 'fields': { 'radius': 'wide' } } ] } ] }");
        Assert.Throws<ContentException>(() => Manager.LoadScene("Level"));
        Assert.Same(scene, Assert.Single(Manager.LoadedScenes));
    }

    [Fact]
    public void ATemplateDestroyedSinceTheLastLoadIsBuiltAgain()
    {
        var template = Seat(Manager.LoadScene("Level"), "Room/A").spawn!;
        EngineObject.Destroy(template);
        Host.Step();

        var spawn = Seat(Manager.LoadScene("Level"), "Room/A").spawn!;
        Assert.True(spawn.IsAlive);
        Assert.NotSame(template, spawn);
    }

    [Fact]
    public async Task ALevelBoundAheadOnAWorkerBuildsWhatALoadAtOnceBuilds()
    {
        // Templates and data assets at every depth a value can hold them: a field, list items, a plain-data field.
        Content.Write("resources/Easy.asset.json", "{ 'type': 'Settings', 'fields': { 'lives': 5, 'prefab': { 'prefab': 'Puff' } } }")
            .Write("scenes/Rich.scene.json", """
                { 'objects': [
                  { 'prefab': 'Room' },
                  { 'prefab': 'Room', 'name': 'Turned', 'rotation': [0, 45, 0], 'overrides': [ { 'path': 'A', 'rotation': [5, 0, 0] } ] },
                  { 'name': 'Rich', 'rotation': [10, 20, 30], 'components': [ { 'type': 'Seat', 'fields': {
                      'settings': { 'asset': 'Easy' }, 'spawns': [ { 'prefab': 'Puff' }, { 'prefab': 'Room' } ],
                      'padding': { 'top': 2, 'preset': { 'asset': 'Easy' } }, 'next': { 'ref': 'Room/A' } } } ] } ] }
                """)
            .BuildList("scenes/Level.scene.json", "scenes/Rich.scene.json");

        await Manager.DescribeInBackground([1]).WaitAsync(TimeSpan.FromSeconds(30));
        var op = Manager.LoadSceneAsync("Rich");
        Assert.True(Host.RunUntil(() => op.IsDone, 10));
        Assert.Null(op.Error);
        var inBackground = op.Scene!;
        var rich = Seat(inBackground, "Rich");
        Assert.Equal(5, rich.settings!.lives);
        Assert.Same(rich.settings, rich.padding!.preset);
        Assert.Same(rich.settings.prefab, rich.spawns[0]);
        Assert.Equal(["Puff", "Room"], rich.spawns.Select(s => s.Name));
        Assert.Same(Seat(inBackground, "Room/A").spawn, rich.spawns[0]);
        Assert.Same(Seat(inBackground, "Room/A"), rich.next);
        // Rotations as written in the prefab, on the instance and in its overrides, each exactly as its angles give.
        foreach (var (path, euler) in new[] { ("Room/A", new Vector3(0, 0, 15)), ("Turned", new Vector3(0, 45, 0)), ("Turned/A", new Vector3(5, 0, 0)), ("Rich", new Vector3(10, 20, 30)), ("Room", Vector3.Zero) })
            Assert.Equal(Quaternion.Normalize(MathEx.Euler(euler)), Find(inBackground, path).Transform.LocalRotation);

        // The same file loaded at once in a world of its own gives the same scene, rotations to the bit.
        using var other = new HeadlessHost();
        var otherManager = other.World.AddModule(new SceneManager(Content.Root, Registry));
        var atOnce = otherManager.LoadScene("Rich");
        Assert.Equal(Describe(atOnce) + Rotations(atOnce), Describe(inBackground) + Rotations(inBackground));
        Assert.Equal(5, Seat(atOnce, "Rich").settings!.lives);
    }

    [Fact]
    public async Task DescribingAheadRunsNoneOfTheFilesCodeAndTheLoadUsesIt()
    {
        // Describing ahead reads, checks, binds and gets the component types' code ready on a worker; none of it may
        // run a constructor, a static constructor or any other code of the file's types.
        Registry.Register<Stamped>();
        Content.Write("scenes/Ahead.scene.json", "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Stamped', 'fields': { 'size': 4 } } ] } ] }")
            .BuildList("scenes/Level.scene.json", "scenes/Ahead.scene.json");
        await Manager.DescribeInBackground([1]).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal((0, 0), (StampLog.StaticConstructors, StampLog.Constructors));

        var op = Manager.LoadSceneAsync("Ahead");
        Assert.True(Host.RunUntil(() => op.IsDone, 10));
        Host.Step();
        Assert.Equal(8, Find(op.Scene!, "S").GetComponent<Stamped>()!.size);
        Assert.Equal((1, 1), (StampLog.StaticConstructors, StampLog.Constructors));
    }

    private static string Rotations(Scene scene)
        => string.Join(";", scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Transform>(true))
            .Select(t => $"{t.SceneObject.Name}:{BitConverter.SingleToUInt32Bits(t.LocalRotation.X)},{BitConverter.SingleToUInt32Bits(t.LocalRotation.Y)},{BitConverter.SingleToUInt32Bits(t.LocalRotation.Z)},{BitConverter.SingleToUInt32Bits(t.LocalRotation.W)}"));

    private static Seat Seat(Scene scene, string path) => Find(scene, path).GetComponent<Seat>()!;

    // Names, places and every field the fixture sets, with references by name and liveness.
    private static string Describe(Scene scene)
    {
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            path = path.Length == 0 ? o.Name : path + "/" + o.Name;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{path} alive={o.IsAlive} at {o.Transform.LocalPosition}"));
            if (o.GetComponent<Seat>() is { } s)
            {
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  radius={s.radius} label={s.label} numbers=[{string.Join(",", s.numbers)}] neighbours=[{string.Join(",", s.neighbours.Select(n => $"{n.SceneObject.Name}:{n.IsAlive}"))}] next={s.next?.SceneObject.Name}:{s.next?.IsAlive} anchor={s.anchor?.SceneObject.Name} padding={s.padding?.top}/{s.padding?.note} spawn={s.spawn?.Name}:{s.spawn?.IsAlive} awake={s.RadiusSeenInAwake}"));
            }
            foreach (var c in o.Transform.Children) Walk(c.SceneObject, path);
        }
        foreach (var r in scene.GetRootObjects()) Walk(r, "");
        return string.Join("\n", lines);
    }
}
