namespace Brevalon.Engine;

/// <summary>What a recorded debug shape is.</summary>
public enum GizmoShapeKind
{
    Line,
    WireSphere,
    Sphere,
}
