/*
 * Tests the small visual effects: bouncing, fading, rotating, switching an object by its group's
 * alpha, and following a target. Each test adds an effect to a new object, steps the host frame by
 * frame and reads the transform, alpha or active state. At 60 frames a second, 15 frames are a
 * quarter second, which is how the frame counts map to the effects' timings. Several tests set the
 * time scale to 0 to tell effects that run on game time from those that do not.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Effects;

namespace Brevalon.Tests.Toolkit;

public class EffectTests : GameTest
{
    /// <summary>
    /// The object is placed at height 2 before the effect is added, so 2 is the rest height and 3
    /// the top in the tests that use it.
    /// </summary>
    private (SceneObject Obj, KorBounceEffect Bounce) Bouncer()
    {
        var o = Make("snack");
        o.Transform.Position = new Vector3(0, 2, 0);
        return (o, o.AddComponent<KorBounceEffect>());
    }

    [Fact]
    public void A_bounce_rises_one_unit_in_a_quarter_second_falls_back_and_repeats_every_half_second()
    {
        var (o, _) = Bouncer();
        var heights = new List<float>();
        // The entry at index f is the height after frame f + 1, so index 14 is frame 15.
        for (int f = 0; f < 120; f++)
        {
            Host.Step();
            heights.Add(o.Transform.Position.Y);
        }
        // Frame 15 ends the first rise (0.25 s). The fall ends as the next bounce begins, at 0.5 s, and from
        // then on the same 30 frames repeat, each reaching the top.
        Assert.True(heights[0] > 2.05f, "the first bounce starts without delay");
        Assert.Equal(3f, heights[14], 3);
        Assert.Equal(3f, heights.Skip(30).Take(30).Max(), 3);
        for (int i = 30; i < 90; i++) Assert.Equal(heights[i], heights[i + 30], 3);
        // The small tolerance allows for float rounding only; a bounce must not dip below its rest
        // height or pass its top.
        Assert.All(heights, h => Assert.InRange(h, 2f - 1e-3f, 3f + 1e-3f));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Disabling_in_mid_rise_lets_the_rise_and_its_fall_finish_and_bounces_no_more()
    {
        var (o, bounce) = Bouncer();
        // Six frames are 0.1 s, well inside the 0.25 s rise. The 30 frames after that carry the
        // bounce past its end at frame 30.
        Host.Step(6);
        bounce.Enabled = false;
        Host.Step(30);
        Assert.Equal(2f, o.Transform.Position.Y, 3);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++) { Host.Step(); seen.Add(o.Transform.Position.Y); }
        Assert.All(seen, y => Assert.Equal(2f, y, 3));

        // Enabling again starts a new bounce at once, reaching the top 15 frames later.
        bounce.Enabled = true;
        Host.Step(15);
        Assert.Equal(3f, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void Bouncing_for_a_minute_keeps_the_rest_height_and_time_scale_0_freezes_it()
    {
        var (o, _) = Bouncer();
        Host.Step(31);
        float first = o.Transform.Position.Y;
        Host.StepSeconds(60);
        // 3600 frames later the bounce is at the same point of its cycle, at the same height.
        Assert.Equal(first, o.Transform.Position.Y, 3);
        // Seven more frames bring the cycle to its eighth, in mid-rise, where a bounce that failed
        // to freeze would show at once.
        Host.Step(7);
        float mid = o.Transform.Position.Y;
        World.Time.TimeScale = 0f;
        Host.Step(40);
        Assert.Equal(mid, o.Transform.Position.Y);
    }

    [Fact]
    public void A_bounce_time_of_0_is_raised_to_the_shortest_with_a_warning()
    {
        var o = Make("snack");
        // The object is inactive while the component is added, so the time of 0 is already set
        // when activation starts the bounce.
        o.SetActive(false);
        var bounce = o.AddComponent<KorBounceEffect>();
        bounce.BounceTime = 0f;
        o.SetActive(true);
        Host.Step(30);
        Assert.Single(Warnings, w => w.Contains("bounce time of 0 s is too short"));
        // This object was never moved, so it rests at 0 and peaks at 1.
        Assert.InRange(o.Transform.Position.Y, -1e-3f, 1f + 1e-3f);
    }

    private (UiGroup Group, KorContinuousUiGroupFadeInOutEffect Fade) Fader()
    {
        var o = Make("hint", typeof(UiGroup));
        return (o.GetComponent<UiGroup>()!, o.AddComponent<KorContinuousUiGroupFadeInOutEffect>());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_fade_takes_the_alpha_to_0_in_half_a_second_and_back_over_and_over_at_any_time_scale(float timeScale)
    {
        // Set before the fade is created; the case with scale 0 shows that the fade does not
        // depend on game time.
        World.Time.TimeScale = timeScale;
        var (group, _) = Fader();
        var alphas = new List<float>();
        for (int f = 0; f < 120; f++)
        {
            Host.Step();
            alphas.Add(group.Alpha);
        }
        Assert.Equal(0f, alphas[29], 3);
        Assert.Equal(1f, alphas[59], 3);
        Assert.Equal(0f, alphas[89], 3);
        Assert.Equal(1f, alphas[119], 3);
        // Index 44 is 0.75 s, halfway back up, where a value strictly between the ends shows a
        // gradual fade and not a switch.
        Assert.True(alphas[44] is > 0.1f and < 0.95f);
    }

    [Fact]
    public void Stop_freezes_the_alpha_restart_begins_the_cycle_again_and_disable_leaves_it_whole()
    {
        var (group, fade) = Fader();
        Host.Step(12);
        fade.StopEffect();
        float frozen = group.Alpha;
        Host.Step(30);
        Assert.Equal(frozen, group.Alpha);
        fade.RestartEffect();
        // Restarting puts the alpha back to 1 at once, before any step, and the next fade takes
        // its full 30 frames, not just the 18 left over from the stopped one.
        Assert.Equal(1f, group.Alpha, 3);
        Host.Step(30);
        Assert.Equal(0f, group.Alpha, 3);

        Host.Step(10);
        // Ten frames into the way back the alpha is only partial. Disabling restores it to 1
        // immediately, unlike StopEffect, which leaves it as it was.
        fade.Enabled = false;
        Assert.Equal(1f, group.Alpha, 3);
        Host.Step(30);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void Rotaters_turn_per_frame_about_a_local_axis_and_per_second_about_their_forward()
    {
        var fan = Make("fan");
        fan.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var r = fan.AddComponent<KorContinuousRotater>();
        r.Axis = new Vector3(0, 0, 1);
        var before = fan.Transform.Forward;
        Host.Step(18);
        // 18 frames for 90 degrees is 5 degrees a frame.
        Assert.Equal(90f, MathEx.Angle(MathEx.Euler(90, 0, 0), fan.Transform.LocalRotation), 1);
        // About its own Z: its forward does not move.
        Assert.True(Vector3.Distance(before, fan.Transform.Forward) < 1e-4f);
        World.Time.TimeScale = 0f;
        Host.Step(3);
        // Three more frames add 15 degrees even at time scale 0, because this rotater counts
        // frames, not time.
        Assert.Equal(105f, MathEx.Angle(MathEx.Euler(90, 0, 0), fan.Transform.LocalRotation), 1);

        World.Time.TimeScale = 1f;
        var blob = Make("blob");
        blob.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        blob.AddComponent<KorContinuousBlobLightProjector>();
        Host.Step(60);
        // Sixty frames make one second, so the blob turns 10 degrees a second. A yaw of 90 points
        // its forward along X, and turning about that axis leaves it there.
        Assert.Equal(10f, MathEx.Angle(MathEx.Euler(0, 90, 0), blob.Transform.Rotation), 1);
        Assert.True(Vector3.Distance(Vector3.UnitX, blob.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void An_object_follows_its_group_alpha_and_wakes_again_within_a_frame()
    {
        var o = Make("badge", typeof(UiGroup));
        var group = o.GetComponent<UiGroup>()!;
        group.Alpha = 0f;
        o.AddComponent<KorSetActiveByUiGroupAlpha>();
        Host.Step(2);
        Assert.False(o.ActiveSelf);
        // The object is inactive now, so the watch on the alpha has to keep running while its own
        // object sleeps.
        group.Alpha = 0.3f;
        Host.Step();
        Assert.True(o.ActiveSelf);
        EngineObject.Destroy(o);
        Host.Step();
        // Changes the alpha of a group whose object is already destroyed; the effect must not log
        // an error over it.
        group.Alpha = 0f;
        Host.Step(2);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_follower_eases_to_its_target_and_the_camera_presets_set_offset_and_view()
    {
        var target = Make("target");
        target.Transform.Position = new Vector3(10, 0, 0);
        var cam = Make("cam");
        var follower = cam.AddComponent<KorTargetPositionFollower>();
        Host.Step(30);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);

        follower.Target = target.Transform;
        follower.Offset = new Vector3(0, 1, 0);
        Host.Step(18);
        // After 0.3 s the follower has covered between half and 70 percent of the 10 units, so it
        // eases and does not snap.
        Assert.InRange(cam.Transform.Position.X, 5f, 7f);
        Host.Step(240);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), cam.Transform.Position) < 1e-2f);

        // Called twice to show that the preset sets the offset outright; adding to it would give a
        // different result the second time.
        follower.SetCamera();
        follower.SetCamera();
        Assert.Equal(new Vector3(2, 1, -10), follower.Offset);
        // Euler angles are read back in the 0 to 360 form, so a yaw of -10 appears as 350.
        Assert.True(Vector3.Distance(new Vector3(40, 350, 0), cam.Transform.LocalEulerAngles) < 1e-2f);
        follower.ResetCamera();
        // Reset applies a fixed preset of its own and does not bring back the (0, 1, 0) set
        // earlier.
        Assert.Equal(new Vector3(0, 9.1f, -7.5f), follower.Offset);
        Assert.True(Vector3.Distance(new Vector3(60, 0, 0), cam.Transform.LocalEulerAngles) < 1e-2f);
    }
}
