namespace Brevalon.Engine;

/// <summary>The built-in meshes. Sizes follow the usual unit conventions (see <see cref="PrimitiveMeshes"/>).</summary>
public enum PrimitiveType
{
    /// <summary>No built-in mesh: the renderer draws the mesh given in code.</summary>
    None,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
