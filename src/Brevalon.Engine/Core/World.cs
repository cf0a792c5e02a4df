namespace Brevalon.Engine;

/// <summary>
/// The running world: scenes and their objects, the clock, input, modules, routines, tweens and the frame loop.
/// </summary>
/// <remarks>
/// One frame (<see cref="Step"/>), in this order:
/// <list type="number">
/// <item>Input is polled once from the <see cref="InputSource"/> (and debug drawing's toggle key read).</item>
/// <item>Modules' frame start; then Start for components waiting for their first frame.</item>
/// <item>Zero or more fixed steps (<see cref="FixedStepPolicy"/>): FixedUpdate, the modules' fixed step
///   (physics: sync in, step, sync out, contact callbacks), then routines waiting for a fixed step.</item>
/// <item>Start for components added during the fixed steps; Update.</item>
/// <item>Routines, delayed and repeating calls, delayed destroys, tweens.</item>
/// <item>The reactive tick: game and real time providers advance and fire due timers, then the frame provider.</item>
/// <item>LateUpdate; modules' cameras; with debug drawing on, the gizmo phase (<see cref="DebugDrawing"/>);
///   modules' render.</item>
/// <item>End of frame: routines waiting for it, deferred destroys (OnDisable, OnDestroy), modules' end of frame
///   (finished scene loads, unload notifications).</item>
/// </list>
/// Components of one phase are called in hierarchy order: the kept-alive scene first, then loaded scenes in
/// load order, roots in order, depth first, components in the order they were added.
/// </remarks>
public sealed class World
{
    private static World? s_current;

    private readonly List<Scene> _scenes = new();
    private readonly List<WorldModule> _modules = new();
    private readonly List<Component> _allOrdered = new();
    private readonly PhaseList _fixedList = new(LifecyclePhase.FixedUpdate);
    private readonly PhaseList _updateList = new(LifecyclePhase.Update);
    private readonly PhaseList _lateList = new(LifecyclePhase.LateUpdate);
    private readonly List<Component> _gizmoList = new();
    private long _phaseListsBuilt = -1;
    private long _runningVersion;
    private Component[] _phaseBuffer = new Component[64];
    private bool _orderDirty = true;
    private long _hierarchyVersion;
    private long _activationVersion;

    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly List<EngineObject> _destroyBuffer = new();
    private readonly List<Component> _pendingLifecycle = new();
    private int _batchDepth;

    private readonly FixedStepPolicy _fixedSteps = new();

    /// <summary>Recent world-rotation writes under parents, shared by this world's transforms (see <see cref="Transform.RotationWrites"/>).</summary>
    internal readonly Transform.RotationWrites RotationWrites = new();

    /// <summary>Recent blends of animation keys, shared by this world's animations (see <see cref="AnimationTrack.RecentTurns"/>).</summary>
    internal readonly AnimationTrack.RecentTurns AnimationTurns = new();

    /// <summary>The scene of the component whose code is running now (null outside component calls).</summary>
    private Scene? _callScene;

    /// <summary>Creates a world and makes it current.</summary>
    public World(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        Time = new GameTime(Settings);
        PersistentScene = new Scene(this, "KeptAlive", string.Empty, -1, isPersistent: true);
        ActiveScene = CreateScene("Untitled");
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenRunner();
        Input = new InputState();
        Random = new WorldRandom(Settings.RandomSeed);
        FrameProvider = new LoopFrameProvider();
        GameTimeProvider = new LoopTimeProvider();
        RealTimeProvider = new LoopTimeProvider();
        MakeCurrent();
    }

    /// <summary>The world the game's static entry points forward to (the last one created or made current).</summary>
    public static World? Current => s_current;

    /// <summary>The current world, or an exception that says none is running.</summary>
    public static World RequireCurrent()
        => s_current ?? throw new InvalidOperationException("No world is running: create a World (or start a host) first.");

    public void MakeCurrent() => s_current = this;

    public EngineSettings Settings { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    /// <summary>
    /// The one random source of this world, seeded from <see cref="EngineSettings.RandomSeed"/> (a run
    /// reseeds it from its <c>--seed</c>). Every random choice of the game draws from it, so equal seeds give
    /// equal runs.
    /// </summary>
    public WorldRandom Random { get; }

    /// <summary>Where input comes from each frame; null means no input at all.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Debug drawing: off unless turned on; when on, the gizmo phase records shapes every frame.</summary>
    public DebugDrawing DebugDrawing { get; } = new();

    /// <summary>Size of the drawable area in pixels (the headless size by default).</summary>
    public ScreenInfo Screen { get; } = new();

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    public TweenRunner Tweens { get; }

    /// <summary>R3's frame provider, ticked once a frame by the loop.</summary>
    public LoopFrameProvider FrameProvider { get; }

    /// <summary>Game-time clock for R3 timers (scaled; stops at time scale 0).</summary>
    public LoopTimeProvider GameTimeProvider { get; }

    /// <summary>Real-time clock for R3 timers (unscaled).</summary>
    public LoopTimeProvider RealTimeProvider { get; }

    /// <summary>Scene that holds the objects kept alive across single loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Scene that new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order (the kept-alive scene not included).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public bool IsQuitting { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; hosts stop their loop when they see it.</summary>
    public bool QuitRequested { get; private set; }

    // ----- modules -----

    public T AddModule<T>(T module) where T : WorldModule
    {
        ArgumentNullException.ThrowIfNull(module);
        if (module.World is not null) throw new InvalidOperationException($"{module.GetType().Name} already belongs to a world.");
        module.World = this;
        _modules.Add(module);
        module.OnAttached();
        return module;
    }

    /// <summary>The first module of type T, or null.</summary>
    public T? GetModule<T>() where T : class
    {
        foreach (var m in _modules)
        {
            if (m is T t) return t;
        }
        return null;
    }

    public T GetOrAddModule<T>() where T : WorldModule, new() => GetModule<T>() ?? AddModule(new T());

    private readonly Dictionary<Type, object> _shared = new();

    /// <summary>
    /// This world's one object of type <typeparamref name="T"/>, made on first ask: state that many components
    /// share (a table of recent answers they all reuse) and that must stay with its world, which may be stepped
    /// on another thread than other worlds. A dictionary lookup: ask once (at start) and keep it.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (_shared.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = new T();
        _shared.Add(typeof(T), made);
        return made;
    }

