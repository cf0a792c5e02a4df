using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Rendering;

public sealed class AnimationStateMachineTests : EngineTest
{
    // A figure with a walk that swings a leg, a one-shot hop that lifts the body and goes back to the walk,
    // an idle below a move speed, and a pose object shown only while hopping.
    private (AnimationController Anim, AnimationStateMachine Machine, Transform Leg, Transform Body, SceneObject HopPose) Figure(float blend = 0f)
    {
        var o = Make("Figure");
        var anim = o.AddComponent<AnimationController>();
        anim.parameters.Add(new AnimatorParameter { name = "MoveSpeed", type = AnimatorParameterType.Float });
        anim.parameters.Add(new AnimatorParameter { name = "Jump", type = AnimatorParameterType.Trigger });
        var leg = Child(o, "Leg").Transform;
        var body = Child(o, "Body").Transform;
        body.LocalPosition = new Vector3(0f, 1f, 0f);
        var hopPose = Child(o, "HopPose");
        var m = o.AddComponent<AnimationStateMachine>();
        m.blendSeconds = blend;
        m.states.Add(new AnimationState { name = "Idle" });
        m.states.Add(new AnimationState
        {
            name = "Walk", length = 1f,
            tracks = { new AnimationTrack { target = leg, channel = AnimationChannel.Rotation, keys = { Key(0f, new(-30, 0, 0)), Key(0.5f, new(30, 0, 0)), Key(1f, new(-30, 0, 0)) } } },
        });
        m.states.Add(new AnimationState
        {
            name = "Hop", length = 0.5f, loop = false, next = "Walk", show = { hopPose },
            tracks = { new AnimationTrack { target = body, channel = AnimationChannel.Position, keys = { Key(0f, new(0, 1, 0)), Key(0.25f, new(0, 2, 0)), Key(0.5f, new(0, 1, 0)) } } },
        });
        m.transitions.Add(new AnimationTransition { from = "Idle", to = "Walk", parameter = "MoveSpeed", condition = AnimationCondition.Greater, threshold = 0.1f });
        m.transitions.Add(new AnimationTransition { from = "Walk", to = "Idle", parameter = "MoveSpeed", condition = AnimationCondition.Less, threshold = 0.1f });
        m.transitions.Add(new AnimationTransition { to = "Hop", trigger = "Jump" });
        return (anim, m, leg, body, hopPose);
    }

    private static AnimationKey Key(float t, Vector3 v) => new() { time = t, value = v };

    [Fact]
    public void Parameters_and_triggers_switch_states_and_the_clips_move_the_parts()
    {
        var (anim, m, leg, body, hopPose) = Figure();
        Host.Step();
        Assert.Equal("Idle", m.CurrentState);
        Assert.False(hopPose.ActiveSelf);

        anim.SetFloat("MoveSpeed", 2.5f);
        Host.Step(15); // a quarter of the walk cycle: the leg swings from -30 through 0
        Assert.Equal("Walk", m.CurrentState);
        Assert.InRange(MathEx.DeltaAngle(0f, leg.LocalEulerAngles.X), -3f, 3f);

        anim.SetTrigger("Jump");
        Host.Step(15); // a quarter of a second into the hop: the body at the top
        Assert.Equal("Hop", m.CurrentState);
        Assert.True(hopPose.ActiveSelf);
        Assert.InRange(body.LocalPosition.Y, 1.9f, 2.0f);
        Assert.Equal(0f, MathEx.DeltaAngle(0f, leg.LocalEulerAngles.X), 3); // the leg is back at rest

        Host.Step(20); // the hop is done: back to walking, the body down and the pose gone
        Assert.Equal("Walk", m.CurrentState);
        Assert.False(hopPose.ActiveSelf);
        Assert.Equal(1f, body.LocalPosition.Y, 3);

        anim.SetFloat("MoveSpeed", 0f);
        Host.Step();
        Assert.Equal("Idle", m.CurrentState);
        Assert.Empty(LogRing.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Figures_walking_in_step_or_out_of_it_get_the_exact_blend_of_their_keys_and_follow_a_changed_key()
    {
        // Six figures on one walk, set going in pairs two frames apart (so pairs sample alike and the pairs
        // do not); each frame every leg must hold the plain blend of its keys' rotations at its own time.
        var figures = Enumerable.Range(0, 6).Select(_ => Figure()).ToArray();
        Host.Step();
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame % 2 == 0 && frame < 6)
            {
                figures[frame].Anim.SetFloat("MoveSpeed", 1f);
                figures[frame + 1].Anim.SetFloat("MoveSpeed", 1f);
            }
            if (frame == 50)
            {
                // A key changed while playing (on one figure): its rotation is worked out again.
                figures[2].Machine.states[1].tracks[0].keys[1].value = new Vector3(45f, 10f, 0f);
            }
            Host.Step();
            foreach (var (_, m, leg, _, _) in figures)
            {
                if (m.CurrentState != "Walk") continue;
                var keys = m.states[1].tracks[0].keys;
                float t = m.StateTime % m.states[1].length;
                int i = 0;
                while (i < keys.Count && keys[i].time <= t) i++;
                var (a, b) = i == 0 ? (keys[0], keys[0]) : i == keys.Count ? (keys[^1], keys[^1]) : (keys[i - 1], keys[i]);
                float w = a == b ? 0f : (t - a.time) / (b.time - a.time);
                var expected = Quaternion.Normalize(Quaternion.Slerp(MathEx.Euler(a.value), MathEx.Euler(b.value), w));
                Assert.True(Bits.Same(expected, leg.LocalRotation), $"frame {frame}, {leg.SceneObject.GetPath()} at {t}: {leg.LocalRotation}, plainly {expected}");
            }
        }
        Assert.All(figures, f => Assert.Equal("Walk", f.Machine.CurrentState));
    }

