using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Gizmos;

/// <summary>For every point of <c>positions</c>, a line 1000 units straight up from it.</summary>
public class KorLineDrawerOnPositionsGizmos : KorGizmosDrawerBase
{
    [Authored]
    private Color color = Color.Red;

    [Authored]
    private Vector3[]? positions = null;

    public Color Color { get => color; set => color = value; }

    /// <summary>The points lines rise from; null draws nothing.</summary>
    public Vector3[]? Positions { get => positions; set => positions = value; }

    protected override void OnGizmos()
    {
        if (positions is null) return;
        Engine.Gizmos.Color = color;
        foreach (var p in positions) Engine.Gizmos.DrawLine(p, p + new Vector3(0f, 1000f, 0f));
    }
}
