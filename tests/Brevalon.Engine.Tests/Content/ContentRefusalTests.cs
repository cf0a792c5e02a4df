/*
 * Feeds broken, oversized and out-of-bounds content to the scene loader and checks that each load
 * ends in a ContentException with a useful message. The tests write files below Content.Root, list
 * the scene in the build list and load it by the name "Bad", so text, encoding, paths and prefabs
 * are all checked through the same entry point. Cases that could block or run away have a time
 * limit, so that they fail instead of stalling the run.
 */
using System.Diagnostics;
using System.Text;

namespace Brevalon.Engine.Tests.Content;

/// <summary>
/// Malformed content of every kind the reader meets: each is refused with a content error that names the
/// file (and, where there is one, the object, the field and the allowed range), never a crash, a hang or a
/// file read from outside the content folder.
/// </summary>
public sealed class ContentRefusalTests : SceneTest
{
    private const string Scene = "scenes/Bad.scene.json";

    /// <summary>
    /// The scenes here use engine components such as SphereCollider and Image, so the assembly that
    /// holds World is registered before any load.
    /// </summary>
    public ContentRefusalTests() => Registry.RegisterAssembly(typeof(World).Assembly);

    /// <summary>
    /// Builds the scene in single quotes for legibility. The rows below turn them into double
    /// quotes themselves, because their test writes the text with quotes: false.
    /// </summary>
    private static string OneObject(string components) => "{ 'objects': [ { 'name': 'Thing', 'components': [ " + components + " ] } ] }";

