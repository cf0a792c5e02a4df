using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Triangles in an object's local space: positions, normals, texture coordinates and indices. Front faces
/// wind clockwise seen from outside (the cross product of the first two edges points outwards).
/// </summary>
/// <remarks>
/// The drawing backend uploads a mesh once and again whenever <see cref="Version"/> changes, so code that
/// builds a mesh fills the arrays and calls <see cref="MarkChanged"/> (the setters do this themselves).
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows on every change; the backend re-uploads when it differs from what it drew last.</summary>
    public int Version { get; private set; }

    /// <summary>Local bounds of the vertices (see <see cref="RecalculateBounds"/>).</summary>
    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? throw new ArgumentNullException(nameof(value)); RecalculateBounds(); MarkChanged(); }
    }

    /// <summary>One normal per vertex; empty means "compute them" (<see cref="RecalculateNormals"/>).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {value.Length} triangle indices is not a multiple of 3.", nameof(value));
            foreach (var i in value)
            {
                if (i < 0 || i >= _vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': triangle index {i} is outside the {_vertices.Length} vertices.", nameof(value));
            }
            _triangles = value;
            MarkChanged();
        }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Sets vertices and triangles together (the usual way to rebuild a mesh in code).</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        _vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        _triangles = Array.Empty<int>();
        Triangles = triangles;
        _normals = normals ?? Array.Empty<Vector3>();
        _uv = uv ?? Array.Empty<Vector2>();
        if (_normals.Length != _vertices.Length) RecalculateNormals();
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void MarkChanged() => Version++;
}
