using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Gizmos;

/// <summary>
/// A sphere of <see cref="Radius"/> around the object's current position, wire or solid. <see cref="Center"/>
/// holds the position of the last drawing; with a radius of 0 or less nothing is drawn and it stays as it was.
/// </summary>
public class KorSphereGizmosDrawer : KorGizmosDrawerBase
{
    [Authored]
    private bool _isWireframe = true;

    [Authored]
    private Color _color = Color.Green;

    [Authored]
    private Vector3 _center;

    [Authored]
    private float _radius;

    public bool IsWireframe { get => _isWireframe; set => _isWireframe = value; }

    public Color Color { get => _color; set => _color = value; }

    public float Radius { get => _radius; set => _radius = value; }

    public Vector3 Center { get => _center; set => _center = value; }

    protected override void OnGizmos()
    {
        if (!(Radius > 0f)) return;
        Engine.Gizmos.Color = _color;
        Center = Transform.Position;
        DrawSphere(Center, Radius);
    }

    /// <summary>A wire sphere when <see cref="IsWireframe"/>, a solid one otherwise.</summary>
    public virtual void DrawSphere(Vector3 center, float radius)
    {
        if (IsWireframe) Engine.Gizmos.DrawWireSphere(center, radius);
        else Engine.Gizmos.DrawSphere(center, radius);
    }
}
