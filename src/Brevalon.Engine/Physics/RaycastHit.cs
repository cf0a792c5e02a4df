using System.Numerics;

namespace Brevalon.Engine;

/// <summary>What a ray cast hit.</summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">World point of the hit.</param>
/// <param name="Normal">Surface normal at the hit.</param>
/// <param name="Distance">Distance from the ray's origin to the hit.</param>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
