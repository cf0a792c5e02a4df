namespace Brevalon.Toolkit.Character;

/// <summary>Axis values in [-1, 1] that steer a character.</summary>
public interface IKhcCharacterInputController
{
    float HorizontalAxisValue { get; set; }
    float VerticalAxisValue { get; set; }
}
