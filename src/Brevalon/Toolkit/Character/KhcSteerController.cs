using System.Numerics;
using Brevalon.Engine;
using Brevalon.Toolkit.Input;

namespace Brevalon.Toolkit.Character;

/// <summary>
/// Steers the object it is on from two axis values, called by its owner each frame. In Horizontal mode a
/// drag on the screen steers in place of the value passed in whenever it moved this frame; in AllDirections
/// mode the axes move it across the world's X and Z (turning it to face the way it goes when rotatable).
/// </summary>
public class KhcSteerController : Behaviour
{
    /// <summary>The touch axis speed Horizontal mode reads drags with.</summary>
    public const float TouchSteeringSpeed = 3f;

    [Authored] private KhcSteerMode steerMode = KhcSteerMode.AllDirections;
    [Authored] private float currentSpeed;
    [Authored] private bool isRotatable = true;
    [Authored] private float rotateSpeed;

    public virtual bool IsRotatable { get => isRotatable; set => isRotatable = value; }

    /// <summary>Units per second.</summary>
    public virtual float CurrentSpeed { get => currentSpeed; set => currentSpeed = value; }

    /// <summary>Degrees per second per unit of horizontal axis.</summary>
    public virtual float RotateSpeed { get => rotateSpeed; set => rotateSpeed = value; }

    public virtual KhcSteerMode SteerMode { get => steerMode; set => steerMode = value; }

    public virtual void Steer(float horizontalAxisValue, float verticalAxisValue)
    {
        switch (SteerMode)
        {
            case KhcSteerMode.Horizontal:
                float touch = KorInputUtil.GetCrossPlatformHorizontalAxis(TouchSteeringSpeed);
                OnSteerHorizontal(touch != 0f ? touch : horizontalAxisValue);
                break;
            case KhcSteerMode.AllDirections:
                OnSteerAllDirections(horizontalAxisValue, verticalAxisValue);
                break;
        }
    }

    public virtual void OnSteerAllDirections(float horizontalAxisValue, float verticalAxisValue)
    {
        var d = Vector3.UnitX * horizontalAxisValue + Vector3.UnitZ * verticalAxisValue;
        // With no input there is no way to face; the heading stays.
        if (IsRotatable && d != Vector3.Zero) Transform.LookAt(Transform.Position + d);
        Transform.Translate(d * (World.Time.DeltaTime * CurrentSpeed), worldSpace: true);
    }

    public virtual void OnSteerHorizontal(float horizontalAxisValue)
    {
        float dt = World.Time.DeltaTime;
        if (IsRotatable) Transform.Rotate(new Vector3(0f, dt * horizontalAxisValue * RotateSpeed, 0f));
        var m = Vector3.UnitZ;
        if (!IsRotatable) m += Vector3.UnitX * horizontalAxisValue;
        Transform.Translate(m * (dt * CurrentSpeed));
    }
}
