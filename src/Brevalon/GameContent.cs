using Brevalon.Engine;

namespace Brevalon;

/// <summary>What the game's content files may create.</summary>
public static class GameContent
{
    /// <summary>
    /// Registers every public component and data asset type of the game (framework, gameplay, toolkit) with
    /// <paramref name="registry"/>, so scene files can author them; returns the registry.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.RegisterAssembly(typeof(GameContent).Assembly);
    }
}
