/*
 * Marks a box collider's centre with a debug line, drawn only when the base class's flags let it
 * call OnGizmos.
 */
using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Gizmos;

/// <summary>A vertical line 2000 units long through the world position of a box collider's centre.</summary>
public class KorBoxColliderBoundsCenterGizmos : KorGizmosDrawerBase
{
    [Authored]
    private Color color = Color.Red;

    [Authored]
    private BoxCollider? boxCollider = null;

    public Color Color { get => color; set => color = value; }

    public BoxCollider? BoxCollider { get => boxCollider; set => boxCollider = value; }

    protected override void OnGizmos()
    {
        if (!boxCollider.IsAlive()) return;
        // The centre goes through this drawer's own Transform, not one read from the collider.
        var p = Transform.TransformPoint(boxCollider!.Center);
        Engine.Gizmos.Color = color;
        // Offsets run along world Y: a centre at height 2 gives a line from -998 to 1002.
        Engine.Gizmos.DrawLine(p - new Vector3(0f, 1000f, 0f), p + new Vector3(0f, 1000f, 0f));
    }
}
