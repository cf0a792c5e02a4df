/*
 * Checks the generator that turns a polyline into a mesh of boxes, and the component that shows
 * such a mesh in a renderer. Generate hands its result to OnMeshGenerated, so the helper
 * subscribes a list and the tests read the meshes from it. The depth of the front vertices comes
 * from the world's random source, which is why some tests reseed it or accept a range.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Meshes;

namespace Brevalon.Tests.Toolkit;

public class StripMeshTests : GameTest
{
    /// <summary>
    /// Holds the results of all generators built by the helper, in call order, so the tests pick a
    /// result by its index.
    /// </summary>
    private readonly List<KorMeshGeneratorMeshData> _made = new();

    private KorMeshGenerator Generator()
    {
        var g = Make("strip").AddComponent<KorMeshGenerator>();
        g.OnMeshGenerated += _made.Add;
        return g;
    }

    /// <summary>
    /// Being collinear does not decide the cut: three points on y = 2x give two boxes, while four
    /// points along the X axis give one. No row has more boxes than segments.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Runs => new()
    {
        // case, points, boxes
        { "two points", [new(0, 0), new(2, 0)], 1 },
        { "collinear, but the measure changes", [new(1, 2), new(2, 4), new(3, 6)], 2 },
        { "a straight run along +X", [new(1, 0), new(2, 0), new(3, 0), new(4, 0)], 1 },
        { "a corner", [new(1, 0), new(2, 0), new(2, 3)], 2 },
        { "through x = 0 with y = 0", [new(-1, 0), new(0, 0), new(1, 0)], 1 },
        { "through x = 0 with y = 2", [new(-2, 2), new(0, 2), new(1, 2), new(2, 2)], 3 },
        { "a repeated point", [new(1, 1), new(1, 1), new(3, 1)], 2 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Runs_cut_where_the_measure_changes_give_8_vertices_and_36_indices_each(string name, Vector2[] points, int boxes)
    {
        Generator().Generate([.. points]);
        var mesh = Assert.Single(_made).Mesh!;
        Assert.True(boxes == mesh.VertexCount / 8, $"{name}: {mesh.VertexCount / 8} boxes");
        Assert.Equal(8 * boxes, mesh.VertexCount);
        // A box has 6 faces of 2 triangles with 3 indices each, which makes 36.
        Assert.Equal(36 * boxes, mesh.Triangles.Length);
        Assert.Empty(mesh.Uv);
        // The rows with x = 0 and with a repeated point are there because a division by zero would
        // leave NaN or infinity in the vertices.
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{name}: {v}"));
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Fact]
    public void A_box_lies_to_the_left_of_its_run_with_a_jittered_front()
    {
        Generator().Generate([new(0, 0), new(2, 0)]);
        var v = _made[0].Mesh!.Vertices;
        // The corners run start, start offset, end offset, end. The run goes along +X, so its left
        // is +Y, and the offset is 0.1.
        Assert.Equal([new Vector2(0, 0), new Vector2(0, 0.1f), new Vector2(2, 0.1f), new Vector2(2, 0)], v.Take(4).Select(p => new Vector2(p.X, p.Y)));
        Assert.Equal(v.Take(4).Select(p => new Vector2(p.X, p.Y)), v.Skip(4).Select(p => new Vector2(p.X, p.Y)));
        // Only the front four are jittered in depth, between 0.95 and 1; the back four lie flat at
        // 0.75.
        Assert.All(v.Take(4), p => Assert.InRange(p.Z, 0.95f, 1f));
        Assert.All(v.Skip(4), p => Assert.Equal(0.75f, p.Z));
        // The first two triangles are the back face, 4 to 7, and the next two the front face, 0 to
        // 3, wound the other way so that the two faces look in opposite directions.
        Assert.Equal([4, 5, 6, 4, 6, 7, 2, 1, 0, 3, 2, 0], _made[0].Mesh!.Triangles.Take(12));
    }

    [Fact]
    public void The_first_box_runs_to_the_point_before_the_change_and_the_last_from_it()
    {
        Generator().Generate([new(1, 2), new(2, 4), new(3, 6)]);
        var v = _made[0].Mesh!.Vertices;
        // Vertex 0 is the start of a box's run and vertex 3 its end; the second box has the same
        // corners 8 further on, at 8 and 11.
        Assert.Equal((new Vector2(1, 2), new Vector2(2, 4)), (new Vector2(v[0].X, v[0].Y), new Vector2(v[3].X, v[3].Y)));
        Assert.Equal((new Vector2(2, 4), new Vector2(3, 6)), (new Vector2(v[8].X, v[8].Y), new Vector2(v[11].X, v[11].Y)));
        // The first box takes 36 indices, and those of the second are the same pattern raised by
        // 8, so 4, 5, 6 become 12, 13, 14.
        Assert.Equal([12, 13, 14, 12, 14, 15], _made[0].Mesh!.Triangles.Skip(36).Take(6));
    }

    [Fact]
    public void RightMostPoint_jitter_and_too_few_points()
    {
        var g = Generator();
        g.Generate([new(3, 0), new(5, 1), new(4, 2)]);
        // The greatest X of the points, here of the middle one, not the X of the last point.
        Assert.Equal(5f, _made[0].RightMostPoint);

        World.Random.Reseed(1);
        g.Generate([new(0, 0), new(2, 0)]);
        g.Generate([new(0, 0), new(2, 0)]);
        var (a, b) = (_made[1].Mesh!.Vertices, _made[2].Mesh!.Vertices);
        Assert.Equal(a.Select(p => (p.X, p.Y)), b.Select(p => (p.X, p.Y)));
        // The same points give the same outline, but each call draws new random depths.
        Assert.NotEqual(a.Select(p => p.Z), b.Select(p => p.Z));

        // Going back to the seed makes this mesh equal, depths included, to the first one made
        // after the earlier reseed.
        World.Random.Reseed(1);
        g.Generate([new(0, 0), new(2, 0)]);
        Assert.Equal(a, _made[3].Mesh!.Vertices);

        g.Generate([new(1, 1)]);
        g.Generate([]);
        // One, two and one more meshes make four; the calls with one point and with none raise no
        // event.
        Assert.Equal(4, _made.Count);
        // This generator has no subscriber, so the call must get through without a handler.
        Make("quiet").AddComponent<KorMeshGenerator>().Generate([new(0, 0), new(1, 1)]);
    }

    [Fact]
    public void A_polyline_strip_shows_its_mesh_in_its_renderer()
    {
        var o = Make("shelf");
        // The points must be set before activation, which is when the strip builds its mesh. The
        // corner then gives two boxes, hence 16 vertices.
        o.SetActive(false);
        var strip = o.AddComponent<KorPolylineStrip>();
        strip.points = [new(0, 0), new(3, 0), new(3, 2)];
        o.SetActive(true);
        var mesh = o.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(3f, strip.RightMostPoint);
    }
}
