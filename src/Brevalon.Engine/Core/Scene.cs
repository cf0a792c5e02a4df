namespace Brevalon.Engine;

/// <summary>A loaded scene: an ordered list of root scene objects.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();
    private static int s_nextHandle;

    internal Scene(World world, string name, string path, int buildIndex, bool isPersistent = false)
    {
        World = world;
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        IsPersistent = isPersistent;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public World World { get; }

    /// <summary>File name without extensions, or the name given when it was created in code.</summary>
    public string Name { get; }

    /// <summary>The path as the build list names it; empty for scenes made in code.</summary>
    public string Path { get; }

    /// <summary>Position in the build list; -1 for scenes not in it.</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per loaded instance: loading the same file twice gives two handles.</summary>
    public int Handle { get; }

    /// <summary>True for the world's scene of objects kept alive across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True from creation until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => RootList.Count;

    /// <summary>Whether the scene was loaded with a physics world of its own.</summary>
    public LocalPhysicsMode LocalPhysicsMode => LocalPhysics is null ? LocalPhysicsMode.None : LocalPhysicsMode.Physics3D;

    /// <summary>
    /// The physics the scene's bodies live in, for queries and settings: the scene's own physics world when it
    /// was loaded with <see cref="LocalPhysicsMode.Physics3D"/>, otherwise the world's shared one (added when
    /// missing). A local world stays readable after the scene is unloaded, but it is ended and answers no query.
    /// </summary>
    public PhysicsWorld Physics => LocalPhysics ?? World.GetOrAddModule<PhysicsWorld>();

    /// <summary>The scene's own physics world, or null when it shares the world's.</summary>
    internal PhysicsWorld? LocalPhysics { get; set; }

    /// <summary>Live root objects in order.</summary>
    public SceneObject[] GetRootObjects()
    {
        var result = new List<SceneObject>(RootList.Count);
        foreach (var t in RootList)
        {
            if (t.IsAlive) result.Add(t.SceneObject);
        }
        return result.ToArray();
    }

    /// <summary>Live root objects appended to <paramref name="results"/> (no allocation).</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var t in RootList)
        {
            if (t.IsAlive) results.Add(t.SceneObject);
        }
    }

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";
}
