using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Debug shapes for components to draw in their gizmo calls (<c>OnDrawGizmos</c>, <c>OnDrawGizmosSelected</c>):
/// lines and spheres in world space, in <see cref="Color"/>, recorded in the current world's
/// <see cref="DebugDrawing"/>. Outside the gizmo phase, or with no world, they do nothing.
/// </summary>
public static class Gizmos
{
    /// <summary>Whether the current world draws gizmos at all (its debug drawing is on).</summary>
    public static bool Enabled => World.Current?.DebugDrawing.Enabled ?? false;

    /// <summary>The colour of the shapes drawn next; white at the start of every gizmo phase.</summary>
    public static Color Color
    {
        get => World.Current?.DebugDrawing.CurrentColor ?? Color.White;
        set
        {
            if (World.Current is { } w) w.DebugDrawing.CurrentColor = value;
        }
    }

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        if (World.Current is { } w) w.DebugDrawing.Add(GizmoShape.Line(from, to, w.DebugDrawing.CurrentColor));
    }

    public static void DrawWireSphere(Vector3 center, float radius)
    {
        if (World.Current is { } w) w.DebugDrawing.Add(GizmoShape.Sphere(center, radius, w.DebugDrawing.CurrentColor, wire: true));
    }

    public static void DrawSphere(Vector3 center, float radius)
    {
        if (World.Current is { } w) w.DebugDrawing.Add(GizmoShape.Sphere(center, radius, w.DebugDrawing.CurrentColor, wire: false));
    }
}
