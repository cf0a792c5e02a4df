using System.Numerics;
using EngineInput = Brevalon.Engine.Input;

namespace Brevalon.Toolkit.Input;

/// <summary>Steering axes from the first touch's movement in this frame, for characters steered by dragging.</summary>
public static class KorInputUtil
{
    /// <summary>
    /// The first touch's horizontal movement as an axis value in [-1, 1]: the length of its movement since
    /// the last frame, times the seconds since it last changed, times <paramref name="steeringSpeedForMobile"/>,
    /// signed by the horizontal direction. 0 with no touch or no horizontal movement.
    /// </summary>
    public static float GetCrossPlatformHorizontalAxis(float steeringSpeedForMobile) => Axis(steeringSpeedForMobile, horizontal: true);

    /// <summary>The same as <see cref="GetCrossPlatformHorizontalAxis"/> for vertical movement (the length is still that of the whole movement).</summary>
    public static float GetCrossPlatformVerticalAxis(float steeringSpeedForMobile) => Axis(steeringSpeedForMobile, horizontal: false);

    private static float Axis(float speed, bool horizontal)
    {
        if (EngineInput.TouchCount == 0) return 0f;
        var touch = EngineInput.GetTouch(0);
        Vector2 delta = touch.DeltaPosition;
        float along = horizontal ? delta.X : delta.Y;
        if (along == 0f) return 0f;
        float length = delta.Length();
        if (length == 0f) return 0f;
        float sign = along < 0f ? -1f : 1f;
        return Math.Clamp(length * touch.DeltaTime * sign * speed, -1f, 1f);
    }
}
