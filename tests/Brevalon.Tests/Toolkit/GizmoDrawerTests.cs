/*
 * Checks the gizmo drawers through the list of shapes that the world's debug drawing records. A
 * test builds its drawers, sets the debug drawing switches, steps the host and reads
 * World.DebugDrawing.Shapes. The step is needed because the drawers add their shapes while a frame
 * runs. The shared helper puts four drawers on one object, and the flag test and the defaults test
 * build their own.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Gizmos;

namespace Brevalon.Tests.Toolkit;

public class GizmoDrawerTests : GameTest
{
    /// <summary>
    /// Offset from a box centre to either end of its vertical line. The box drawer goes this far
    /// both ways, while the posts drawer goes only upwards, from (5, 0, 5) to (5, 1000, 5).
    /// </summary>
    private static readonly Vector3 Up = new(0, 1000, 0);

    /// <summary>One object carrying the four drawers, set to draw at all times.</summary>
    private (KorBoxColliderBoundsCenterGizmos Box, KorLastPositionsLineGizmosDrawer Trail, KorLineDrawerOnPositionsGizmos Posts, KorSphereGizmosDrawer Sphere) Drawers()
    {
        var o = Make("Drawn");
        o.Transform.Position = new Vector3(2, 0, 0);
        var collider = o.AddComponent<BoxCollider>();
        // The centre is local to the object: (2, 0, 0) plus (0, 1, 0) gives the world centre (2,
        // 1, 0) that the line is expected to pass through.
        collider.Center = new Vector3(0, 1, 0);
        var box = o.AddComponent<KorBoxColliderBoundsCenterGizmos>();
        box.BoxCollider = collider;
        var trail = o.AddComponent<KorLastPositionsLineGizmosDrawer>();
        // Three positions make two segments, each joining a position to the next.
        trail.LastPositions.AddRange([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        var posts = o.AddComponent<KorLineDrawerOnPositionsGizmos>();
        posts.Positions = [new Vector3(5, 0, 5)];
        var sphere = o.AddComponent<KorSphereGizmosDrawer>();
        sphere.Radius = 0.5f;
        // This flag starts out true and nothing is selected here, so without this line the drawers
        // would stay silent.
        foreach (var d in o.GetComponents<KorGizmosDrawerBase>()) d.IsDrawGizmosWhenSelected = false;
        return (box, trail, posts, sphere);
    }

    [Fact]
    public void With_debug_drawing_off_nothing_is_recorded_and_with_it_on_every_drawer_draws_its_shapes()
    {
        var (_, _, _, sphere) = Drawers();
        Host.Step(3);
        Assert.Empty(World.DebugDrawing.Shapes);
        // The object stands at (2, 0, 0), so a centre still at zero shows that the drawer takes
        // its centre in only when it draws.
        Assert.Equal(Vector3.Zero, sphere.Center);

        World.DebugDrawing.Enabled = true;
        Host.Step();
        var p = new Vector3(2, 1, 0);
        // The comparison is ordered: shapes come in the order in which the drawers were added to
        // the object.
        Assert.Equal(
            [
                GizmoShape.Line(p - Up, p + Up, Color.Red),
                GizmoShape.Line(Vector3.Zero, Vector3.UnitX, Color.Blue),
                GizmoShape.Line(Vector3.UnitX, Vector3.UnitZ, Color.Blue),
                GizmoShape.Line(new Vector3(5, 0, 5), new Vector3(5, 1000, 5), Color.Red),
                GizmoShape.Sphere(new Vector3(2, 0, 0), 0.5f, Color.Green, wire: true),
            ],
            World.DebugDrawing.Shapes);
        Assert.Equal(new Vector3(2, 0, 0), sphere.Center);

        sphere.IsWireframe = false;
        Host.Step();
        // The sphere drawer was added last, so its shape is the last one recorded.
        Assert.Equal(GizmoShapeKind.Sphere, World.DebugDrawing.Shapes[^1].Kind);
    }

    [Fact]
    public void Drawers_with_nothing_to_draw_draw_nothing_and_a_zero_radius_keeps_the_centre()
    {
        var (box, trail, posts, sphere) = Drawers();
        box.BoxCollider = null;
        // One position has no neighbour to be joined to, so it yields no segment.
        trail.LastPositions = [Vector3.One];
        posts.Positions = [];
        sphere.Radius = 0f;
        // Differs from the object's position (2, 0, 0), so a drawer that updated its centre
        // despite the zero radius would be noticed.
        sphere.Center = new Vector3(9, 9, 9);
        World.DebugDrawing.Enabled = true;
        Host.Step();
        Assert.Empty(World.DebugDrawing.Shapes);
        posts.Positions = null;
        trail.LastPositions = null!;
        Host.Step();
        Assert.Empty(World.DebugDrawing.Shapes);
        Assert.Equal(new Vector3(9, 9, 9), sphere.Center);
    }

    /// <summary>
    /// A shape appears when draw is true and either whenSelected is false or the object is
    /// selected. Row one has draw and whenSelected but no selection, so it expects 0; the last row
    /// is selected but has draw off, so it also expects 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0)]
    [InlineData(true, true, true, 1)]
    [InlineData(true, false, false, 1)]
    [InlineData(false, false, false, 0)]
    [InlineData(false, true, true, 0)]
    public void The_two_flags_decide_between_always_only_when_selected_and_never(bool draw, bool whenSelected, bool selected, int shapes)
    {
        var o = Make("Ball");
        var sphere = o.AddComponent<KorSphereGizmosDrawer>();
        sphere.Radius = 1f;
        sphere.IsDrawGizmos = draw;
        sphere.IsDrawGizmosWhenSelected = whenSelected;
        World.DebugDrawing.Enabled = true;
        if (selected) World.DebugDrawing.Selection = o;
        Host.Step();
        Assert.Equal(shapes, World.DebugDrawing.Shapes.Count);
    }

    [Fact]
    public void The_defaults_are_the_documented_ones()
    {
        var o = Make("Defaults");
        var sphere = o.AddComponent<KorSphereGizmosDrawer>();
        Assert.True(sphere.IsDrawGizmos);
        // With both flags true, a fresh drawer shows itself only while its object is selected.
        Assert.True(sphere.IsDrawGizmosWhenSelected);
        Assert.True(sphere.IsWireframe);
        Assert.Equal(Color.Green, sphere.Color);
        Assert.Equal(0f, sphere.Radius);
        Assert.Equal(Color.Red, o.AddComponent<KorBoxColliderBoundsCenterGizmos>().Color);
        Assert.Equal(Color.Red, o.AddComponent<KorLineDrawerOnPositionsGizmos>().Color);
        Assert.Empty(o.AddComponent<KorLastPositionsLineGizmosDrawer>().LastPositions);
    }
}
