using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// The sun: light along the object's +Z, with a sky and ground ambient that fill the shadowed sides softly.
/// One per scene; when there is none the backend uses a light from above and in front.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    public Color color = new(1f, 0.96f, 0.9f, 1f);
    public float intensity = 1f;
    public Color skyAmbient = new(0.55f, 0.6f, 0.7f, 1f);
    public Color groundAmbient = new(0.3f, 0.27f, 0.25f, 1f);

    /// <summary>World direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => World.GetOrAddModule<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.GetModule<RenderRegistry>()?.Remove(this);
}
