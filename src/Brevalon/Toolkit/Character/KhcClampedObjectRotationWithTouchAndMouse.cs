using System.Numerics;
using Brevalon.Engine;
using EngineInput = Brevalon.Engine.Input;

namespace Brevalon.Toolkit.Character;

/// <summary>
/// Turns its object while the pointer drags: a vertical drag pitches it, a horizontal one yaws it, each kept
/// within its limits; the roll is always reset to 0.
/// </summary>
public class KhcClampedObjectRotationWithTouchAndMouse : Behaviour
{
    [Authored] private float sensitivityX = 5f;
    [Authored] private float sensitivityY = 5f;
    [Authored] private float minX;
    [Authored] private float maxX;
    [Authored] private float minY;
    [Authored] private float maxY;

    private Vector3 delta;
    private Vector3 lastPos;

    public float SensitivityX { get => sensitivityX; set => sensitivityX = value; }
    public float SensitivityY { get => sensitivityY; set => sensitivityY = value; }
    public float MinX { get => minX; set => minX = value; }
    public float MaxX { get => maxX; set => maxX = value; }
    public float MinY { get => minY; set => minY = value; }
    public float MaxY { get => maxY; set => maxY = value; }

    protected override void Update()
    {
        var pointer = new Vector3(EngineInput.PointerPosition, 0f);
        if (EngineInput.PointerPressed) lastPos = pointer;
        if (!EngineInput.PointerHeld) return;
        delta = pointer - lastPos;
        var e = Transform.EulerAngles;
        float dt = World.Time.DeltaTime;
        float x = ClampAngle(e.X - dt * delta.Y * sensitivityY, minX, maxX);
        float y = ClampAngle(e.Y + dt * delta.X * sensitivityX, minY, maxY);
        Transform.EulerAngles = new Vector3(x, y, 0f);
        lastPos = pointer;
    }

    /// <summary>
    /// Keeps an angle within limits given in degrees either side of 0 (a lower limit of -30 is 330): a negative
    /// angle is taken as its positive turn, an angle past 180 stays at or above <paramref name="from"/> + 360,
    /// any other is clamped to [<paramref name="from"/>, <paramref name="to"/>].
    /// </summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f) angle += 360f;
        if (angle > 180f) return MathF.Max(angle, from + 360f);
        return angle < from ? from : angle > to ? to : angle;
    }
}
