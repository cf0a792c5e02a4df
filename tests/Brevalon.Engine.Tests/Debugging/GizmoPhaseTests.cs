/*
 * Checks when the gizmo phase calls a behaviour's drawing methods and what it leaves in
 * World.DebugDrawing.Shapes. Marker counts its calls and draws one line, plus a wire sphere when
 * selected. The tests step the host with drawing switched on or off, directly or by key, and
 * compare the counts and shapes after each stage.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Debugging;

public class GizmoPhaseTests : EngineTest
{
    private sealed class Marker : Behaviour
    {
        public int Calls;
        public int SelectedCalls;

        protected override void OnDrawGizmos()
        {
            Calls++;
            Gizmos.Color = Color.Red;
            Gizmos.DrawLine(Transform.Position, Transform.Position + Vector3.UnitY);
        }

        protected override void OnDrawGizmosSelected()
        {
            SelectedCalls++;
            Gizmos.DrawWireSphere(Transform.Position, 2f);
        }
    }

    [Fact]
    public void The_gizmo_phase_runs_only_with_debug_drawing_on_and_its_shapes_go_when_it_is_turned_off()
    {
        var marker = Make("Marker", typeof(Marker)).GetComponent<Marker>()!;
        marker.Transform.Position = new Vector3(1, 2, 3);
        // Drawn from outside the phase while drawing is off, so this line must leave no shape
        // either.
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);
        Host.Step(3);
        Assert.False(World.DebugDrawing.Enabled);
        Assert.Equal(0, marker.Calls);
        Assert.Empty(World.DebugDrawing.Shapes);

        World.DebugDrawing.Enabled = true;
        Host.Step(2);
        Assert.Equal(2, marker.Calls);
        // Two frames have drawn, yet one line is expected: the shapes are those of the latest
        // phase and do not pile up.
        Assert.Equal([GizmoShape.Line(new Vector3(1, 2, 3), new Vector3(1, 3, 3), Color.Red)], World.DebugDrawing.Shapes);
        Assert.Equal(0, marker.SelectedCalls);

        // The selected call reaches what is below the selection; the colour starts white again each phase.
        var parent = Make("Parent");
        // Keeping the world position leaves the marker at (1, 2, 3), which the sphere's centre
        // below relies on.
        marker.Transform.SetParent(parent.Transform, true);
        World.DebugDrawing.Selection = parent;
        Host.Step();
        Assert.Equal(1, marker.SelectedCalls);
        // Index 0 is the line from OnDrawGizmos. The sphere is red because the colour set there
        // still holds when the selected call runs.
        Assert.Equal(GizmoShape.Sphere(new Vector3(1, 2, 3), 2f, Color.Red, wire: true), World.DebugDrawing.Shapes[1]);

        marker.Enabled = false;
        Host.Step();
        Assert.Empty(World.DebugDrawing.Shapes);
        marker.Enabled = true;

        World.DebugDrawing.Enabled = false;
        // Checked before the next step, because turning drawing off must clear the shapes at once.
        Assert.Empty(World.DebugDrawing.Shapes);
        Host.Step();
        // Two calls from the first two enabled frames and one from the selected frame; the frames
        // with the marker or drawing off add none.
        Assert.Equal(3, marker.Calls);
    }

    [Fact]
    public void The_toggle_key_turns_debug_drawing_on_and_off_and_no_key_is_set_by_default()
    {
        Make("Marker", typeof(Marker));
        Host.Script.Key(World.Time.RealTimeSinceStart, Key.F3);
        Host.Step(3);
        Assert.False(World.DebugDrawing.Enabled);

        World.DebugDrawing.ToggleKey = Key.F3;
        Host.Script.Key(World.Time.RealTimeSinceStart, Key.F3);
        Host.Step(3);
        Assert.True(World.DebugDrawing.Enabled);
        Assert.Single(World.DebugDrawing.Shapes);
        Host.Script.Key(World.Time.RealTimeSinceStart, Key.F3);
        Host.Step(3);
        Assert.False(World.DebugDrawing.Enabled);
        Assert.Empty(World.DebugDrawing.Shapes);
    }
}
