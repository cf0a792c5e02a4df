namespace Brevalon.Engine;

/// <summary>A click listener authored in a scene: a parameterless method of a component, by name.</summary>
public sealed class PersistentListener
{
    public Component? target;
    public string method = string.Empty;
}
