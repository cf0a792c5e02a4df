namespace Brevalon.Engine;

/// <summary>How a button looks right now.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
