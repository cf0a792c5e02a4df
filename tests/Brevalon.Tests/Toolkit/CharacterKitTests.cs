/*
 * Tests the character kit: movement, death, joystick and drag steering, camera follow, the line
 * between two points, and angle clamping. Most tests build an object from the components under
 * test, set its inputs, step the headless host a known number of frames and compare the result
 * with speed multiplied by time, at 60 frames to the second. Touches are scripted ahead on the
 * real-time clock and take effect as the host steps past them. FixedInput and SteerDriver supply
 * constant axis values in place of a player.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Character;

namespace Brevalon.Tests.Toolkit;

public class CharacterKitTests : GameTest
{
    /// <summary>
    /// Length of one frame, used to space scripted touch moves one frame apart.
    /// </summary>
    private const float Dt = HeadlessHost.FrameSeconds;

    /// <summary>
    /// Sits on the figure as its input component, so the axes hold exactly what the test sets, with
    /// no touch involved.
    /// </summary>
    private sealed class FixedInput : Behaviour, IKhcCharacterInputController
    {
        public float HorizontalAxisValue { get; set; }
        public float VerticalAxisValue { get; set; }
    }

    /// <summary>
    /// Turns the overridden steer mode into a plain field, so each theory case can choose its own.
    /// </summary>
    private sealed class Settings : KhcCharacterMovementSettings
    {
        public KhcSteerMode Mode = KhcSteerMode.Horizontal;
        public override KhcSteerMode SteerMode => Mode;
    }

    /// <summary>
    /// Builds a figure ready to step: the axis values, the settings and the MoveSpeed parameter are
    /// all in place before the first frame runs.
    /// </summary>
    private (SceneObject Figure, KhcCharacterController Character, AnimationController Anim) Character(KhcSteerMode mode, float h, float v)
    {
        var o = Make("Figure", typeof(AnimationController), typeof(KhcCharacterAnimationController), typeof(FixedInput),
            typeof(KhcContinuousCharacterMovementController), typeof(KhcCharacterController));
        var input = o.GetComponent<FixedInput>()!;
        input.HorizontalAxisValue = h;
        input.VerticalAxisValue = v;
        o.GetComponent<KhcContinuousCharacterMovementController>()!.Settings = new Settings { Mode = mode };
        var anim = o.GetComponent<AnimationController>()!;
        anim.parameters.Add(new AnimatorParameter { name = "MoveSpeed", type = AnimatorParameterType.Float });
        return (o, o.GetComponent<KhcCharacterController>()!, o.GetComponent<AnimationController>()!);
    }

    // One second at the default settings: 7 units a second along the figure's forward, 100 degrees a second per unit of h.
    [Theory]
    [InlineData(KhcSteerMode.Horizontal, 0f, 0f, 0f, 7f, 0f)]
    [InlineData(KhcSteerMode.Horizontal, 0f, 1f, 0f, 7f, 0f)] // the vertical axis is not read in Horizontal mode
    [InlineData(KhcSteerMode.AllDirections, 0f, -1f, 0f, -7f, 0f)]
    [InlineData(KhcSteerMode.AllDirections, 0f, 0.5f, 0f, 3.5f, 0f)]
    [InlineData(KhcSteerMode.Vertical, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(KhcSteerMode.Horizontal, 0.9f, 0f, -1f, -1f, 90f)] // turning as it goes: a quarter circle
    public void The_movement_controller_advances_and_turns_by_its_speeds_and_steer_mode(KhcSteerMode mode, float h, float v, float x, float z, float yaw)
    {
        var (o, _, anim) = Character(mode, h, v);
        Host.Step(60);
        var p = o.Transform.Position;
        // A negative x only marks the turning case and is not an expected position. At 7 units and
        // 90 degrees a second the circle's radius is 7 / 1.571, about 4.46, so a quarter turn ends
        // near (4.46, 4.46), beyond 3 on both axes.
        if (x < 0f) Assert.True(p.X > 3f && p.Z > 3f, $"turning figure at {p}"); // curved to the right of its start
        else Assert.Equal(new Vector3(x, 0f, z), p, new Vector3Comparer(0.01f));
        Assert.Equal(yaw, MathEx.DeltaAngle(0f, o.Transform.EulerAngles.Y), 0);
        // MoveSpeed does not scale with the input: half input and full reverse both give 2.5, and
        // only Vertical mode, where the figure stays put, gives 0.
        Assert.Equal(mode == KhcSteerMode.Vertical ? 0f : 2.5f, anim.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void A_death_stops_movement_and_fires_its_trigger_until_something_revives_it()
    {
        var (o, character, anim) = Character(KhcSteerMode.Horizontal, 0f, 0f);
        anim.parameters.Add(new AnimatorParameter { name = "DeathForward", type = AnimatorParameterType.Trigger });
        int fired = 0;
        // Counts only the death trigger, by its hash, so other triggers would not disturb the
        // expected count of one.
        anim.TriggerFired += id => fired += id == AnimationController.StringToHash("DeathForward") ? 1 : 0;
        Host.Step();
        character.AnimationController!.PlayDeathForwardAnimation();
        var at = o.Transform.Position;
        Host.Step(30);
        Assert.Equal(at, o.Transform.Position);
        Assert.Equal((1, 0f), (fired, anim.GetFloat("MoveSpeed")));
        // Clearing the flag is enough to set the figure moving again: 30 frames at 7 units a
        // second cover 3.5 units, hence the margin of 3.
        character.AnimationController.IsDeath = false;
        Host.Step(30);
        Assert.True(o.Transform.Position.Z > at.Z + 3f);
    }

    [Fact]
    public void The_joystick_input_controller_reads_each_axis_of_the_joystick()
    {
        var canvas = Make("Canvas", typeof(RectTransform), typeof(Canvas));
        var stick = new SceneObject(World, "Joystick");
        stick.Transform.SetParent(canvas.Transform, false);
        stick.AddComponent<RectTransform>().StretchToParent();
        var ring = new SceneObject(World, "Ring");
        ring.Transform.SetParent(stick.Transform, false);
        var ringRect = ring.AddComponent<RectTransform>();
        ringRect.sizeDelta = new Vector2(200, 200); // 100 pixels across
        var joystick = stick.AddComponent<Joystick>();
        joystick.background = ringRect;
        var input = Make("Figure", typeof(KhcCharacterInputController)).GetComponent<KhcCharacterInputController>()!;
        Host.Step();
        // The press and the move are 0.019 s apart, longer than one frame, so they fall in
        // different frames and the stick sees a drag from its starting point.
        Host.Script.Down(World.Time.RealTimeSinceStart + 0.001, 270, 300).Move(World.Time.RealTimeSinceStart + 0.02, 295, 350);
        Host.Step(3);
        // (25, 50) pixels from the centre of a ring of radius 50, kept within the unit circle.
        Assert.Equal(0.447f, input.HorizontalAxisValue, 2);
        // Dividing (25, 50) by the radius gives (0.5, 1), of length 1.118; scaled back to length 1
        // that is (0.447, 0.894).
        Assert.Equal(0.894f, input.VerticalAxisValue, 2);
        // Writing the axis does not override the stick: the next read still gives 0.894.
        input.VerticalAxisValue = 0.1f;
        Assert.Equal(0.894f, input.VerticalAxisValue, 2);
    }

    [Fact]
    public void The_horizontal_steer_controller_prefers_a_drag_over_the_value_it_is_given()
    {
        var steer = Make("Car", typeof(KhcSteerController)).GetComponent<KhcSteerController>()!;
        steer.SteerMode = KhcSteerMode.Horizontal;
        steer.RotateSpeed = 90f;
        steer.CurrentSpeed = 6f;
        var driver = steer.SceneObject.AddComponent<SteerDriver>();
        // The driver goes on passing 1 throughout the drag, so both inputs compete in the second
        // half of the test.
        driver.H = 1f;
        Host.Step(60); // no touch: the given value turns it right at 90 degrees a second
        Assert.Equal(90f, MathEx.DeltaAngle(0f, steer.Transform.EulerAngles.Y), 0);
        // A drag to the left: the touch axis wins and turns it back, where the given value would have gone on to 135.
        double t = World.Time.RealTimeSinceStart + 0.001;
        Host.Script.Down(t, 300, 300);
        // Moves 10 pixels to the left in each of 30 frames, ending at x = 0.
        for (int i = 1; i <= 30; i++) Host.Script.Move(t + i * Dt, 300 - 10 * i, 300);
        Host.Step(31);
        // The car stood at 90, so this means it has turned back by 15 to 30 degrees.
        Assert.InRange(MathEx.DeltaAngle(0f, steer.Transform.EulerAngles.Y), 60f, 75f);
    }

    /// <summary>
    /// Calls Steer once per frame, since the controller moves by what it is given on each call.
    /// </summary>
    private sealed class SteerDriver : Behaviour
    {
        public float H;

        protected override void Update() => GetComponent<KhcSteerController>()!.Steer(H, 0f);
    }

    [Fact]
    public void The_steer_controller_in_all_directions_faces_and_moves_across_the_world()
    {
        var steer = Make("Ball", typeof(KhcSteerController)).GetComponent<KhcSteerController>()!;
        // SteerMode is left at its default, which this test relies on being AllDirections. Here H
        // is a world direction to face and move in, not a rate of turn as in Horizontal mode.
        steer.CurrentSpeed = 2f;
        var driver = steer.SceneObject.AddComponent<SteerDriver>();
        driver.H = 1f;
        Host.Step(30); // half a second to the world's right at 2 units a second, facing that way
        Assert.Equal(1f, steer.Transform.Position.X, 3);
        Assert.Equal(0f, steer.Transform.Position.Z, 3);
        Assert.Equal(90f, MathEx.DeltaAngle(0f, steer.Transform.EulerAngles.Y), 1);
        driver.H = 0f; // no input: it stays, still facing right
        Host.Step(10);
        Assert.Equal(1f, steer.Transform.Position.X, 3);
        Assert.Equal(90f, MathEx.DeltaAngle(0f, steer.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void The_camera_follow_snaps_or_smooths_towards_target_plus_offset_and_waits_without_a_target()
    {
        var target = Make("Target");
        var cam = Make("Camera", typeof(KhcSmoothCameraFollow)).GetComponent<KhcSmoothCameraFollow>()!;
        cam.FollowOffset = new Vector3(0f, 5f, -8f);
        cam.Transform.Position = new Vector3(1f, 1f, 1f);
        // Without a target the camera must stay where it was put, not jump to the bare offset.
        Host.Step(3);
        Assert.Equal(new Vector3(1f, 1f, 1f), cam.Transform.Position);
        cam.Target = target.Transform;
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        Host.Step();
        // With smoothing off one step is enough: (10, 0, 0) plus the offset (0, 5, -8).
        Assert.Equal(new Vector3(10f, 5f, -8f), cam.Transform.Position);
        cam.SmoothFollow = true;
        target.Transform.Position = new Vector3(20f, 0f, 0f);
        Host.Step(15); // a quarter of a second into a half-second smoothing: well on the way, not there
        Assert.InRange(cam.Transform.Position.X, 11f, 19f);
        Host.Step(120);
        Assert.Equal(20f, cam.Transform.Position.X, 1);
        // The smoothing may approach 20 but must not overshoot it.
        Assert.True(cam.Transform.Position.X <= 20f);
    }

    [Fact]
    public void The_line_setter_hides_its_line_once_when_the_target_goes_and_shows_it_on_SetTarget()
    {
        var o = Make("Rope", typeof(LineRenderer), typeof(KhcLineSetter));
        var setter = o.GetComponent<KhcLineSetter>()!;
        var line = o.GetComponent<LineRenderer>()!;
        var a = Make("A");
        var b = Make("B");
        b.Transform.Position = new Vector3(0f, 0f, 4f);
        setter.StartPoint = a.Transform;
        setter.SetTarget(b.Transform);
        Host.Step();
        // Index 1 is the target's end of the line; index 0 belongs to StartPoint.
        Assert.Equal((2, new Vector3(0f, 0f, 4f)), (line.PositionCount, line.GetPosition(1)));
        setter.SetTarget(null);
        Host.Step();
        Assert.Equal(0, line.PositionCount);
        line.PositionCount = 2; // someone else shows it: the setter hid it once and leaves it
        Host.Step();
        Assert.Equal(2, line.PositionCount);
        setter.SetTarget(b.Transform);
        Host.Step();
        Assert.Equal(2, line.PositionCount);
    }

    /// <summary>
    /// Results come back in the 0 to 360 form, so -10, which is within the limits, becomes 350. An
    /// angle past 180 counts as negative: 200 is -160, below -30, and stops at 330.
    /// </summary>
    [Theory]
    [InlineData(-10f, -30f, 30f, 350f)]
    [InlineData(45f, -30f, 30f, 30f)]
    [InlineData(200f, -30f, 30f, 330f)]
    [InlineData(10f, -30f, 30f, 10f)]
    [InlineData(-40f, -30f, 30f, 330f)]
    public void ClampAngle_keeps_angles_within_limits_written_either_side_of_zero(float angle, float from, float to, float expected)
        => Assert.Equal(expected, KhcClampedObjectRotationWithTouchAndMouse.ClampAngle(angle, from, to));

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis on its own.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