    /// <summary>
    /// The physics the static <see cref="Physics"/> facade means right now: the own world of the scene whose
    /// component code is running, when that scene has one; otherwise the shared module (added when missing).
    /// </summary>
    internal PhysicsWorld CallingPhysics => _callScene?.LocalPhysics ?? GetOrAddModule<PhysicsWorld>();

    /// <summary>Marks <paramref name="c"/>'s scene as the one whose code runs until the returned value is handed to <see cref="LeaveCall"/>.</summary>
    internal Scene? EnterCall(Component c)
    {
        var previous = _callScene;
        _callScene = c.SceneObject.Scene;
        return previous;
    }

    internal void LeaveCall(Scene? previous) => _callScene = previous;

    // ----- scenes -----

    /// <summary>Creates an empty loaded scene at the end of the load order.</summary>
    public Scene CreateScene(string name, string path = "", int buildIndex = -1)
    {
        var scene = new Scene(this, name, path, buildIndex);
        _scenes.Add(scene);
        _orderDirty = true;
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent || scene.World != this)
            throw new ArgumentException($"{scene} is not a loaded scene of this world.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>
    /// Destroys every object of <paramref name="scene"/>; at the end of the frame they are torn down and the
    /// scene leaves the load order. If it was active, the first other loaded scene becomes active (a fresh
    /// empty one when none is left).
    /// </summary>
    public void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return;
        foreach (var root in scene.RootList.ToArray()) Destroy(root.SceneObject);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _scenes.Count > 0 ? _scenes[0] : CreateScene("Untitled");
        _orderDirty = true;
    }

