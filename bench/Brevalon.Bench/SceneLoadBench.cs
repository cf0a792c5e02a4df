/*
 * Measures scene loading against content that the setup writes to a temporary folder: one scene of
 * plain objects and one of prefab instances, both making 300 objects. Setup starts a headless
 * host, registers the marker component and loads both scenes once. Each benchmark then loads its
 * scene by index and steps the same host, so every operation starts from the copy the previous one
 * left. Cleanup removes the host and the folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// Loading a scene of 300 objects from its file (read, check, build, Awake), replacing the previous copy;
/// each operation also runs the frame that tears the old copy down and announces the new one.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private HeadlessHost _host = null!;
    private SceneManager _scenes = null!;
    private string _dir = null!;

    /// <summary>
    /// The component named in the generated JSON. Its field names must stay equal to the keys
    /// written there, and "next" is filled from a "ref" entry.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public float radius = 1f;
        public string label = "";
        public System.Numerics.Vector3 offset;
        public Transform? next;
    }

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix gives each setup its own folder, so runs cannot overwrite one
        // another's files.
        _dir = Path.Combine(Path.GetTempPath(), "brevalon-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "prefabs"));
        // The order here sets the indices used for loading: 0 is the plain scene, 1 the prefab
        // scene.
        File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [ \"scenes/Plain.scene.json\", \"scenes/Prefabs.scene.json\" ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Plain.scene.json"), PlainScene(300));
        // One instance makes three objects (Chair, Seat, Back), so 100 instances match the 300 of
        // the plain scene.
        File.WriteAllText(Path.Combine(content, "prefabs", "Chair.prefab.json"),
            "{ \"name\": \"Chair\", \"components\": [ { \"type\": \"Marker\", \"fields\": { \"next\": { \"ref\": \"Seat\" } } } ], " +
            "\"children\": [ { \"name\": \"Seat\", \"components\": [ { \"type\": \"Marker\" } ] }, { \"name\": \"Back\" } ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Prefabs.scene.json"), PrefabScene(100));

        _host = new HeadlessHost();
        _scenes = _host.World.AddModule(new SceneManager(content, new ComponentRegistry().Register<Marker>()));
        // Loading both scenes here keeps first-use work, such as compiling the loading code, out
        // of the measurements.
        _scenes.LoadScene(0);
        _scenes.LoadScene(1);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "load 300 plain objects (single) + 1 frame")]
    public Scene LoadPlain()
    {
        var s = _scenes.LoadScene(0);
        _host.Step();
        return s;
    }

    [Benchmark(Description = "load 100 prefab instances = 300 objects (single) + 1 frame")]
    public Scene LoadPrefabs()
    {
        var s = _scenes.LoadScene(1);
        _host.Step();
        return s;
    }

    private static string PlainScene(int count)
    {
        // 30 roots of 10 objects: a root and nine children, each with a component whose reference points at the previous root.
        var sb = new StringBuilder("{ \"objects\": [\n");
        int made = 0;
        // The total is checked in both loops, so a count that is not a multiple of ten shortens
        // the last root: 25 gives groups of 10, 10 and 5.
        for (int r = 0; made < count; r++)
        {
            if (r > 0) sb.Append(",\n");
            sb.Append($"{{ \"name\": \"Root{r}\", \"position\": [{r}, 0, 0], \"components\": [ {MarkerJson(r == 0 ? null : $"Root{r - 1}")} ], \"children\": [");
            made++;
            for (int c = 0; c < 9 && made < count; c++, made++)
            {
                if (c > 0) sb.Append(", ");
                // Children refer to their own root; only the roots refer to the one before, and
                // Root0 to nothing.
                sb.Append($"{{ \"name\": \"Child{c}\", \"rotation\": [0, {c * 10}, 0], \"components\": [ {MarkerJson($"Root{r}")} ] }}");
            }
            sb.Append("] }");
        }
        return sb.Append("\n] }").ToString();
    }

    /// <summary>
    /// With null the "next" key is left out entirely.
    /// </summary>
    private static string MarkerJson(string? next)
        => "{ \"type\": \"Marker\", \"fields\": { \"radius\": 0.5, \"label\": \"m\", \"offset\": [1, 2, 3]"
        + (next is null ? "" : $", \"next\": {{ \"ref\": \"{next}\" }}") + " } }";

    private static string PrefabScene(int count)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(",\n");
            // The override addresses the prefab's Seat child by path and sets its marker's radius
            // to 0.8, so each instance also exercises override handling.
            sb.Append($"{{ \"prefab\": \"Chair\", \"name\": \"Chair{i}\", \"position\": [0, 0, {i * 2}], " +
                "\"overrides\": [ { \"path\": \"Seat\", \"components\": [ { \"type\": \"Marker\", \"fields\": { \"radius\": 0.8 } } ] } ] }");
        }
        return sb.Append("\n] }").ToString();
    }
}
