using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Shared built-in meshes: box 1x1x1, sphere of diameter 1, capsule and cylinder 2 high and 1 across (Y up),
/// plane 10x10 on XZ facing +Y; all centred on the origin. They are built once per process and shared: do
/// not change them; build a <see cref="Mesh"/> of your own instead.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> s_box = new(() => BuildBox(Vector3.One));
    private static readonly Lazy<Mesh> s_sphere = new(() => BuildSphere(0.5f, 24, 16));
    private static readonly Lazy<Mesh> s_capsule = new(() => BuildCapsule(0.5f, 2f, 24, 8));
    private static readonly Lazy<Mesh> s_cylinder = new(() => BuildCylinder(0.5f, 2f, 24));
    private static readonly Lazy<Mesh> s_plane = new(() => BuildPlane(10f, 10f));
    private static readonly Lazy<Mesh> s_disc = new(() => BuildDisc(0.5f, 24));

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => s_box.Value,
        PrimitiveType.Sphere => s_sphere.Value,
        PrimitiveType.Capsule => s_capsule.Value,
        PrimitiveType.Cylinder => s_cylinder.Value,
        PrimitiveType.Plane => s_plane.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No built-in mesh for this primitive."),
    };

    /// <summary>A flat disc of diameter 1 on XZ facing +Y (contact shadows use it).</summary>
    public static Mesh Disc => s_disc.Value;

    public static Mesh BuildBox(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c - u - v ... ; (u x v) must equal n so that the winding is clockwise seen from outside.
            int b = verts.Count;
            var c = n * Vector3.Abs(Vector3.Dot(n, h) * Vector3.One);
            var hu = u * MathF.Abs(Vector3.Dot(u, h));
            var hv = v * MathF.Abs(Vector3.Dot(v, h));
            verts.Add(c - hu - hv); verts.Add(c + hu - hv); verts.Add(c + hu + hv); verts.Add(c - hu + hv);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            // (c+hu-hv)-(c-hu-hv) = 2hu; (c+hu+hv)-(c-hu-hv) = 2hu+2hv; cross = 4 (u x v) = outward when u x v = n.
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var m = new Mesh("Box");
        m.Set(verts.ToArray(), tris.ToArray(), normals.ToArray(), uv.ToArray());
        return m;
    }

    public static Mesh BuildSphere(float radius, int slices, int stacks) => BuildCapsule(radius, 2f * radius, slices, stacks / 2, "Sphere");

    /// <summary>A capsule along Y: two hemispheres joined by a cylinder; <paramref name="height"/> is end to end.</summary>
    public static Mesh BuildCapsule(float radius, float height, int slices, int capStacks, string name = "Capsule")
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        // Rings from the top pole down: the top cap, then the bottom cap (the cylinder is the band between them).
        var rings = new List<(float Y, float R, float Ny, float Nr)>();
        for (int i = 0; i <= capStacks; i++)
        {
            float a = MathF.PI * 0.5f * i / capStacks;
            rings.Add((half + radius * MathF.Cos(a), radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= capStacks; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capStacks;
            rings.Add((-half + radius * MathF.Cos(a), radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            for (int s = 0; s <= slices; s++)
            {
                float phi = 2f * MathF.PI * s / slices;
                float cx = MathF.Cos(phi), sz = MathF.Sin(phi);
                verts.Add(new Vector3(ring.R * cx, ring.Y, ring.R * sz));
                normals.Add(Vector3.Normalize(new Vector3(ring.Nr * cx, ring.Ny, ring.Nr * sz) + new Vector3(0, 1e-6f, 0)));
                uv.Add(new Vector2(s / (float)slices, r / (float)(rings.Count - 1)));
            }
        }
        var tris = new List<int>();
        int stride = slices + 1;
        for (int r = 0; r < rings.Count - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // Seen from outside, going down a ring and around +phi (from +X towards +Z) winds clockwise.
                tris.AddRange(new[] { a, b, d, a, d, c });
            }
        }
        var m = new Mesh(name);
        m.Set(verts.ToArray(), tris.ToArray(), normals.ToArray(), uv.ToArray());
        FixWinding(m);
        return m;
    }

    public static Mesh BuildCylinder(float radius, float height, int slices)
    {
        float h = height * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        for (int s = 0; s <= slices; s++)
        {
            float phi = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            verts.Add(n * radius + new Vector3(0, h, 0)); normals.Add(n);
            verts.Add(n * radius - new Vector3(0, h, 0)); normals.Add(n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            tris.AddRange(new[] { a, c, d, a, d, b });
        }
        foreach (var (y, ny) in new[] { (h, 1f), (-h, -1f) })
        {
            int centre = verts.Count;
            verts.Add(new Vector3(0, y, 0)); normals.Add(new Vector3(0, ny, 0));
            for (int s = 0; s <= slices; s++)
            {
                float phi = 2f * MathF.PI * s / slices;
                verts.Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius)); normals.Add(new Vector3(0, ny, 0));
            }
            for (int s = 0; s < slices; s++) tris.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
        }
        var m = new Mesh("Cylinder");
        m.Set(verts.ToArray(), tris.ToArray(), normals.ToArray());
        FixWinding(m);
        return m;
    }

    public static Mesh BuildPlane(float width, float depth)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        var m = new Mesh("Plane");
        m.Set(
            new[] { new Vector3(-x, 0, -z), new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z) },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        return m;
    }

    public static Mesh BuildDisc(float radius, int slices)
    {
        var verts = new List<Vector3> { Vector3.Zero };
        for (int s = 0; s <= slices; s++)
        {
            float phi = 2f * MathF.PI * s / slices;
            verts.Add(new Vector3(MathF.Cos(phi) * radius, 0, MathF.Sin(phi) * radius));
        }
        var tris = new List<int>();
        for (int s = 0; s < slices; s++) tris.AddRange(new[] { 0, 1 + s, 2 + s });
        var m = new Mesh("Disc");
        var normals = new Vector3[verts.Count];
        Array.Fill(normals, Vector3.UnitY);
        m.Set(verts.ToArray(), tris.ToArray(), normals);
        FixWinding(m);
        return m;
    }

    /// <summary>
    /// Flips every triangle whose face normal points against its vertices' normals, so that generated
    /// shapes keep one winding rule whatever order their rings were written in.
    /// </summary>
    private static void FixWinding(Mesh m)
    {
        var v = m.Vertices;
        var n = m.Normals;
        var t = (int[])m.Triangles.Clone();
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-14f) continue;
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            if (Vector3.Dot(face, avg) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        m.Triangles = t;
    }
}