    /// <summary>
    /// Each row holds a label for the failure output, the scene text and words the message must
    /// contain. The doubled backslashes put the JSON escape itself into the file, so the surrogate,
    /// the NUL and the line break only appear once the reader decodes them.
    /// </summary>
    public static TheoryData<string, string, string> BadScenes => new()
    {
        { "lone surrogate in a text", "{ \"objects\": [ { \"name\": \"A\\ud800\" } ] }", "lone surrogate escape" },
        { "lone surrogate in a key", "{ \"objects\": [ { \"\\udc00\": 1 } ] }", "a key holds a lone surrogate escape" },
        { "NUL in a prefab name", "{ \"objects\": [ { \"prefab\": \"Chair\\u0000x\" } ] }", "'Chair\\u0000x' is not a prefab name" },
        { "line break in a prefab name", "{ \"objects\": [ { \"prefab\": \"a\\nb\" } ] }", "'a\\u000ab' is not a prefab name" },
        { "huge radius", OneObject("{ 'type': 'SphereCollider', 'fields': { 'radius': 1e30 } }").Replace('\'', '"'), "object 'Thing', field 'SphereCollider.radius': 1e30 is outside the allowed range 0.0001 to 10000" },
        { "negative box size", OneObject("{ 'type': 'BoxCollider', 'fields': { 'size': [1, -3.4e38, 1] } }").Replace('\'', '"'), "field 'BoxCollider.size[1]': -3.4e38 is outside the allowed range 0.0001 to 10000" },
        { "huge scale", "{ \"objects\": [ { \"name\": \"Big\", \"scale\": [1e30, 1, 1] } ] }", "object 'Big', field 'scale[0]': 1e30 is outside the allowed range -10000 to 10000" },
        { "unranged float beyond the default bound", OneObject("{ 'type': 'Seat', 'fields': { 'radius': 3e7 } }").Replace('\'', '"'), "field 'Seat.radius': 3e7 is outside the allowed range -1e6 to 1e6" },
        { "texture outside the folder", "{ \"objects\": [ { \"name\": \"Pic\", \"components\": [ { \"type\": \"RectTransform\" }, { \"type\": \"Image\", \"fields\": { \"texture\": \"../../../etc/passwd\" } } ] } ] }", "field 'Image.texture': '../../../etc/passwd' is not a relative path inside the content folder" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void AMalformedSceneIsRefusedNamingTheFileAndWhatIsWrong(string what, string json, string expected)
    {
        Content.Write(Scene, json, quotes: false).BuildList(Scene);
        var e = Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));
        Assert.StartsWith("content/scenes/Bad.scene.json", e.Message);
        // The comparison is ordinal, and on failure the row's label and the real message are
        // shown.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\0', e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void AnOverLongNameIsCutInTheMessage()
    {
        // The object name alone is 5000 characters, far over the 600 allowed for the whole
        // message. The middle is cut, and the field and the problem must still stand complete at
        // the end.
        var name = new string('q', 5000);
        Content.Write(Scene, "{ 'objects': [ { 'name': '" + name + "', 'components': [ { 'type': 'Seat', 'fields': { 'radius': 'big' } } ] } ] }").BuildList(Scene);
        var e = Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));
        Assert.InRange(e.Message.Length, 100, 600);
        Assert.Contains("qqq…qqq", e.Message);
        Assert.EndsWith("field 'Seat.radius': expected a number, found the text \"big\"", e.Message);
    }

    [Fact]
    public void InvalidUtf8IsRefusedWithItsLine()
    {
        // This write sets up the file and the build list; the raw bytes below then replace the
        // content, since a C# string could not carry the invalid sequence through a UTF-8 encoder.
        Content.Write(Scene, "{}").BuildList(Scene);
        // The @ is a one-byte marker whose place can be searched for. It ends up at offset 28
        // counted from zero at the start of the file: 15 bytes for the first line with its break,
        // then 13 before the marker. The message gives that offset, not a column.
        var bytes = Encoding.UTF8.GetBytes("{ \"objects\": [\n { \"name\": \"A\xff\" } ] }".Replace("\xff", "@"));
        bytes[Array.IndexOf(bytes, (byte)'@')] = 0xC3; // a lead byte followed by '"', not a continuation
        File.WriteAllBytes(Path.Combine(Content.Root, Scene), bytes);
        var e = Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));
        Assert.Equal("content/scenes/Bad.scene.json: not valid UTF-8 text (line 2, byte 28)", e.Message);
    }

    [Fact]
    public async Task OnlyRegularFilesInsideTheContentFolderAreRead()
    {
        // The file lies beside the content folder and is a well-formed prefab, so only its
        // location can be the reason for refusing it.
        var outside = Path.Combine(Path.GetDirectoryName(Content.Root)!, "outside.prefab.json");
        File.WriteAllText(outside, "{ \"name\": \"Secret\" }");
        Content.Write("prefabs/Inside.prefab.json", "{ 'name': 'Inside' }").BuildList(Scene);
        Directory.CreateDirectory(Path.Combine(Content.Root, "prefabs", "sub"));
        // Out leads to the file outside, Linked stays inside, up makes the parent folder reachable
        // as a subfolder, and Zero leads to a device that never reaches an end.
        File.CreateSymbolicLink(Path.Combine(Content.Root, "prefabs", "Out.prefab.json"), outside);
        File.CreateSymbolicLink(Path.Combine(Content.Root, "prefabs", "Linked.prefab.json"), Path.Combine(Content.Root, "prefabs", "Inside.prefab.json"));
        Directory.CreateSymbolicLink(Path.Combine(Content.Root, "prefabs", "up"), Path.GetDirectoryName(Content.Root)!);
        File.CreateSymbolicLink(Path.Combine(Content.Root, "prefabs", "Zero.prefab.json"), "/dev/zero");
        // Opening a pipe for reading waits until somebody writes to it, and nobody does here, so
        // the reader has to find out what it is before opening it in the plain way.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(Content.Root, "prefabs", "Pipe.prefab.json")))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        // The name alone has as many characters as the limit has bytes, so the JSON around it
        // pushes the file over.
        File.WriteAllText(Path.Combine(Content.Root, "prefabs", "Huge.prefab.json"), "{ \"name\": \"" + new string('h', (int)ContentPaths.MaxFileBytes) + "\" }");

        // A link that stays inside the folder is followed.
        Content.Write(Scene, "{ 'objects': [ { 'prefab': 'Linked' } ] }");
        Assert.Equal("Inside", Manager.LoadScene("Bad").GetRootObjects().Single().Name);

        foreach (var (prefab, expected) in new[]
        {
            ("Out", "it is a link to a file outside the content folder"),
            ("up/outside", "it is a link to a file outside the content folder"),
            ("Zero", "it is a link to a file outside the content folder"),
            ("Pipe", "it is empty, or not a regular file (a device, a pipe or a socket)"),
            ("Huge", $"a content file can have at most {ContentPaths.MaxFileBytes}"),
        })
        {
            Content.Write(Scene, "{ 'objects': [ { 'prefab': '" + prefab + "' } ] }");
            // The load runs on a worker so that a read that hangs can be noticed from here. The
            // world is made current on that worker before it loads.
            var read = Task.Run(() =>
            {
                World.MakeCurrent();
                return Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));
            });
            // WhenAny returns whichever task ends first; if that is the 20 second delay, the read
            // hung. Awaiting the read afterwards also brings out a failed assertion from inside
            // it.
            Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, $"reading {prefab} hung");
            var refused = await read;
            Assert.Contains(expected, refused.Message);
            // The message blames the prefab file, not the scene that placed it.
            Assert.StartsWith("content/prefabs/", refused.Message);
        }
    }

    [Fact]
    public void PrefabChainsAndExpandingPrefabsAreCutOffWithARefusal()
    {
        // A chain of files, each placing the next: refused at the nesting limit instead of overflowing the stack.
        for (int i = 0; i < 200; i++) Content.Write($"prefabs/P{i}.prefab.json", $"{{ 'name': 'P{i}', 'children': [ {{ 'prefab': 'P{i + 1}' }} ] }}");
        // The last file places nothing, so the chain is finite and has no loop; its depth is the
        // only thing to refuse.
        Content.Write("prefabs/P200.prefab.json", "{ 'name': 'End' }");
        Content.Write(Scene, "{ 'objects': [ { 'prefab': 'P0' } ] }").BuildList(Scene);
        var chain = Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));
        Assert.Contains($"prefabs are placed inside prefabs more than {ResourceLoader.MaxPrefabNesting} files deep", chain.Message);

        // Five small files, each placing the one before four times: 4^7 colliders, refused before they are made.
        Content.Write("prefabs/E0.prefab.json", "{ 'name': 'E0', 'components': [ { 'type': 'SphereCollider' } ] }");
        // E1 places E0 four times, E2 places E1 four times, and so on, so E7 stands for 4 * 4 * 4
        // * 4 * 4 * 4 * 4 = 16384 colliders.
        for (int i = 1; i <= 7; i++)
            Content.Write($"prefabs/E{i}.prefab.json", $"{{ 'name': 'E{i}', 'children': [ {{ 'prefab': 'E{i - 1}', 'name': 'a' }}, {{ 'prefab': 'E{i - 1}', 'name': 'b' }}, {{ 'prefab': 'E{i - 1}', 'name': 'c' }}, {{ 'prefab': 'E{i - 1}', 'name': 'd' }} ] }}");
        Content.Write(Scene, "{ 'objects': [ { 'prefab': 'E7' } ] }");
        // The time limit guards the order of work: the count has to stop the load early, not after
        // the whole tree is built.
        var watch = Stopwatch.StartNew();
        var wide = Assert.Throws<ContentException>(() => Manager.LoadScene("Bad"));
        Assert.Contains($"makes more than {SceneFileReader.MaxCollidersPerFile} colliders", wide.Message);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        // A refused scene must not stay behind among the loaded ones.
        Assert.DoesNotContain(Manager.LoadedScenes, s => s.Name == "Bad");
    }
}