    [Fact]
    public void A_part_held_at_its_pose_is_not_marked_moved_and_a_part_other_code_moved_is_put_back()
    {
        var (anim, m, leg, body, _) = Figure();
        anim.SetFloat("MoveSpeed", 2.5f);
        Host.Step(3);
        Assert.Equal("Walk", m.CurrentState);
        // The walk swings the leg every frame and has no track for the body, which rests where it started.
        int legSeen = leg.Version, bodySeen = body.Version;
        for (int frame = 0; frame < 5; frame++)
        {
            Host.Step();
            Assert.NotEqual(legSeen, leg.Version);
            Assert.Equal(bodySeen, body.Version);
            legSeen = leg.Version;
        }
        // Moved, turned or scaled by something else, the body goes back to its rest pose in the next frame.
        Action<Transform>[] nudges =
        [
            t => t.LocalPosition += new Vector3(0f, 0.5f, 0f),
            t => t.LocalRotation = MathEx.Euler(0f, 10f, 0f),
            t => t.LocalScale = new Vector3(2f, 1f, 1f),
        ];
        foreach (var nudge in nudges)
        {
            nudge(body);
            Host.Step();
            Assert.Equal(new Vector3(0f, 1f, 0f), body.LocalPosition);
            Assert.True(Bits.Same(Quaternion.Identity, body.LocalRotation), $"rotation {body.LocalRotation}");
            Assert.Equal(Vector3.One, body.LocalScale);
        }
    }

    [Fact]
    public void A_cross_fade_moves_a_part_part_of_the_way_in_the_first_frames()
    {
        var (anim, m, _, body, _) = Figure(blend: 0.2f);
        Host.Step();
        anim.SetTrigger("Jump");
        Host.Step(3);
        Assert.True(m.IsBlending);
        // Unblended the hop would already have lifted the body to about 1.2; the fade holds it lower.
        Assert.InRange(body.LocalPosition.Y, 1.0001f, 1.1f);
        Host.Step(12);
        Assert.False(m.IsBlending);
    }

    [Fact]
    public void Names_the_controller_never_declared_are_warned_about_once_and_setting_them_by_id_warns_once()
    {
        var (anim, m, _, _, _) = Figure();
        m.transitions.Add(new AnimationTransition { to = "Hop", trigger = "Joy" });
        m.transitions.Add(new AnimationTransition { to = "Nowhere", trigger = "Jump" });
        Host.Step();
        int joy = AnimationController.StringToHash("Joy");
        for (int i = 0; i < 10; i++)
        {
            anim.SetTrigger(joy);
            anim.SetFloat(AnimationController.StringToHash("Speed"), 1f);
            Host.Step();
        }
        Assert.Equal("Idle", m.CurrentState);
        var warned = LogRing.Messages(LogLevel.Warning).ToList();
        Assert.Single(warned, w => w.Contains("'Joy', which its animation controller does not declare"));
        Assert.Single(warned, w => w.Contains("leads to a state it does not have"));
        Assert.Single(warned, w => w.Contains($"id {joy} does not exist"));
        Assert.Equal(4, warned.Count);
    }
}
