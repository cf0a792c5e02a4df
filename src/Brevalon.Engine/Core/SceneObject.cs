namespace Brevalon.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> ComponentList = new(4);

    /// <summary>
    /// The contact calls (one bit per <see cref="ContactCallback"/>) that some component in
    /// <see cref="ComponentList"/> overrides, enabled or not: the physics sends a call to this object only when
    /// its bit is set. Kept with the list: added to with each component, worked out again when one leaves.
    /// </summary>
    internal int ContactCalls;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    private string _tag = DefaultTag;

    /// <summary>Creates a root object in the current world's active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(World.RequireCurrent(), name, null) { }

    /// <summary>Creates a root object in <paramref name="scene"/> (or the world's active scene).</summary>
    public SceneObject(World world, string name, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Scene = scene ?? world.ActiveScene;
        if (!Scene.IsLoaded) throw new InvalidOperationException($"Cannot create '{name}' in unloaded scene '{Scene.Name}'.");
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Scene.RootList.Add(Transform);
        _activeInHierarchy = true;
        world.OnObjectCreated(this);
    }

    public World World { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>Removes a torn-down component from the list (the world's destroy pass).</summary>
    internal void RemoveComponent(Component c)
    {
        ComponentList.Remove(c);
        int calls = 0;
        for (int i = 0; i < ComponentList.Count; i++) calls |= ComponentList[i].Traits.ContactCalls;
        ContactCalls = calls;
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Switches the object on or off; components below get OnEnable/OnDisable as their state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Components in order; the transform first.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create '{type.FullName}'."));
        return AddComponent(c);
    }

    private Component AddComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        c.Attach(this);
        ComponentList.Add(c);
        ContactCalls |= c.Traits.ContactCalls;
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>First live component of type <typeparamref name="T"/> (a class or an interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && list[i].IsAlive) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (c.IsAlive && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Appends this object's live components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && c.IsAlive) results.Add(t);
        }
    }

    /// <summary>First T on this object or below it, depth first in sibling order; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !_activeInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !_activeInHierarchy)) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this object or above it; inactive objects skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.IsAlive || (!includeInactive && !o._activeInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.IsAlive || (!includeInactive && !o._activeInHierarchy)) continue;
            o.GetComponents(result);
        }
        return result.ToArray();
    }

    /// <summary>Path of names from the scene root, separated by '/'.</summary>
    public string GetPath()
    {
        var parts = new List<string>();
        for (var t = Transform; t is not null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    internal void DetachFromHierarchy()
    {
        var parent = Transform.Parent;
        if (parent is not null) parent.ChildList.Remove(Transform);
        else Scene.RootList.Remove(Transform);
        Transform.SetParentInternal(null);
    }

    /// <summary>Called after the transform got its new parent (already in the parent's child list).</summary>
    internal void AttachToHierarchy(Scene scene)
    {
        if (Transform.Parent is null) scene.RootList.Add(Transform);
        var from = Scene;
        SetSceneRecursive(scene);
        if (from != scene) PhysicsWorld.Rehome(this, from);
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        World.OnObjectActivationChanged(this, now);
        var children = Transform.ChildList;
        int count = children.Count;
        if (count == 0) return;
        // A copy, as activation calls may re-parent; its array is borrowed, so switching objects allocates nothing.
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++) copy[i].SceneObject.RefreshActiveInHierarchy();
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Transform>.Shared.Return(copy);
        }
    }
}
