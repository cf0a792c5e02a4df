/*
 * Checks meshes and the renderers that draw them: the shape of the built-in primitives, validation
 * in a hand-built mesh, shared against private materials, line points and blends, and the pose
 * drawn between fixed steps. Most results are read straight after a property is set; the
 * interpolation test alone has to step the host, with StepMover giving it a steady movement to
 * measure against.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Rendering;

public class MeshAndRendererTests : EngineTest
{
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    public void Primitives_wind_clockwise_seen_from_outside_and_have_unit_sizes(PrimitiveType type)
    {
        var m = PrimitiveMeshes.Get(type);
        var v = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges taken in index order points to the side from which
            // the triangle counts as front-facing, so its dot product with the outward direction
            // must be positive.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no reliable direction, so it is left out of the
            // check.
            if (face.LengthSquared() < 1e-12f) continue;
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Convex shapes centred on the origin: outward is away from the centre (up, for the plane).
            var outward = type == PrimitiveType.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {i / 3} faces inwards");
        }
        // The default arm covers the capsule and the cylinder, which are both twice as tall as
        // they are wide.
        var expected = type switch
        {
            PrimitiveType.Box => new Vector3(1, 1, 1),
            PrimitiveType.Sphere => new Vector3(1, 1, 1),
            PrimitiveType.Plane => new Vector3(10, 0, 10),
            _ => new Vector3(1, 2, 1),
        };
        Assert.True(Vector3.Distance(expected, m.Bounds.Size) < 1e-3f, $"{type} is {m.Bounds.Size}");
        Assert.Equal(m.VertexCount, m.Normals.Length);
    }

    [Fact]
    public void A_mesh_built_in_code_checks_its_indices_and_bumps_its_version()
    {
        var m = new Mesh("Strip");
        m.Set([new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1)], [0, 1, 2]);
        // No normals were passed in, so this one comes from the triangle: edges (0,0,1) and
        // (1,0,1) have the cross product (0,1,0).
        Assert.Equal(Vector3.UnitY, m.Normals[0]);
        int version = m.Version;
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var e = Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1, 3]);
        Assert.Contains("index 3", e.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
        // New vertices keep the earlier triangle list, and the bounds must follow them: the size
        // goes from 1 to 2 on X and Z.
        m.Vertices = [new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 2)];
        Assert.True(m.Version > version);
        Assert.Equal(new Vector3(2, 0, 2), m.Bounds.Size);

        // With no mesh assigned the renderer still has something to draw; an assigned mesh is then
        // used as it is, not copied.
        var r = Make("Road").AddComponent<MeshRenderer>();
        Assert.NotNull(r.DrawnMesh);
        r.Mesh = m;
        Assert.Same(m, r.DrawnMesh);
    }

    [Fact]
    public void Material_instance_is_a_private_copy_made_on_first_read()
    {
        var shared = new Material(Color.Red, Material.LitShader, "Chair");
        var a = Make("A").AddComponent<MeshRenderer>();
        var b = Make("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        Assert.Same(shared, a.DrawnMaterial);

        // Reading Material makes the copy, so the blue lands on A's own material while B goes on
        // drawing the shared red one.
        a.Material.Color = Color.Blue;
        Assert.True(a.HasInstanceMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.DrawnMaterial.Color);
        // A change to the shared material after the copy reaches B but no longer A.
        shared.Shader = Material.TransparentShader;
        Assert.Equal(Material.LitShader, a.DrawnMaterial.Shader);
        Assert.True(b.DrawnMaterial.IsTransparent);

        // Authored colour and shader make the shared material when none is given.
        var c = Make("C").AddComponent<MeshRenderer>();
        c.color = Color.Green;
        c.shader = Material.UnlitShader;
        Assert.Equal((Color.Green, Material.UnlitShader), (c.SharedMaterial.Color, c.SharedMaterial.Shader));
    }

    [Fact]
    public void Line_keeps_its_points_when_the_count_changes_and_blends_colours_and_widths()
    {
        var line = Make("Path").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        // Four points are given for a count of three; the fourth is dropped and the count stays.
        line.SetPositions(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0) });
        Assert.Equal(new Vector3(3, 0, 0), line.GetPosition(2));
        // Shrinking to one and growing to two keeps point 0, but point 1 comes back as zero, not
        // as its earlier (2,0,0).
        line.PositionCount = 1;
        line.PositionCount = 2;
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);

        line.startColor = Color.Black;
        line.endColor = Color.White;
        line.startWidth = 0.2f;
        line.endWidth = 0f;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), line.ColorAt(0.5f));
        Assert.Equal(0.1f, line.WidthAt(0.5f), 5);

        // In local space the object's position is added: (1,0,0) + (0,5,0) = (1,5,0).
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), line.WorldPosition(0));
    }

    [Fact]
    public void Interpolated_pose_lies_between_the_last_two_fixed_steps()
    {
        World.Settings.FixedDeltaTime = 0.05f;
        var r = Make("Body").AddComponent<MeshRenderer>();
        r.interpolate = true;
        r.SceneObject.AddComponent<StepMover>();
        // The mover advances 1 unit per fixed step; frames are a third of a step. A backend reads the pose every frame.
        float drawn = 0f;
        for (int i = 0; i < 31; i++)
        {
            Host.Step();
            drawn = r.RenderMatrix.Translation.X;
        }
        var now = r.Transform.Position.X;
        // The drawn pose trails the object's real position by at most one step, which is one unit
        // here.
        Assert.InRange(drawn, now - 1f, now);
        var alpha = World.Time.FixedStepAlpha;
        // 31 frames of 1/60 s make about 10.33 steps of 0.05 s, so a third of a step is left over.
        Assert.InRange(alpha, 0.3f, 0.37f);
        // The blend runs from the previous step (now - 1) to the current one (now) by alpha; at
        // now = 10 that draws about 9.33.
        Assert.Equal(now - 1f + alpha, drawn, 3);
        r.interpolate = false;
        Assert.Equal(now, r.RenderMatrix.Translation.X);
    }

    private sealed class StepMover : Behaviour
    {
        protected override void FixedUpdate() => Transform.Position += Vector3.UnitX;
    }
}
