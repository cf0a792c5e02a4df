namespace Brevalon.Toolkit.Character;

/// <summary>Which axes steer a character.</summary>
public enum KhcSteerMode
{
    AllDirections = 0,
    Horizontal = 1,
    Vertical = 2,
}
