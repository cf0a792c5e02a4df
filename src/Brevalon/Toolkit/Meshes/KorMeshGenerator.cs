using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Meshes;

/// <summary>
/// Turns a polyline in the local X–Y plane into a thin extruded strip: the line is cut into runs wherever
/// its direction measure (<see cref="GetSlope"/>) changes by 0.1 or more, and each run becomes a closed box
/// 0.1 units wide (to the left of the run) from Z = 0.75 to a front jittered between 0.95 and 1 (drawn from
/// the world's <see cref="World.Random"/>). The mesh and the largest X go to <see cref="OnMeshGenerated"/>.
/// </summary>
public class KorMeshGenerator : Behaviour
{
    /// <summary>A change of the measure at least this large starts a new run.</summary>
    public const float RunThreshold = 0.1f;

    /// <summary>Width of a box across its run.</summary>
    public const float Width = 0.1f;

    public const float BackZ = 0.75f;

    public const float FrontMinZ = 0.95f;

    public const float FrontMaxZ = 1f;

    // Twelve triangles of one box (vertex numbers 0-7): the back face, the jittered front, then the four sides.
    private static readonly int[] s_box =
    [
        4, 5, 6, 4, 6, 7,
        2, 1, 0, 3, 2, 0,
        6, 2, 3, 7, 6, 3,
        1, 5, 4, 0, 1, 4,
        5, 1, 2, 6, 5, 2,
        3, 0, 4, 3, 4, 7,
    ];

    /// <summary>Raised once per <see cref="Generate"/> that built a mesh; without a handler the mesh is dropped.</summary>
    public event Action<KorMeshGeneratorMeshData>? OnMeshGenerated;

    /// <summary>Builds the strip for <paramref name="points"/> and raises <see cref="OnMeshGenerated"/>; fewer than two points build nothing.</summary>
    public void Generate(List<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) return;
        var vertices = new List<Vector3>(8 * points.Count);
        var triangles = new List<int>(36 * points.Count);
        var uv = new List<Vector2>();
        int boxes = 0;
        int a = 0;
        float c = GetSlope(points[0], points[1]);
        for (int i = 1; i < points.Count; i++)
        {
            float d = GetSlope(points[a], points[i]);
            if (MathF.Abs(d - c) < RunThreshold) continue;
            AddBox(points[a], points[i - 1], vertices);
            boxes++;
            a = i - 1;
            c = d;
        }
        AddBox(points[a], points[^1], vertices);
        boxes++;
        for (int box = 0; box < boxes; box++)
        {
            int b = 8 * box;
            foreach (int v in s_box) triangles.Add(b + v);
        }
        var mesh = new Mesh("Strip");
        mesh.Set(vertices.ToArray(), triangles.ToArray(), uv: uv.ToArray());
        float right = points[0].X;
        foreach (var p in points) right = MathF.Max(right, p.X);
        OnMeshGenerated?.Invoke(new KorMeshGeneratorMeshData { Mesh = mesh, RightMostPoint = right });
    }

    /// <summary>
    /// The direction measure of the run from <paramref name="p1"/> to <paramref name="p2"/>:
    /// p2.y - (p1.y / p2.x) - p1.x, the division taken first. It is not the geometric slope, and collinear
    /// points can differ in it. Where p2.x is 0 the quotient counts as 0: the measure stays a number, so a
    /// point on the Y axis neither poisons the runs after it nor starts one of its own by itself.
    /// </summary>
    private static float GetSlope(Vector2 p1, Vector2 p2)
    {
        float quotient = p2.X == 0f ? 0f : p1.Y / p2.X;
        return p2.Y - quotient - p1.X;
    }

    /// <summary><paramref name="p1"/> moved 0.1 units to the left of the run towards <paramref name="p2"/> (not moved when the two coincide).</summary>
    private static Vector2 GetNormal(Vector2 p1, Vector2 p2)
    {
        var d = p2 - p1;
        float len = d.Length();
        var u = len > 0f ? d / len : Vector2.Zero;
        return p1 + Width * new Vector2(-u.Y, u.X);
    }

    private void AddBox(Vector2 from, Vector2 to, List<Vector3> vertices)
    {
        var n = GetNormal(from, to);
        var m = to - from + n;
        var random = World.Random;
        vertices.Add(new Vector3(from, random.Range(FrontMinZ, FrontMaxZ)));
        vertices.Add(new Vector3(n, random.Range(FrontMinZ, FrontMaxZ)));
        vertices.Add(new Vector3(m, random.Range(FrontMinZ, FrontMaxZ)));
        vertices.Add(new Vector3(to, random.Range(FrontMinZ, FrontMaxZ)));
        vertices.Add(new Vector3(from, BackZ));
        vertices.Add(new Vector3(n, BackZ));
        vertices.Add(new Vector3(m, BackZ));
        vertices.Add(new Vector3(to, BackZ));
    }
}
