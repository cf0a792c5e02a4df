using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// The current world's physics (<see cref="PhysicsWorld"/>), for game code that uses it the familiar static way.
/// Using it adds the physics module to the world if it has none yet.
/// </summary>
/// <remarks>
/// Called from a component's own code (its lifecycle calls, contact calls, routines and invoked methods), every
/// member works on the physics of that component's scene: the scene's own world when it was loaded with
/// <see cref="LocalPhysicsMode.Physics3D"/>, else the shared one. Called from anywhere else (the host, tween
/// callbacks, reactive subscribers, button listeners) it works on the shared world; such code reaches a local
/// world through <see cref="Scene.Physics"/>.
/// </remarks>
public static class Physics
{
    /// <summary>The layer mask of every layer.</summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld Module => World.RequireCurrent().CallingPhysics;

    /// <summary>World gravity (default (0, -9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => Module.Gravity;
        set => Module.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they are not told (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => Module.QueriesHitTriggers;
        set => Module.QueriesHitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Module.OverlapSphere(position, radius, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc"/>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Module.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>True if the ray hits anything; see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; see <see cref="Collider.ClosestPoint"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.ClosestPoint(point);
    }

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Module.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreLayerCollision"/>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Module.GetIgnoreLayerCollision(layer1, layer2);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => Module.SyncTransforms();
}
