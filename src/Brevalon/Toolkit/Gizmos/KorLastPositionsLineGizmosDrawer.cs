using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Gizmos;

/// <summary>A polyline through <see cref="LastPositions"/>: a line from each entry to the next.</summary>
public class KorLastPositionsLineGizmosDrawer : KorGizmosDrawerBase
{
    [Authored]
    private Color _color = Color.Blue;

    [Authored]
    private List<Vector3> lastPositions = new();

    /// <summary>The points to join, in order; whoever uses the drawer fills them (a null list is taken as empty).</summary>
    public List<Vector3> LastPositions { get => lastPositions; set => lastPositions = value ?? new List<Vector3>(); }

    protected override void OnGizmos()
    {
        var points = LastPositions;
        if (points is null || points.Count < 2) return;
        Engine.Gizmos.Color = _color;
        for (int i = 0; i < points.Count - 1; i++) Engine.Gizmos.DrawLine(points[i], points[i + 1]);
    }
}
