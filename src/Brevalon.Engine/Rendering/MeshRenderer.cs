using System.Numerics;

namespace Brevalon.Engine;

/// <summary>Draws a built-in primitive or a mesh built in code with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Built-in mesh to draw when <see cref="Mesh"/> is not set.</summary>
    public PrimitiveType primitive = PrimitiveType.Box;

    /// <summary>Drop a soft contact shadow on the surface below, so that heights read.</summary>
    public bool castShadows = true;

    /// <summary>
    /// Draw the pose interpolated between the last two fixed steps (for bodies moved by physics), instead of
    /// the pose as it is now.
    /// </summary>
    public bool interpolate;

    private Mesh? _mesh;
    // Made when first drawn interpolated: nearly every renderer (scenery, and the kept prefab templates) never is.
    private PoseInterpolator? _poses;

    /// <summary>A mesh built in code; when set it is drawn instead of <see cref="primitive"/>.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The mesh to draw, or null when there is none (primitive None and no mesh).</summary>
    public Mesh? DrawnMesh => _mesh ?? (primitive == PrimitiveType.None ? null : PrimitiveMeshes.Get(primitive));

    /// <summary>The matrix to draw with this frame (interpolated when <see cref="interpolate"/> is on).</summary>
    public Matrix4x4 RenderMatrix
    {
        get
        {
            if (!interpolate) return Transform.LocalToWorldMatrix;
            return (_poses ??= new PoseInterpolator()).Sample(Transform, World.Time);
        }
    }

    /// <summary>World-space box around the drawn mesh, as it stands now.</summary>
    public Bounds WorldBounds => DrawnMesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);
}
