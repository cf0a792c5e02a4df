using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// What a collision callback tells one side about the other: the other collider, its object and rigid body,
/// the contact points and the relative velocity.
/// </summary>
/// <remarks>
/// The physics reuses one instance per contact pair and side for the whole life of the contact: read what
/// you need inside the callback (keep the colliders, copy the points), do not keep the object itself.
/// </remarks>
public sealed class Collision
{
    internal readonly ContactPoint[] Buffer = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider of the receiving side (useful when a body's callbacks come from a child's collider).</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>
    /// Velocity of this side relative to the other (this minus other), as the two bodies moved before the
    /// step that reported the contact; zero for two still bodies.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points (1 to 4; 0 in an exit call).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The contact points of this step.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => Buffer.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points.");
        return Buffer[index];
    }
}
