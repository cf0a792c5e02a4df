using System.Diagnostics;

namespace Brevalon.Engine;

/// <summary>
/// Loads the scenes of the build list into the world: by build index or by name, replacing the loaded
/// scenes (<see cref="LoadSceneMode.Single"/>) or joining them (<see cref="LoadSceneMode.Additive"/>), at
/// once or in the background. Reach it with <c>world.GetModule&lt;SceneManager&gt;()</c> or the static
/// <see cref="Scenes"/>.
/// </summary>
/// <remarks>
/// <para>A load reads and checks the whole file before it creates anything: a file with an unknown type,
/// field or reference, or a value of the wrong shape, is refused with a <see cref="ContentException"/> and
/// the loaded scenes stay as they were. The new scene's tree is built in one lifecycle batch, so Awake and
/// OnEnable run after every object exists and every field is set. In single mode the old scenes are
/// unloaded before the new scene's Awake (objects kept alive across loads stay).</para>
/// <para>Notifications come at the end of the frame, once the old scenes' objects are torn down: first
/// <see cref="SceneUnloaded"/> for each replaced scene, then <see cref="SceneLoaded"/> for the new one (for
/// a load asked for during a frame, before the new scene's first Start). A scene that is unloaded again before
/// its notices go out (a single load asked for from its own Awake) is announced unloaded, never loaded: such
/// a chain reports "unloaded A", "loaded B". A background load reads the file at the end of the frame it was
/// asked in, builds the scene at the end of the next, and announces it (and completes) at the end of the
/// one after.</para>
/// <para>Loading a scene that is already loaded gives a fresh copy with fresh components.</para>
/// <para>With <see cref="LoadSceneParameters"/> a load also chooses the scene's physics: the world's shared
/// physics (<see cref="LocalPhysicsMode.None"/>), or a physics world of the scene's own
/// (<see cref="LocalPhysicsMode.Physics3D"/>), made before the scene's first OnEnable so every body and collider
/// of the file joins it; see <see cref="PhysicsWorld"/>.</para>
/// </remarks>
public sealed class SceneManager : WorldModule
{
    private readonly List<SceneLoadOperation> _operations = new();
    private readonly List<SceneLoadOperation> _operationBuffer = new();
    private readonly List<Notice> _notices = new();
    private readonly List<Notice> _dispatch = new();
    // Scene files read, checked and bound, by full path: a level played again builds from these.
    private readonly Dictionary<string, PreparedScene> _prepared = new(StringComparer.Ordinal);
    // Scene files read and described ahead of their first load (DescribeInBackground), by full path; each is used once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SceneSource> _described = new(StringComparer.Ordinal);
    private BuildList? _buildList;
    private ResourceLoader? _resources;

    /// <param name="contentRoot">The content folder: the one holding build.json, scenes, prefabs/ and resources/.</param>
    /// <param name="registry">The types scene files may create; an empty registry when null.</param>
    public SceneManager(string contentRoot, ComponentRegistry? registry = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry ?? new ComponentRegistry();
    }

    public string ContentRoot { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>Data assets and prefabs of this world's content.</summary>
    public ResourceLoader Resources
        => _resources ?? throw new InvalidOperationException("The scene manager is not attached to a world yet (world.AddModule).");

    /// <summary>The build list, read from build.json on first use (a <see cref="ContentException"/> if it is missing or malformed).</summary>
    public BuildList BuildList => _buildList ??= BuildList.Load(ContentRoot);

    /// <summary>Loaded scenes in load order (not the scene of objects kept alive across loads).</summary>
    public IReadOnlyList<Scene> LoadedScenes => World.LoadedScenes;

    /// <summary>The scene new objects go into; a single load makes the new scene active.</summary>
    public Scene ActiveScene => World.ActiveScene;

    /// <summary>A scene finished loading: at the end of the frame, after its Awake and OnEnable calls.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>A scene was unloaded and its objects are gone (raised before the loaded notification of the scene that replaced it).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// A background load was refused for a content error: the scene's name and the message naming the file.
    /// The loaded scenes stay as they were; the error is also in the log.
    /// </summary>
    public event Action<string, string>? SceneLoadFailed;

    /// <summary>Where the main-thread time of the last scene built went (for benchmarks and logs).</summary>
    public SceneLoadTimings LastLoadTimings { get; private set; }

    protected internal override void OnAttached() => _resources = new ResourceLoader(World, ContentRoot, Registry);

    public void SetActiveScene(Scene scene) => World.SetActiveScene(scene);

    /// <summary>Loads now; returns the new scene, its objects awake. A content error throws and changes nothing.</summary>
    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(Entry(buildIndex), new LoadSceneParameters(mode));

    /// <summary>Loads by scene name (or by the path the build list gives); the first match in build order.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(Entry(name), new LoadSceneParameters(mode));

    /// <summary>Loads now with the given mode and physics; returns the new scene, its objects awake.</summary>
    public Scene LoadScene(int buildIndex, LoadSceneParameters parameters) => LoadNow(Entry(buildIndex), Checked(parameters));

    /// <summary>Loads by scene name (or path) now with the given mode and physics.</summary>
    public Scene LoadScene(string name, LoadSceneParameters parameters) => LoadNow(Entry(name), Checked(parameters));

    /// <summary>Starts a background load; the operation reports progress and completes a few frames later.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Entry(buildIndex), new LoadSceneParameters(mode));

    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Entry(name), new LoadSceneParameters(mode));

