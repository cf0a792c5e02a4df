using System.Numerics;
using Brevalon.Engine;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Toolkit.Meshes;

/// <summary>
/// Scenery drawn from a polyline written in the scene file: on creation it hands <see cref="points"/> to
/// the <see cref="KorMeshGenerator"/> on its object (added when missing) and shows the strip it builds in
/// the object's <see cref="MeshRenderer"/> (also added when missing).
/// </summary>
public class KorPolylineStrip : Behaviour
{
    /// <summary>The polyline in the object's local X–Y plane, at least two points.</summary>
    public Vector2[] points = [];

    /// <summary>The largest X of the polyline, once built.</summary>
    public float RightMostPoint { get; private set; }

    protected override void Awake() => Build();

    /// <summary>Builds the strip again from <see cref="points"/>.</summary>
    public void Build()
    {
        if (points is null || points.Length < 2)
        {
            Log.Warning($"{nameof(KorPolylineStrip)} on '{SceneObject.GetPath()}' needs at least two points; nothing is drawn.", this);
            return;
        }
        var generator = this.GetOrAddComponent<KorMeshGenerator>();
        var renderer = this.GetOrAddComponent<MeshRenderer>();
        void Show(KorMeshGeneratorMeshData data)
        {
            renderer.Mesh = data.Mesh;
            RightMostPoint = data.RightMostPoint;
        }
        generator.OnMeshGenerated += Show;
        try
        {
            generator.Generate(new List<Vector2>(points));
        }
        finally
        {
            generator.OnMeshGenerated -= Show;
        }
    }
}
