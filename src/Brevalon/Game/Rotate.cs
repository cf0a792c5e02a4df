using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>A decoration that turns about the vertical axis at 100 degrees per second, keeping its first-frame tilt.</summary>
public class Rotate : Behaviour
{
    private const float DegreesPerSecond = 100f;

    private Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += World.Time.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