    /// <summary>Starts a background load with the given mode and physics.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneParameters parameters) => Queue(Entry(buildIndex), Checked(parameters));

    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneParameters parameters) => Queue(Entry(name), Checked(parameters));

    private static LoadSceneParameters Checked(LoadSceneParameters p)
    {
        if (!Enum.IsDefined(p.LoadSceneMode))
            throw new ArgumentOutOfRangeException(nameof(p), p.LoadSceneMode, "Unknown scene load mode.");
        if (!Enum.IsDefined(p.LocalPhysicsMode))
            throw new ArgumentOutOfRangeException(nameof(p), p.LocalPhysicsMode, "Unknown local physics mode.");
        return p;
    }

    /// <summary>Unloads a loaded scene; <see cref="SceneUnloaded"/> follows at the end of the frame.</summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene.IsPersistent || scene.World != World) return;
        World.UnloadScene(scene);
        _notices.Add(new Notice(scene, null, null));
    }

    private BuildListEntry Entry(int buildIndex)
    {
        var list = BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
                $"No scene at build index {buildIndex}: {BuildList.FileName} lists {list.Count} scene(s).");
        return list[buildIndex];
    }

    private BuildListEntry Entry(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return BuildList.Find(name)
            ?? throw new ArgumentException($"No scene named '{name}' in {BuildList.FileName}.", nameof(name));
    }

    private string FileOf(BuildListEntry entry, out string display)
    {
        var full = ContentPaths.Resolve(ContentRoot, entry.Path)!;
        display = ContentPaths.Display(ContentRoot, full);
        return full;
    }

    private Scene LoadNow(BuildListEntry entry, LoadSceneParameters parameters)
    {
        var full = FileOf(entry, out var display);
        long t0 = Stopwatch.GetTimestamp();
        var bytes = ContentPaths.ReadChecked(ContentRoot, full, display);
        return Build(entry, full, new SceneSource(bytes), display, parameters, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    private Scene Build(BuildListEntry entry, string full, SceneSource source, string display, LoadSceneParameters parameters, double readMs)
    {
        var mode = parameters.LoadSceneMode;
        long t0 = Stopwatch.GetTimestamp(), t1 = t0;
        bool kept = _prepared.TryGetValue(full, out var prepared) && prepared.IsCurrent(source.Bytes);
        if (!kept)
        {
            if (source.Roots is null && source.DescribeError is null && _described.TryRemove(full, out var ahead) && ahead.Bytes.AsSpan().SequenceEqual(source.Bytes))
                source = ahead;
            source.DescribeError?.Throw();
            var roots = source.Roots ?? Describe(Resources, source.Bytes, display);
            t1 = Stopwatch.GetTimestamp();
            var reader = new SceneFileReader(Resources);
            List<FieldBinding> bound;
            if (source.Roots is not null && source.Bindings is { } early)
            {
                // Read and checked on the worker; only the templates and data assets are made here.
                reader.ResolveWorldRefs(early);
                bound = early;
            }
            else bound = reader.Bind(roots);
            prepared = new PreparedScene(source.Bytes, roots, bound);
            _described.TryRemove(full, out _);
            PreparedScene.ForgetFieldTexts(roots);
        }
        var bindings = prepared!.Bindings;
        long t2 = Stopwatch.GetTimestamp(), t3 = t2, t4 = t2;
        if (kept) t1 = t0;

        var old = mode == LoadSceneMode.Single ? World.LoadedScenes.ToArray() : [];
        var scene = World.CreateScene(entry.Name, entry.Path, entry.BuildIndex);
        // Before anything is enabled, so the file's bodies and colliders join the scene's own world.
        if (parameters.LocalPhysicsMode == LocalPhysicsMode.Physics3D) PhysicsWorld.CreateLocal(scene);
        using (World.BeginLifecycleBatch())
        {
            try
            {
                foreach (var r in prepared.Roots) SceneBuilder.BuildTree(World, r, scene, null);
                t3 = Stopwatch.GetTimestamp();
                SceneBuilder.ApplyFields(bindings);
                PreparedScene.ForgetBuilt(prepared.Roots);
                t4 = Stopwatch.GetTimestamp();
            }
            catch (Exception e)
            {
                // Nothing has run yet (the batch is open): dropping the scene leaves no trace of it.
                PreparedScene.ForgetBuilt(prepared.Roots);
                _prepared.Remove(full);
                World.UnloadScene(scene);
                if (e is ContentException) throw;
                throw new ContentException(display, null, null, $"building the scene failed: {e.GetType().Name}: {e.Message}", e);
            }
            _prepared[full] = prepared;
            if (mode == LoadSceneMode.Single)
            {
                World.SetActiveScene(scene);
                foreach (var s in old)
                {
                    World.UnloadScene(s);
                    _notices.Add(new Notice(s, null, null));
                }
            }
        }
        long t5 = Stopwatch.GetTimestamp();
        static double Ms(long from, long to) => (to - from) * 1e3 / Stopwatch.Frequency;
        LastLoadTimings = new SceneLoadTimings(readMs, Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4), Ms(t4, t5));
        _notices.Add(new Notice(scene, mode, null));
        return scene;
    }

    // Parsing and describing touch no world state (prefab files are read under the resource loader's lock),
    // so a background load does them on its worker; binding and building stay on the main thread.
    private static List<ObjectDesc> Describe(ResourceLoader resources, System.Text.Json.JsonDocument doc, string display)
        // A copy of the file's values: the kept descriptions outlive the parsed document.
        => new SceneFileReader(resources).ReadScene(doc.RootElement.Clone(), display);

    // On a worker, ahead of the load: the file described, and its values bound as far as that needs no world (reading
    // and checking every value is most of a bind); the main thread makes the templates and data assets it references.
    private static SceneSource Prepared(ResourceLoader resources, byte[] bytes, List<ObjectDesc> roots)
        => new(bytes) { Roots = roots, Bindings = SceneFileReader.BindWithoutWorld(resources, roots) };

    private static List<ObjectDesc> Describe(ResourceLoader resources, byte[] bytes, string display)
    {
        using var doc = SceneFileReader.ParseDocument(bytes, display);
        return Describe(resources, doc, display);
    }

    /// <summary>
    /// Reads and describes the scene files of <paramref name="buildIndexes"/> (and the prefabs they place) on a worker,
    /// so that their first loads only bind and build. Nothing is created and nothing is reported: a file that fails
    /// here fails, as it would have, when it is loaded. A file changed on disk since is read again by its load.
    /// The task ends when the worker is done (at once when every file is loaded or described already).
    /// </summary>
    public Task DescribeInBackground(IEnumerable<int> buildIndexes)
    {
        ArgumentNullException.ThrowIfNull(buildIndexes);
        var files = new List<(string Full, string Display)>();
        foreach (var i in buildIndexes)
        {
            var full = FileOf(Entry(i), out var display);
            if (!_prepared.ContainsKey(full) && !_described.ContainsKey(full)) files.Add((full, display));
        }
        if (files.Count == 0) return Task.CompletedTask;
        var resources = Resources;
        return Task.Run(() =>
        {
            foreach (var (full, display) in files)
            {
                try
                {
                    var bytes = ContentPaths.ReadChecked(ContentRoot, full, display);
                    var source = Prepared(resources, bytes, Describe(resources, bytes, display));
                    // Before the description is handed over, so that nothing reads it from two threads.
                    ComponentCode.Prepare(source.Roots!);
                    _described.TryAdd(full, source);
                }
                catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
                {
                    // Left to the load, which reports it as it always does.
                }
            }
        });
    }

    private SceneLoadOperation Queue(BuildListEntry entry, LoadSceneParameters parameters)
    {
        var op = new SceneLoadOperation(entry, parameters);
        var full = FileOf(entry, out var display);
        // Reading and parsing touch no world state, so they may overlap the frame; building may not. A file
        // that is the one kept from an earlier load is not parsed again.
        var keptSource = _prepared.TryGetValue(full, out var kept) ? kept.Source : null;
        var resources = Resources;
        var described = _described;
        op.Reading = Task.Run(() =>
        {
            var bytes = ContentPaths.ReadChecked(ContentRoot, full, display);
            if (keptSource is not null && keptSource.AsSpan().SequenceEqual(bytes)) return new SceneSource(bytes);
            if (described.TryGetValue(full, out var ahead) && ahead.Bytes.AsSpan().SequenceEqual(bytes)) return new SceneSource(bytes);
            using var document = SceneFileReader.ParseDocument(bytes, display);
            try
            {
                // Described only: the main thread waits for this at the end of the frame the load was asked in, so a
                // bind here would only move that wait (the first level's load was 1-2.5 ms longer so). Binding on a
                // worker pays where it is done ahead of the load (DescribeInBackground).
                return new SceneSource(bytes) { Roots = Describe(resources, document, display) };
            }
            catch (Exception e)
            {
                // Reported when the scene is built, a frame later, as a description error always was.
                return new SceneSource(bytes) { DescribeError = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e) };
            }
        });
        _operations.Add(op);
        return op;
    }

    protected internal override void OnEndOfFrame()
    {
        // Announce what was queued before this point; whatever the handlers load is announced next frame,
        // after its old scenes have been torn down.
        if (_notices.Count > 0)
        {
            _dispatch.AddRange(_notices);
            _notices.Clear();
            foreach (var n in _dispatch) Announce(n);
            _dispatch.Clear();
        }
        if (_operations.Count > 0) AdvanceOperations();
    }

    private void AdvanceOperations()
    {
        _operationBuffer.AddRange(_operations);
        foreach (var op in _operationBuffer)
        {
            var full = FileOf(op.Entry, out var display);
            try
            {
                if (op.Stage == 0)
                {
                    // Usually finished already; waiting here keeps the frame count fixed when it is not.
                    op.Source = op.Reading!.GetAwaiter().GetResult();
                    op.Reading = null;
                    op.Stage = 1;
                    op.Progress = 0.5f;
                }
                else
                {
                    var source = op.Source!;
                    op.Source = null;
                    op.Scene = Build(op.Entry, full, source, display, op.Parameters, 0);
                    op.Progress = 0.9f;
                    _operations.Remove(op);
                    _notices.Add(new Notice(null, null, op));
                }
            }
            catch (ContentException e)
            {
                _operations.Remove(op);
                Log.Error($"Scene '{op.Entry.Name}' was not loaded: {e.Message}");
                op.Finish(e.Message);
                try
                {
                    SceneLoadFailed?.Invoke(op.Entry.Name, e.Message);
                }
                catch (Exception handlerError)
                {
                    World.ReportException(handlerError, null, "a scene-load-failed handler");
                }
            }
        }
        _operationBuffer.Clear();
    }

    private void Announce(Notice n)
    {
        if (n.Operation is { } op)
        {
            op.Finish(null);
            return;
        }
        if (n.Mode is { } mode)
        {
            // A scene whose own Awake loaded another in single mode is gone before its notice comes round:
            // its unload has been announced, and a "loaded" for it now would reach handlers with a dead scene.
            if (!n.Scene!.IsLoaded) return;
            var loaded = SceneLoaded;
            if (loaded is null) return;
            foreach (var d in loaded.GetInvocationList()) Guard(() => ((Action<Scene, LoadSceneMode>)d)(n.Scene!, mode), "scene-loaded", n.Scene!);
        }
        else
        {
            var unloaded = SceneUnloaded;
            if (unloaded is null) return;
            foreach (var d in unloaded.GetInvocationList()) Guard(() => ((Action<Scene>)d)(n.Scene!), "scene-unloaded", n.Scene!);
        }
    }

    private static void Guard(Action call, string what, Scene scene)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"{e.GetType().Name} in a {what} handler for {scene}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
    }

    /// <summary>A queued notification: unloaded (no mode), loaded (a mode) or an operation's completion.</summary>
    private readonly record struct Notice(Scene? Scene, LoadSceneMode? Mode, SceneLoadOperation? Operation);
}
