namespace Brevalon.Engine;

/// <summary>
/// Base of everything the world owns and can destroy: scene objects, components and data assets.
/// </summary>
/// <remarks>
/// Liveness is explicit: <see cref="IsAlive"/> (or the null-safe extension
/// <see cref="EngineObjectExtensions.IsAlive(EngineObject?)"/>) is false from the moment
/// <see cref="Destroy(EngineObject?)"/> is called. The object itself stays intact until the end of the
/// frame, when the world tears it down, so code that still holds it may read it safely.
/// Equality is reference equality; nothing is overloaded.
/// </remarks>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>A process-unique id, stable for the life of the object.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>The object's name. Components answer with their scene object's name.</summary>
    public virtual string Name { get; set; } = string.Empty;

    internal bool DestroyRequested;
    internal bool TornDown;

    /// <summary>False once destruction was requested (even before the end-of-frame teardown).</summary>
    public bool IsAlive => !DestroyRequested && !TornDown;

    /// <summary>Requests destruction at the end of the current frame. Null and dead objects are ignored.</summary>
    public static void Destroy(EngineObject? obj) => World.RequireCurrent().Destroy(obj);

    /// <summary>Requests destruction after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => World.RequireCurrent().Destroy(obj, delaySeconds);

    /// <summary>Clones <paramref name="original"/> and its children into the active scene (or under
    /// <paramref name="parent"/>); references inside the cloned tree point into the clone.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = true)
        => World.RequireCurrent().Instantiate(original, parent, worldPositionStays);

    /// <summary>Clones the object of <paramref name="original"/> and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = true) where T : Component
        => World.RequireCurrent().Instantiate(original, parent, worldPositionStays);

    /// <summary>Clones <paramref name="original"/> placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var clone = World.RequireCurrent().Instantiate(original, parent, true);
        clone.Transform.SetPositionAndRotation(position, rotation);
        return clone;
    }

    /// <summary>Keeps a root scene object (or the root of a component's object) alive across single scene loads.</summary>
    public static void KeepAliveAcrossLoads(EngineObject obj) => World.RequireCurrent().KeepAliveAcrossLoads(obj);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
