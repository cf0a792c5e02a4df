namespace Brevalon.Engine;

/// <summary>
/// While open, components added in the world get no Awake or OnEnable; when the outermost batch is
/// disposed they get them, in the order they were added. Used to build a whole tree (a loaded scene, a
/// clone) with its fields set before any component sees it.
/// </summary>
public readonly struct LifecycleBatch : IDisposable
{
    private readonly World? _world;

    internal LifecycleBatch(World world) => _world = world;

    public void Dispose() => _world?.EndLifecycleBatch();
}
