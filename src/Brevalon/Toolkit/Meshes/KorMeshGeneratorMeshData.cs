using Brevalon.Engine;

namespace Brevalon.Toolkit.Meshes;

/// <summary>What <see cref="KorMeshGenerator.OnMeshGenerated"/> hands over: the mesh and the largest X of the input. Both belong to the receiver.</summary>
public class KorMeshGeneratorMeshData
{
    public float RightMostPoint { get; set; }

    public Mesh? Mesh { get; set; }
}
