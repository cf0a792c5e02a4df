namespace Brevalon.Engine;

/// <summary>
/// Base of the components the backend draws: the shared material that scenes author, and the per-renderer
/// material instance that game code changes.
/// </summary>
/// <remarks>
/// <see cref="SharedMaterial"/> may be shared by many renderers; reading <see cref="Material"/> the first
/// time makes a private copy for this renderer (later changes to the shared one no longer reach it), the
/// way a renderer's own colour is changed at run time without recolouring every other object.
/// </remarks>
public abstract class Renderer : Behaviour
{
    /// <summary>Authored colour of the shared material made when none is given.</summary>
    public Color color = Color.White;

    /// <summary>Authored shader name of the shared material made when none is given.</summary>
    public string shader = Engine.Material.LitShader;

    private Material? _shared;
    private Material? _instance;

    /// <summary>Where this renderer stands in its world's <see cref="RenderRegistry"/>.</summary>
    internal enum RegistryListing : byte
    {
        Out,
        Listed,
        /// <summary>Removed, and still in the list until the registry next drops the removed ones.</summary>
        Leaving,
    }

    internal RegistryListing Listing;

    public Material SharedMaterial
    {
        get => _shared ??= new Material(color, shader, SceneObjectNameOrDefault());
        set
        {
            _shared = value ?? throw new ArgumentNullException(nameof(value));
            _instance = null;
        }
    }

    /// <summary>This renderer's own material (made from the shared one on first read).</summary>
    public Material Material
    {
        get => _instance ??= SharedMaterial.Clone();
        set => _instance = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once <see cref="Material"/> made a private copy.</summary>
    public bool HasInstanceMaterial => _instance is not null;

    /// <summary>What the backend draws with: the instance if there is one, else the shared material.</summary>
    public Material DrawnMaterial => _instance ?? SharedMaterial;

    private string SceneObjectNameOrDefault()
    {
        try { return SceneObject.Name; }
        catch (InvalidOperationException) { return "Material"; }
    }

    protected override void OnEnable() => World.GetOrAddModule<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.GetModule<RenderRegistry>()?.Remove(this);
}
