using Brevalon.Engine;
using Brevalon.Toolkit.Gizmos;

namespace Brevalon.Game;

/// <summary>
/// Hands the predicted throw (the points of the projector's line) to a last-positions drawer, so that with
/// debug drawing on the path shows through walls and furniture. It runs only in the gizmo phase; put it
/// before the drawer on the object, so the drawer draws this frame's points.
/// </summary>
public class ProjectionGizmos : Behaviour
{
    [Authored]
    private LineRenderer? line = null;

    [Authored]
    private KorLastPositionsLineGizmosDrawer? drawer = null;

    public LineRenderer? Line { get => line; set => line = value; }

    public KorLastPositionsLineGizmosDrawer? Drawer { get => drawer; set => drawer = value; }

    protected override void OnDrawGizmos()
    {
        if (!line.IsAlive() || !drawer.IsAlive()) return;
        var points = drawer!.LastPositions;
        points.Clear();
        int n = line!.PositionCount;
        for (int i = 0; i < n; i++) points.Add(line.WorldPosition(i));
    }
}
