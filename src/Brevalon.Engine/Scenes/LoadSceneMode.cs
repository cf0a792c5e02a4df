namespace Brevalon.Engine;

/// <summary>How a loaded scene joins the world.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene; only objects kept alive across loads stay.</summary>
    Single,

    /// <summary>The new scene joins the loaded scenes.</summary>
    Additive,
}
