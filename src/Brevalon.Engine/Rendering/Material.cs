namespace Brevalon.Engine;

/// <summary>How a surface is drawn: a colour and the name of a shader the backend knows.</summary>
/// <remarks>
/// Shaders the window backend provides: <see cref="LitShader"/> (one directional light with soft sky and
/// ground ambient; the default), <see cref="UnlitShader"/> (flat colour) and <see cref="TransparentShader"/>
/// (lit, alpha blended, drawn after opaque surfaces from far to near) and <see cref="SeeThroughShader"/> (as
/// transparent, at a third of the colour's opacity: scenery that must stop hiding what is behind it, without
/// a colour of its own for that). An unknown name draws lit and is reported once in the log.
/// </remarks>
public sealed class Material
{
    public const string LitShader = "Lit";
    public const string UnlitShader = "Unlit";
    public const string TransparentShader = "Transparent";
    public const string SeeThroughShader = "SeeThrough";

    /// <summary>The share of its colour's opacity that a <see cref="SeeThroughShader"/> surface keeps.</summary>
    public const float SeeThroughOpacity = 0.3f;

    public Material(Color color, string shader = LitShader, string name = "Material")
    {
        Color = color;
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public string Shader { get; set; }

    /// <summary>True when the surface is alpha blended.</summary>
    public bool IsTransparent => Shader is TransparentShader or SeeThroughShader;

    /// <summary>A copy that can be changed without touching this material.</summary>
    public Material Clone() => new(Color, Shader, Name + " (Instance)");
}
