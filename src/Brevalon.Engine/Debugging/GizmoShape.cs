using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// One debug shape in world space: a line from <see cref="A"/> to <see cref="B"/>, or a sphere (wire or solid)
/// around <see cref="A"/> with <see cref="Radius"/>.
/// </summary>
public readonly record struct GizmoShape(GizmoShapeKind Kind, Vector3 A, Vector3 B, float Radius, Color Color)
{
    public static GizmoShape Line(Vector3 from, Vector3 to, Color color) => new(GizmoShapeKind.Line, from, to, 0f, color);

    public static GizmoShape Sphere(Vector3 center, float radius, Color color, bool wire)
        => new(wire ? GizmoShapeKind.WireSphere : GizmoShapeKind.Sphere, center, center, radius, color);
}
