/*
 * Runs MathEx.SmoothDamp frame by frame, for floats and for points, and checks the path as well as
 * the end. The velocity passed by ref carries the motion from one call to the next, so a loop
 * keeps one variable for its whole run and starts it at zero.
 */
using System.Numerics;

namespace Brevalon.Engine.Tests.Mathematics;

public class SmoothDampTests
{
    public static TheoryData<float, float, float, float, float> Cases => new()
    {
        // from, to, smooth time, max speed, frame seconds
        { 0f, 10f, 0.3f, float.PositiveInfinity, 1f / 60f },
        { 10f, -5f, 0.3f, float.PositiveInfinity, 1f / 60f },
        { 0f, 10f, 0.05f, float.PositiveInfinity, 1f / 20f },   // a step longer than the smooth time
        { 0f, 100f, 1f, 20f, 1f / 60f },
        { 3f, 3f, 0.3f, float.PositiveInfinity, 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_float_reaches_its_target_without_overshoot_and_within_its_speed(float from, float to, float smooth, float maxSpeed, float dt)
    {
        float x = from, v = 0f;
        // Multiplying by the sign lets one pair of checks serve both directions: from 10 to -5 it
        // is -1. From 3 to 3 it is 0, which leaves the final comparison to judge that case.
        float sign = MathF.Sign(to - from);
        for (int i = 0; i < 2000; i++)
        {
            float next = MathEx.SmoothDamp(x, to, ref v, smooth, maxSpeed, dt);
            Assert.True(sign * (to - next) >= -1e-5f, $"overshot to {next} at step {i}");
            Assert.True(sign * (next - x) >= -1e-5f, $"went back from {x} to {next} at step {i}");
            // For the capped case the limit is 20 / 60, about 0.333 a step, with 0.1% of slack for
            // rounding.
            if (float.IsFinite(maxSpeed)) Assert.True(MathF.Abs(next - x) <= maxSpeed * dt * 1.001f, $"moved {MathF.Abs(next - x)} in one step");
            x = next;
        }
        Assert.Equal(to, x, 3);
    }

    [Fact]
    public void A_float_covers_most_of_the_way_in_about_its_smooth_time_and_a_zero_step_changes_nothing()
    {
        float x = 0f, v = 0f;
        // 18 steps of 1/60 s make 0.3 s, exactly one smooth time.
        for (int i = 0; i < 18; i++) x = MathEx.SmoothDamp(x, 1f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
        // Critically damped: after one smooth time the gap is (1 + 2)·e^-2 ≈ 0.41 of what it was.
        Assert.InRange(x, 0.55f, 0.62f);
        Assert.Equal(x, MathEx.SmoothDamp(x, 1f, ref v, 0.3f, float.PositiveInfinity, 0f));
    }

    [Fact]
    public void A_point_moves_straight_to_its_target_and_keeps_to_its_max_speed()
    {
        var p = new Vector3(0f, 0f, 0f);
        var target = new Vector3(30f, 40f, 0f);
        var v = Vector3.Zero;
        for (int i = 0; i < 1200; i++)
        {
            // The cap applies to the length of the move, not to each axis; capping axes separately
            // would bend the path off the line.
            var next = MathEx.SmoothDamp(p, target, ref v, 0.5f, 10f, 1f / 60f);
            Assert.True(Vector3.Distance(next, p) <= 10f / 60f * 1.001f);
            // On the line from the start to the target, never past it.
            Assert.True(MathF.Abs(0.75f * next.Y - next.X) < 1e-3f, $"left the line at {next}");
            // The dot product turns negative once the point passes the plane through the target.
            Assert.True(Vector3.Dot(target - next, target) >= -1e-3f);
            p = next;
        }
        Assert.True(Vector3.Distance(p, target) < 1e-3f, $"ended at {p}");
    }
}