    /// <summary>Moves the root of <paramref name="obj"/> into the kept-alive scene.</summary>
    public void KeepAliveAcrossLoads(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can be kept alive.", nameof(obj)),
        };
        var root = so.Transform.Root.SceneObject;
        if (root.Scene.IsPersistent || !root.IsAlive) return;
        var from = root.Scene;
        from.RootList.Remove(root.Transform);
        PersistentScene.RootList.Add(root.Transform);
        root.SetSceneRecursive(PersistentScene);
        PhysicsWorld.Rehome(root, from);
        _orderDirty = true;
    }

    /// <summary>The kept-alive scene first, then loaded scenes in load order.</summary>
    public IEnumerable<Scene> ScenesInOrder()
    {
        yield return PersistentScene;
        foreach (var s in _scenes) yield return s;
    }

    // ----- lookups -----

    /// <summary>First live component of type T (class or interface) in hierarchy order; inactive ones only if asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // With the ordered list current (as in frames), the kept search answers it, kept for the next ask; while
        // the tree is being built (the list stale after each addition) a walk to the first one is cheaper.
        if (!OrderStale)
        {
            var all = Found<T>(includeInactive);
            return all.Count > 0 ? all[0] : null;
        }
        var found = FindFirstIn<T>(PersistentScene, includeInactive);
        if (found is not null) return found;
        foreach (var s in _scenes)
        {
            found = FindFirstIn<T>(s, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FindFirstIn<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootList)
        {
            var found = root.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>First live component of <paramref name="type"/> in hierarchy order.</summary>
    public Component? FindFirst(Type type, bool includeInactive = false)
    {
        var list = new List<Component>();
        FindAll(list, includeInactive);
        foreach (var c in list)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>Every live component of type T in hierarchy order.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class => Found<T>(includeInactive).ToArray();

    /// <summary>Appends every live component of type T in hierarchy order to <paramref name="results"/>.</summary>
    /// <remarks>Allocates nothing beyond the list's own growth (no iterator over the scenes), so a per-frame search stays free.</remarks>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class => results.AddRange(Found<T>(includeInactive));

    // A search by type is kept until the hierarchy or its activation changes: a new level's components look each
    // other up in their first frame, and each of those searches walked the same tree again. Stale lists are
    // emptied at once, so that a kept search never holds the objects of an unloaded scene.
    private readonly Dictionary<(Type Type, bool Inactive), FoundList> _found = new();
    private long _foundHierarchy = -1, _foundActivation = -1;

    private List<T> Found<T>(bool includeInactive) where T : class
    {
        long hierarchy = HierarchyVersion;
        if (hierarchy != _foundHierarchy)
        {
            foreach (var f in _found.Values) f.Forget();
            _foundHierarchy = hierarchy;
            _foundActivation = _activationVersion;
        }
        else if (_activationVersion != _foundActivation) ForgetActiveOnly();
        if (!_found.TryGetValue((typeof(T), includeInactive), out var entry))
        {
            entry = new FoundList<T> { Inactive = includeInactive };
            _found.Add((typeof(T), includeInactive), entry);
        }
        var found = (FoundList<T>)entry;
        if (!found.Current)
        {
            if (FoundList<T>.MatchesTransforms)
            {
                FindAllIn(PersistentScene, found.Items, includeInactive);
                for (int i = 0; i < _scenes.Count; i++) FindAllIn(_scenes[i], found.Items, includeInactive);
            }
            else if (includeInactive)
            {
                FilterOrdered(found.Items);
            }
            else
            {
                // The active ones of the search that counts inactive ones too, which outlasts activations.
                var all = Found<T>(includeInactive: true);
                for (int i = 0; i < all.Count; i++)
                {
                    if (((Component)(object)all[i]).SceneObject.ActiveInHierarchy) found.Items.Add(all[i]);
                }
            }
            found.Current = true;
        }
        return found.Items;
    }

    // The ordered list holds, in the order a walk of the tree meets them, every live component of every live
    // object under live parents (HierarchyVersion made it current above), transforms aside: for any T that no
    // transform is, filtering it gives what the walk with inactive ones gives. A walk without them skips an
    // inactive object with everything under it, which is everything not active in the hierarchy.
    private void FilterOrdered<T>(List<T> results) where T : class
    {
        var all = _allOrdered;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is T t) results.Add(t);
        }
    }

    // A search that counts inactive ones too has the same answer whatever is switched on or off.
    private void ForgetActiveOnly()
    {
        foreach (var f in _found.Values)
        {
            if (!f.Inactive) f.Forget();
        }
        _foundActivation = _activationVersion;
    }

    private abstract class FoundList
    {
        public bool Current;

        /// <summary>Inactive components are in the answer too.</summary>
        public bool Inactive;

        public abstract void Forget();

        /// <summary>
        /// Whether the answer is the same after the objects holding <paramref name="moved"/> (a run of the ordered
        /// list, in order) moved elsewhere in the tree, with nothing switched on or off: when none of them is in it,
        /// or, counting inactive ones, when all of it is among them (their own order is kept). Searches answered by
        /// transforms are made again.
        /// </summary>
        public abstract bool KeptThrough(List<Component> moved);
    }

    private sealed class FoundList<T> : FoundList
    {
        /// <summary>Whether a transform is a T (a search for components or objects of any kind): only the tree has them.</summary>
        public static readonly bool MatchesTransforms = typeof(T).IsAssignableFrom(typeof(Transform));

        public readonly List<T> Items = new();

        public override void Forget()
        {
            Current = false;
            Items.Clear();
        }

        public override bool KeptThrough(List<Component> moved)
        {
            if (MatchesTransforms) return false;
            int held = 0;
            foreach (var c in moved)
            {
                if (c is T) held++;
            }
            return held == 0 || (Inactive && held == Items.Count);
        }
    }

    private static void FindAllIn<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootList) root.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First live, active object with this name in hierarchy order.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.RootList)
            {
                var found = FindByName(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(Transform t, string name)
    {
        var o = t.SceneObject;
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in t.ChildList)
        {
            var f = FindByName(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    // ----- destroy and clone -----

    public void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        switch (obj)
        {
            case Transform t:
                Log.Error($"A transform cannot be destroyed; destroy its scene object '{t.Name}' instead.", t);
                return;
            case SceneObject so:
                MarkDestroyRequested(so);
                break;
            case Component c:
                c.DestroyRequested = true;
                if (c is Behaviour b) Routines.StopAll(b);
                c.DisposeOwned();
                break;
            default:
                obj.DestroyRequested = true;
                break;
        }
        _pendingDestroys.Add(obj);
        _orderDirty = true;
    }

    public void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        if (obj is null || !obj.IsAlive) return;
        Invokes.ScheduleDestroy(obj, delaySeconds);
    }

    private void MarkDestroyRequested(SceneObject so)
    {
        so.DestroyRequested = true;
        foreach (var c in so.ComponentList)
        {
            c.DestroyRequested = true;
            if (c is Behaviour b) Routines.StopAll(b);
        }
        foreach (var child in so.Transform.ChildList) MarkDestroyRequested(child.SceneObject);
        // After every component of the tree is marked, so a disposal that looks around sees them all as gone.
        foreach (var c in so.ComponentList) c.DisposeOwned();
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = true)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new ArgumentException($"Cannot clone destroyed object '{original.Name}'.", nameof(original));
        SceneObject clone;
        using (BeginLifecycleBatch())
        {
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component From, Component To)>();
            var scene = parent?.SceneObject.Scene ?? ActiveScene;
            clone = CloneObject(original, scene, null, map, pairs);
            clone.Name = original.Name + "(Clone)";
            var ot = original.Transform;
            clone.Transform.LocalScale = ot.LossyScale;
            clone.Transform.SetPositionAndRotation(ot.Position, ot.Rotation);
            if (parent is not null)
            {
                clone.Transform.SetParent(parent, worldPositionStays);
                if (!worldPositionStays)
                {
                    clone.Transform.SetLocalPositionAndRotation(ot.LocalPosition, ot.LocalRotation);
                    clone.Transform.LocalScale = ot.LocalScale;
                }
            }
            foreach (var (from, to) in pairs) AuthoredFields.CopyAll(from, to, map);
        }
        return clone;
    }

    public T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = true) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var so = original.SceneObject;
        int index = so.ComponentList.IndexOf(original);
        var clone = Instantiate(so, parent, worldPositionStays);
        return (T)clone.ComponentList[index];
    }

    private SceneObject CloneObject(SceneObject original, Scene scene, Transform? parent,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var clone = new SceneObject(this, original.Name, scene) { Tag = original.Tag, Layer = original.Layer };
        map[original] = clone;
        map[original.Transform] = clone.Transform;
        if (parent is not null) clone.Transform.SetParent(parent, false);
        clone.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
        clone.Transform.LocalScale = original.Transform.LocalScale;
        if (!original.ActiveSelf) clone.SetActive(false);
        foreach (var c in original.ComponentList)
        {
            if (c is Transform || !c.IsAlive) continue;
            var copy = clone.AddComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.Enabled);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in original.Transform.ChildList)
        {
            if (child.IsAlive) CloneObject(child.SceneObject, scene, clone.Transform, map, pairs);
        }
        return clone;
    }

    // ----- lifecycle plumbing -----

    /// <summary>See <see cref="LifecycleBatch"/>.</summary>
    public LifecycleBatch BeginLifecycleBatch()
    {
        _batchDepth++;
        return new LifecycleBatch(this);
    }

    internal void EndLifecycleBatch()
    {
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0) return;
        var pending = _pendingLifecycle.ToArray();
        _pendingLifecycle.Clear();
        foreach (var c in pending) c.LifecyclePending = false;
        foreach (var c in pending)
        {
            if (c.IsAlive && c.SceneObject.ActiveInHierarchy) Activate(c);
        }
    }

    internal void OnObjectCreated(SceneObject obj) => _orderDirty = true;

    internal void OnHierarchyChanged(SceneObject obj) => _orderDirty = true;

    /// <summary>What a re-parenting needs to know of the world from before it: see <see cref="OnMoved"/>.</summary>
    internal readonly record struct MoveStart(bool OrderCurrent, long Activation, long Rebuilds);

    // Re-parentings under way (one inside another when a component it switched on or off moves something).
    private int _moving;

    // Built from the tree during the re-parentings under way: the list then shows the tree as it is.
    private bool _liveInMove;

    /// <summary>
    /// Whether the ordered list must be built before it is read: after a change, and while a re-parenting is under
    /// way (the code its activations run sees the tree already moved) unless it was built since the move began.
    /// </summary>
    private bool OrderStale => _orderDirty || (_moving > 0 && !_liveInMove);

    /// <summary>Called as a re-parenting begins; each is ended by <see cref="OnMoved"/>, also when it throws.</summary>
    internal MoveStart BeginMove()
    {
        int outer = _moving++;
        if (outer == 0) _liveInMove = false;
        return new(!_orderDirty && outer == 0, _activationVersion, OrderRebuilds);
    }

    /// <summary>
    /// <paramref name="moved"/> has just been given a new parent (or become a root). A player re-parented at each
    /// launch and landing made most of a run's hierarchy changes, and building the ordered list again walked
    /// every object of the level for each: instead, when the list was current before the move and no activation
    /// ran during it, the moved object's components (one run of the list) are taken out and put back where they
    /// come now, and searches kept for types it holds none of stay kept. Otherwise the list is built again.
    /// </summary>
    internal void OnMoved(SceneObject moved, MoveStart start, bool completed)
    {
        _moving--;
        // A move inside another (made by a component the outer one switched on or off) sees the list as it was
        // before the outer move, which it may not patch: it, and so the outer one too, builds it again; so does a
        // move during which the list was built (read by the code its activations ran).
        if (!completed || !start.OrderCurrent || _orderDirty || start.Activation != _activationVersion
            || start.Rebuilds != OrderRebuilds || !MoveInOrder(moved))
        {
            _orderDirty = true;
            return;
        }
        long before = _hierarchyVersion++;
        if (_foundHierarchy == before)
        {
            if (_foundActivation != _activationVersion) ForgetActiveOnly();
            foreach (var f in _found.Values)
            {
                if (f.Current && !f.KeptThrough(_moveScratch)) f.Forget();
            }
            _foundHierarchy = _hierarchyVersion;
        }
        _moveScratch.Clear();
    }

    // Room for a character's components from the start, so that the first landing allocates nothing for it.
    private readonly List<Component> _moveScratch = new(64);

    /// <summary>
    /// Moves the run of <paramref name="moved"/>'s components in the ordered list to where a rebuild would put them;
    /// false (the list then to be built again) when it is not where it should be or the new place cannot be told.
    /// </summary>
    private bool MoveInOrder(SceneObject moved)
    {
        _moveScratch.Clear();
        if (!moved.IsAlive) return false;
        for (var p = moved.Transform.Parent; p is not null; p = p.Parent)
        {
            if (!p.SceneObject.IsAlive) return false;
        }
        var scene = moved.Scene;
        if (scene != PersistentScene && !_scenes.Contains(scene)) return false;
        CollectInto(moved.Transform, _moveScratch);
        int n = _moveScratch.Count;
        if (n == 0) return true;
        int from = _allOrdered.IndexOf(_moveScratch[0]);
        if (from < 0 || from + n > _allOrdered.Count) return false;
        for (int i = 1; i < n; i++)
        {
            if (!ReferenceEquals(_allOrdered[from + i], _moveScratch[i])) return false;
        }
        _allOrdered.RemoveRange(from, n);
        int to = 0;
        var before = LastComponentBefore(moved.Transform);
        if (before is not null)
        {
            to = _allOrdered.IndexOf(before) + 1;
            if (to == 0) return false;
        }
        _allOrdered.InsertRange(to, _moveScratch);
        return true;
    }

    private static void CollectInto(Transform t, List<Component> into)
    {
        var o = t.SceneObject;
        if (!o.IsAlive) return;
        foreach (var c in o.ComponentList)
        {
            if (c is Transform || !c.IsAlive) continue;
            into.Add(c);
        }
        foreach (var child in t.ChildList) CollectInto(child, into);
    }

    /// <summary>The component the ordered list has just before <paramref name="t"/>'s own, or null when none is.</summary>
    private Component? LastComponentBefore(Transform t)
    {
        for (var node = t; ;)
        {
            var parent = node.Parent;
            var siblings = parent is not null ? parent.ChildList : node.SceneObject.Scene.RootList;
            for (int i = siblings.IndexOf(node) - 1; i >= 0; i--)
            {
                var last = LastComponentIn(siblings[i]);
                if (last is not null) return last;
            }
            if (parent is null) break;
            var own = LastOwnComponent(parent.SceneObject);
            if (own is not null) return own;
            node = parent;
        }
        var scene = t.SceneObject.Scene;
        int at = scene == PersistentScene ? -1 : _scenes.IndexOf(scene);
        for (int s = at - 1; s >= -1; s--)
        {
            var roots = (s < 0 ? PersistentScene : _scenes[s]).RootList;
            for (int i = roots.Count - 1; i >= 0; i--)
            {
                var last = LastComponentIn(roots[i]);
                if (last is not null) return last;
            }
        }
        return null;
    }

    private static Component? LastComponentIn(Transform t)
    {
        if (!t.SceneObject.IsAlive) return null;
        var children = t.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var last = LastComponentIn(children[i]);
            if (last is not null) return last;
        }
        return LastOwnComponent(t.SceneObject);
    }

    private static Component? LastOwnComponent(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c is not Transform && c.IsAlive) return c;
        }
        return null;
    }

    internal void OnComponentAdded(Component c)
    {
        _orderDirty = true;
        if (c is Transform) return;
        if (_batchDepth > 0)
        {
            c.LifecyclePending = true;
            _pendingLifecycle.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Awake (once) and OnEnable for a component whose object is active.</summary>
    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            SafeCall(c, LifecyclePhase.Awake);
        }
        if (c.IsActiveAndEnabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            SafeCall(c, LifecyclePhase.OnEnable);
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    private void Deactivate(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        SafeCall(c, LifecyclePhase.OnDisable);
    }

    /// <summary>A number that changes whenever an object was activated or deactivated or a behaviour enabled or disabled.</summary>
    public long ActivationVersion => _activationVersion;

    internal void OnObjectActivationChanged(SceneObject obj, bool active)
    {
        _activationVersion++;
        var list = obj.ComponentList;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform || c.LifecyclePending || c.TornDown) continue;
            if (active)
            {
                if (c.IsAlive) Activate(c);
            }
            else
            {
                Deactivate(c);
                if (c is Behaviour b) Routines.StopAll(b);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        _activationVersion++;
        if (!b.Awoken || b.LifecyclePending || !b.SceneObject.ActiveInHierarchy || !b.IsAlive) return;
        if (b.Enabled)
        {
            if (!b.EnableCalled)
            {
                b.EnableCalled = true;
                SafeCall(b, LifecyclePhase.OnEnable);
                QueueStart(b);
            }
        }
        else
        {
            Deactivate(b);
        }
    }

    private void SafeCall(Component c, LifecyclePhase phase)
    {
        var previous = EnterCall(c);
        try
        {
            c.Call(phase);
        }
        catch (Exception e)
        {
            ReportException(e, c, phase.ToString());
        }
        finally
        {
            _callScene = previous;
        }
    }

    /// <summary>Logs an exception thrown by a component's code, naming the component, its object and the call.</summary>
    public static void ReportException(Exception e, Component? c, string where)
    {
        string who = c is null ? "(unknown)" : $"{c.GetType().Name} on '{SafePath(c)}'";
        Log.Error($"{e.GetType().Name} in {where} of {who}: {e.Message}{Environment.NewLine}{e.StackTrace}", c);
    }

    private static string SafePath(Component c)
    {
        try { return c.SceneObject.GetPath(); }
        catch (InvalidOperationException) { return "(detached)"; }
    }

    // ----- the frame -----

    /// <summary>Runs one frame with <paramref name="unscaledDeltaSeconds"/> of real time since the last one.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        if (IsQuitting) return;
        if (float.IsNaN(unscaledDeltaSeconds) || unscaledDeltaSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaSeconds), unscaledDeltaSeconds, "A frame delta must be 0 or more.");
        MakeCurrent();
        var t = Time;
        float clamped = MathF.Min(unscaledDeltaSeconds, Settings.MaxFrameDelta);
        float frameDelta = clamped * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = clamped;
        t.DeltaTime = frameDelta;
        t.TimeSinceStart += frameDelta;
        t.RealTimeSinceStart += unscaledDeltaSeconds;

        Input.BeginFrame(t.RealTimeSinceStart);
        InputSource?.Poll(this);
        Input.EndPoll();
        if (DebugDrawing.ToggleKey != Key.None && Input.GetKeyDown(DebugDrawing.ToggleKey)) DebugDrawing.Enabled = !DebugDrawing.Enabled;

        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].OnFrameStart(); }
            catch (Exception e) { ModuleFailed(_modules[i], "frame start", e); return; }
        }
        RunStarts();

        int steps = _fixedSteps.Advance(unscaledDeltaSeconds, t.TimeScale, Settings);
        for (int s = 0; s < steps; s++)
        {
            float dt = Settings.FixedDeltaTime;
            t.InFixedStep = true;
            t.DeltaTime = dt;
            RunPhase(LifecyclePhase.FixedUpdate);
            for (int i = 0; i < _modules.Count; i++)
            {
                try { _modules[i].OnFixedStep(dt); }
                catch (Exception e) { ModuleFailed(_modules[i], "fixed step", e); return; }
            }
            Routines.ResumeFixed();
            t.FixedTime += dt;
            t.InFixedStep = false;
            t.DeltaTime = frameDelta;
            RunStarts();
        }
        t.FixedStepAlpha = _fixedSteps.Alpha;

        RunStarts();
        RunPhase(LifecyclePhase.Update);

        Routines.ResumeFrame();
        Invokes.Run();
        Tweens.Update(frameDelta, clamped);

        GameTimeProvider.AdvanceTo(t.TimeSinceStart);
        RealTimeProvider.AdvanceTo(t.RealTimeSinceStart);
        FrameProvider.Tick(t.FrameCount);

        RunPhase(LifecyclePhase.LateUpdate);
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].OnCameras(); }
            catch (Exception e) { ModuleFailed(_modules[i], "camera step", e); return; }
        }
        if (DebugDrawing.Enabled) RunGizmos();
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].OnRender(); }
            catch (Exception e) { ModuleFailed(_modules[i], "render", e); return; }
        }

        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].OnEndOfFrame(); }
            catch (Exception e) { ModuleFailed(_modules[i], "end of frame", e); return; }
        }
    }

    /// <summary>
    /// What ended the run from inside a frame: an exception from a module's step (the physics step, the scene
    /// manager, the renderer). Null while all is well. A behaviour's exception is only logged and the frame
    /// goes on; a module's leaves the world in a state no later frame can trust, so the run ends.
    /// </summary>
    public ModuleFailure? Failure { get; private set; }

    private void ModuleFailed(WorldModule module, string step, Exception e)
    {
        if (Failure is null)
        {
            Failure = new ModuleFailure(module.GetType().Name, step, e);
            Log.Error($"{Failure.Message}{Environment.NewLine}{e.StackTrace}");
        }
        RequestQuit();
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Ends the world: OnApplicationQuit for every awake component in hierarchy order, the modules' quit,
    /// then every object torn down (OnDisable, OnDestroy). Safe to call twice.
    /// </summary>
    public void Quit()
    {
        if (IsQuitting) return;
        MakeCurrent();
        IsQuitting = true;
        QuitRequested = true;
        RebuildOrder();
        foreach (var c in _allOrdered.ToArray())
        {
            if (c.IsAlive && c.Awoken) SafeCall(c, LifecyclePhase.OnApplicationQuit);
        }
        foreach (var m in _modules.ToArray())
        {
            try
            {
                m.OnQuit();
            }
            catch (Exception e)
            {
                // Quitting goes on: the other modules and the components still get their turn.
                Log.Error($"{m.GetType().Name} failed while quitting: {e.GetType().Name}: {e.Message}");
            }
        }
        foreach (var scene in ScenesInOrder().ToArray())
        {
            foreach (var root in scene.RootList.ToArray()) Destroy(root.SceneObject);
        }
        ProcessDestroys();
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBuffer.Count; i++)
            {
                var c = _startBuffer[i];
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                _runningVersion++;
                SafeCall(c, LifecyclePhase.Start);
            }
        }
        _startBuffer.Clear();
    }

    private PhaseList PhaseListOf(LifecyclePhase phase) => phase switch
    {
        LifecyclePhase.FixedUpdate => _fixedList,
        LifecyclePhase.Update => _updateList,
        _ => _lateList,
    };

    /// <summary>The components listed for a per-frame phase (those whose type overrides its call), in hierarchy order.</summary>
    internal IReadOnlyList<Component> PhaseListed(LifecyclePhase phase)
    {
        EnsurePhaseLists();
        return PhaseListOf(phase).Listed;
    }

    /// <summary>The components a per-frame phase would call now, in hierarchy order (for tests and diagnostics).</summary>
    internal IReadOnlyList<Component> PhaseRunning(LifecyclePhase phase)
    {
        EnsurePhaseLists();
        var list = PhaseListOf(phase);
        list.Refresh(_activationVersion, _runningVersion);
        var result = new List<Component>(list.RunningCount);
        for (int i = 0; i < list.RunningCount; i++) result.Add(list.Listed[list.Running[i]]);
        return result;
    }

    /// <summary>A component went to sleep in a phase or woke up: the running lists are made again before their next use.</summary>
    internal void OnPhaseSleepChanged() => _runningVersion++;

    // The phase lists are made from the ordered components at the start of a phase, never during one: a phase
    // walks its list as it was when the phase began, whatever its calls add, destroy or move.
    private void EnsurePhaseLists()
    {
        if (OrderStale) RebuildOrder();
        if (_phaseListsBuilt == _hierarchyVersion) return;
        _phaseListsBuilt = _hierarchyVersion;
        _fixedList.Clear();
        _updateList.Clear();
        _lateList.Clear();
        _gizmoList.Clear();
        foreach (var c in _allOrdered)
        {
            var traits = c.Traits;
            if (traits.HasFixedUpdate) _fixedList.Listed.Add(c);
            if (traits.HasUpdate) _updateList.Listed.Add(c);
            if (traits.HasLateUpdate) _lateList.Listed.Add(c);
            if (traits.HasGizmos) _gizmoList.Add(c);
        }
    }

    private void RunPhase(LifecyclePhase phase)
    {
        EnsurePhaseLists();
        var list = PhaseListOf(phase);
        if (list.Listed.Count == 0) return;
        list.Refresh(_activationVersion, _runningVersion);
        var walk = new PhaseWalk { Activation = _activationVersion, RunningVersion = _runningVersion };
        var previous = _callScene;
        while (true)
        {
            // SafeCall's work, with one guarded loop around the calls instead of a guarded call each: a
            // component's exception is logged as SafeCall logs it and the phase goes on with the next one.
            try
            {
                CallPhase(list, phase, ref walk);
                break;
            }
            catch (Exception e)
            {
                ReportException(e, list.Listed[walk.At], phase.ToString());
                if (!walk.WholeList && walk.Moved(this))
                {
                    walk.WholeList = true;
                    walk.Next = walk.At + 1;
                }
            }
            finally
            {
                _callScene = previous;
            }
        }
    }

    /// <summary>Where a phase's walk is: what the exception guard around <see cref="CallPhase"/> goes on from.</summary>
    private struct PhaseWalk
    {
        /// <summary>The next entry: of the running list, or of the whole list once <see cref="WholeList"/>.</summary>
        public int Next;

        /// <summary>Position in the whole list of the component called last.</summary>
        public int At;

        public bool WholeList;
        public long Activation;
        public long RunningVersion;

        /// <summary>Whether an activation, a start or a sleep change happened since the phase began.</summary>
        public readonly bool Moved(World w) => w._activationVersion != Activation || w._runningVersion != RunningVersion;
    }

    // The phase calls what the running list holds while nothing could make another listed component runnable.
    // Only an activation (an object switched on, a behaviour enabled) or a wake can, as no start pass runs inside
    // a phase; once a call does one of those, the rest of the phase walks the whole list as it was at the start,
    // testing each one at its turn, as if every listed component had been tested at its turn all along.
    private void CallPhase(PhaseList list, LifecyclePhase phase, ref PhaseWalk walk)
    {
        var listed = list.Listed;
        int bit = list.Bit;
        if (!walk.WholeList)
        {
            var running = list.Running;
            int n = list.RunningCount;
            for (int k = walk.Next; k < n; k++)
            {
                int at = running[k];
                var c = listed[at];
                if (!c.CalledIn(bit)) continue;
                walk.Next = k + 1;
                walk.At = at;
                var scene = c.CallScene;
                if (scene != _callScene) _callScene = scene;
                c.CallFrame(phase);
                if (walk.Moved(this))
                {
                    walk.WholeList = true;
                    walk.Next = at + 1;
                    break;
                }
            }
            if (!walk.WholeList) return;
        }
        int count = listed.Count;
        for (int i = walk.Next; i < count; i++)
        {
            var c = listed[i];
            if (!c.CalledIn(bit)) continue;
            walk.Next = i + 1;
            walk.At = i;
            var scene = c.CallScene;
            if (scene != _callScene) _callScene = scene;
            c.CallFrame(phase);
        }
    }

    /// <summary>
    /// The components listed for one per-frame phase, and of them the ones it would call: started, active and
    /// enabled, not asleep in the phase (as positions in the listed ones, in order). The running ones are worked
    /// out again when the listed ones, an activation, a start pass or a sleep changed; in between, a listed
    /// component that is not running cannot become runnable, as each of those changes moves a version.
    /// </summary>
    private sealed class PhaseList(LifecyclePhase phase)
    {
        public readonly List<Component> Listed = new();
        public readonly int Bit = Component.PhaseBit(phase);
        public int[] Running = new int[64];
        public int RunningCount;
        private bool _current;
        private long _activation = -1, _runningVersion = -1;

        public void Clear()
        {
            Listed.Clear();
            _current = false;
        }

        public void Refresh(long activation, long runningVersion)
        {
            if (_current && activation == _activation && runningVersion == _runningVersion) return;
            _current = true;
            _activation = activation;
            _runningVersion = runningVersion;
            if (Running.Length < Listed.Count) Running = new int[Math.Max(Listed.Count, Running.Length * 2)];
            int n = 0;
            for (int i = 0; i < Listed.Count; i++)
            {
                if (Listed[i].CalledIn(Bit)) Running[n++] = i;
            }
            RunningCount = n;
        }
    }

    /// <summary>The gizmo phase: every started, active and enabled component's gizmo calls, in hierarchy order.</summary>
    private void RunGizmos()
    {
        EnsurePhaseLists();
        var debug = DebugDrawing;
        debug.BeginPhase();
        int count = _gizmoList.Count;
        if (_phaseBuffer.Length < count) _phaseBuffer = new Component[Math.Max(count, _phaseBuffer.Length * 2)];
        _gizmoList.CopyTo(_phaseBuffer);
        for (int i = 0; i < count; i++)
        {
            var c = _phaseBuffer[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            SafeCall(c, LifecyclePhase.OnDrawGizmos);
            if (debug.IsSelected(c.SceneObject)) SafeCall(c, LifecyclePhase.OnDrawGizmosSelected);
        }
        Array.Clear(_phaseBuffer, 0, count);
        debug.EndPhase();
    }

    /// <summary>
    /// A number that changes whenever objects or components were added, removed or moved in the hierarchy
    /// since it was last read: what a component caches from a search of the world is current while it holds.
    /// </summary>
    public long HierarchyVersion
    {
        get
        {
            if (OrderStale) RebuildOrder();
            return _hierarchyVersion;
        }
    }

    /// <summary>How often the ordered list was built from the whole tree (for tests and diagnostics).</summary>
    internal long OrderRebuilds { get; private set; }

    private void RebuildOrder()
    {
        _orderDirty = false;
        _liveInMove = _moving > 0;
        _hierarchyVersion++;
        OrderRebuilds++;
        _allOrdered.Clear();
        // By index, in the order of ScenesInOrder: a rebuild after an activation allocates nothing.
        foreach (var root in PersistentScene.RootList) Collect(root);
        for (int i = 0; i < _scenes.Count; i++)
        {
            foreach (var root in _scenes[i].RootList) Collect(root);
        }
    }

    private void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.IsAlive) return;
        foreach (var c in o.ComponentList)
        {
            if (c is Transform || !c.IsAlive) continue;
            _allOrdered.Add(c);
        }
        foreach (var child in t.ChildList) Collect(child);
    }

    /// <summary>Tears down everything destroyed this frame (and whatever their OnDestroy destroys).</summary>
    internal void ProcessDestroys()
    {
        while (_pendingDestroys.Count > 0)
        {
            _destroyBuffer.Clear();
            _destroyBuffer.AddRange(_pendingDestroys);
            _pendingDestroys.Clear();
            foreach (var obj in _destroyBuffer)
            {
                switch (obj)
                {
                    case SceneObject so when !so.TornDown:
                        TearDown(so);
                        so.DetachFromHierarchy();
                        break;
                    case Component c when !c.TornDown:
                        TearDown(c);
                        c.SceneObject.RemoveComponent(c);
                        break;
                    default:
                        obj.TornDown = true;
                        break;
                }
            }
            _orderDirty = true;
        }
        _destroyBuffer.Clear();
    }

    private void TearDown(SceneObject so)
    {
        so.DestroyRequested = true;
        var comps = so.ComponentList.ToArray();
        foreach (var c in comps)
        {
            if (c is not Transform && !c.TornDown) TearDown(c);
        }
        foreach (var child in so.Transform.ChildList.ToArray())
        {
            if (!child.SceneObject.TornDown) TearDown(child.SceneObject);
        }
        so.Transform.DestroyRequested = true;
        so.Transform.TornDown = true;
        so.TornDown = true;
    }

    private void TearDown(Component c)
    {
        c.DestroyRequested = true;
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            SafeCall(c, LifecyclePhase.OnDisable);
        }
        if (c.Awoken) SafeCall(c, LifecyclePhase.OnDestroy);
        c.TornDown = true;
        c.DisposeOwned();
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
        }
        for (int i = 0; i < _modules.Count; i++) _modules[i].OnComponentDestroyed(c);
    }

    /// <summary>
    /// Every component the frame loop knows of (transforms aside), in hierarchy order: the scenes in order, each
    /// object's own components before its children's. It is the list the last hierarchy change built, current
    /// while <see cref="HierarchyVersion"/> holds; a component destroyed since is still in it (check
    /// <c>IsAlive</c>), and inactive ones are in it too. One pass over it answers several searches
    /// by type at once, where each <see cref="FindAll{T}(List{T}, bool)"/> walks the tree again.
    /// </summary>
    public IReadOnlyList<Component> Components
    {
        get
        {
            if (OrderStale) RebuildOrder();
            return _allOrdered;
        }
    }

    /// <summary>Number of live components the frame loop knows of (for diagnostics and benchmarks).</summary>
    public int ComponentCount
    {
        get
        {
            if (OrderStale) RebuildOrder();
            return _allOrdered.Count;
        }
    }
}
