/*
 * Turns an engine mesh into a raylib mesh that can be drawn, keeping one per mesh object. Get
 * compares the stored version with the mesh's own and hands back the stored copy on a match;
 * otherwise it frees the stale copy and has Upload build another. Dispose frees whatever is still
 * stored, so it must run while the GL context exists.
 */
using RMesh = Raylib_cs.Mesh;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again when a mesh's version changes. Indices are
/// written in reverse winding, because mirroring Z into GL space turns clockwise front faces into clockwise
/// back faces.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate copies. The
    /// dictionary also keeps each mesh alive until its entry is removed.
    /// </summary>
    private readonly Dictionary<Mesh, (RMesh Gpu, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);

    public RMesh? Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return e.Gpu;
        if (_meshes.ContainsKey(mesh)) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0 || mesh.VertexCount > ushort.MaxValue)
        {
            // The copy was unloaded above, so a leftover entry would be freed a second time by
            // Dispose.
            _meshes.Remove(mesh);
            if (mesh.VertexCount > ushort.MaxValue) Log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn.");
            return null;
        }
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static RMesh Upload(Mesh mesh)
    {
        var v = mesh.Vertices;
        // Normals that don't match the vertices one to one are ignored and straight up is used;
        // UVs likewise fall back to zero.
        var n = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var uv = mesh.Uv.Length == v.Length ? mesh.Uv : null;
        var t = mesh.Triangles;
        var m = new RMesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // Allocated with raylib's allocator because UnloadMesh later frees these arrays with it.
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(t.Length * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            var nn = n is null ? System.Numerics.Vector3.UnitY : n[i];
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv is null ? 0f : uv[i].X;
            m.TexCoords[i * 2 + 1] = uv is null ? 0f : uv[i].Y;
        }
        for (int i = 0; i < t.Length; i += 3)
        {
            // Swapping the last two corners reverses the winding: 0, 1, 2 becomes 0, 2, 1.
            m.Indices[i] = (ushort)t[i];
            m.Indices[i + 1] = (ushort)t[i + 2];
            m.Indices[i + 2] = (ushort)t[i + 1];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values) Raylib_cs.Raylib.UnloadMesh(gpu);
        _meshes.Clear();
    }
}
