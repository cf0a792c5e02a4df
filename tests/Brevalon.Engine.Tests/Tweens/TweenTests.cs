/*
 * Checks tweens by stepping a headless host and comparing transforms, callbacks and the world's
 * tween count with worked values. A frame lasts a sixtieth of a second, so the step counts stand
 * for times: 30 steps are half of a one-second tween. Tests build objects with Make, start tweens
 * on them and then step the host. Where the exact path matters, for replayed and played turns, a
 * twin object turned by a new tween serves as the reference.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Tweens;

public class TweenTests : EngineTest
{
    [Fact]
    public void A_move_follows_its_easing_and_completes_once_at_its_target()
    {
        var o = Make("o");
        int completed = 0;
        o.Transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        Host.Step(30);
        // Default easing is OutQuad: at half time it is three quarters of the way.
        Assert.Equal(7.5f, o.Transform.Position.X, 2);
        Host.Step(30);
        Assert.Equal(10f, o.Transform.Position.X, 4);
        Assert.Equal(1, completed);
        // Ten frames past the end show that a finished tween neither calls back again nor stays in
        // the world's list.
        Host.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, World.Tweens.Count);
    }

    /// <summary>
    /// Values at t = 0.5. InCubic gives 0.5^3 = 0.125 and OutCubic mirrors it as 1 - 0.125 = 0.875.
    /// OutBounce is in its second arc there: 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75 = 0.765625.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f }, { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.OutBounce, 0.765625f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Easing_curves_pass_through_their_known_midpoints(Ease ease, float atHalf)
    {
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
        // The ends are compared without tolerance: a curve that is slightly off at 1 would leave a
        // finished tween beside its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void An_unscaled_tween_runs_while_time_is_frozen_and_a_scaled_one_waits()
    {
        var a = Make("a");
        var b = Make("b");
        float alpha = 0f;
        Tweening.Float(0f, 1f, 0.25f, v => alpha = v).SetUnscaled().SetEase(Ease.Linear);
        b.Transform.TweenMove(Vector3.One, 0.25f);
        World.Time.TimeScale = 0f;
        // 15 frames make the full 0.25 s, so the unscaled tween just reaches its end, while b's
        // tween gets no scaled time at all and must not move.
        Host.Step(15);
        Assert.Equal(1f, alpha);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void Rotation_turns_the_short_way_from_euler_targets()
    {
        var o = Make("o");
        o.Transform.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees is 20 by the short way and 340 by the long one. Half way is
        // therefore 0, where the long way would be at 180.
        o.Transform.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Host.Step(30);
        Assert.Equal(0f, MathEx.DeltaAngle(0, o.Transform.EulerAngles.Y), 1);
        // One frame more than the remaining half second, so rounding in the summed time can't
        // leave the turn unfinished.
        Host.Step(31);
        Assert.Equal(10f, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_replayed_rotation_turns_from_where_the_transform_is_to_its_new_end_as_a_new_tween_would()
    {
        var reused = Make("reused");
        var fresh = Make("fresh");
        var tween = reused.Transform.TweenRotate(new Vector3(0, 90, 0), 0.5f);
        // The turn needs 30 frames; 40 make sure that it is over before it is replayed.
        Host.Step(40);
        Assert.False(tween.IsActive);
        // Moved by something else since: the replay starts from here, not from the first start value.
        reused.Transform.EulerAngles = fresh.Transform.EulerAngles = new Vector3(0, 60, 0);
        // Replay takes its end as a quaternion, unlike TweenRotate, hence the conversion. It hands
        // back the same tween with its 0.5 s duration kept.
        Assert.Same(tween, tween.Replay(MathEx.Euler(0, 200, 0)));
        fresh.Transform.TweenRotate(new Vector3(0, 200, 0), 0.5f);
        for (int i = 0; i < 35; i++)
        {
            Host.Step();
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped; a value near 1 means equal turns.
            float dot = MathF.Abs(Quaternion.Dot(reused.Transform.Rotation, fresh.Transform.Rotation));
            Assert.True(dot > 0.99999f, $"frame {i}: the replayed turn is at {reused.Transform.EulerAngles}, a new one at {fresh.Transform.EulerAngles}");
        }
        Assert.Equal(0f, MathEx.DeltaAngle(200f, reused.Transform.EulerAngles.Y), 0.01f);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, World.Tweens.Count);

        // A tween that belongs to a sequence refuses a replay. The sequence is killed afterwards
        // so that it does not go on running.
        var seq = Tweening.Sequence().Append(tween);
        Assert.Throws<InvalidOperationException>(() => tween.Replay(Quaternion.Identity));
        seq.Kill();
    }

    [Fact]
    public void Played_turns_follow_new_tweens_bit_for_bit_through_finishing_overlapping_and_kills()
    {
        // Each played turn has a twin turned by a new tween. The script: a turn runs out; the next takes its
        // tween; a third starts while that one runs (two at once); the second is killed half way (its tween is
        // free again only after the runner has let it go) and a fourth takes it; a turn of no time.
        var played = Enumerable.Range(0, 5).Select(i => Make("played" + i).Transform).ToArray();
        var fresh = Enumerable.Range(0, 5).Select(i => Make("fresh" + i).Transform).ToArray();
        // Each pair gets its own start, such as (15, 90, 0) for pair 3, so a start value left over
        // in a reused tween would show as a difference.
        for (int i = 0; i < 5; i++) played[i].EulerAngles = fresh[i].EulerAngles = new Vector3(5f * i, 30f * i, 0f);
        void Turn(int i, Vector3 to, float seconds)
        {
            played[i].PlayTurn(to, seconds);
            fresh[i].TweenRotate(to, seconds);
        }
        // Compares all five pairs after each frame, including idle ones, so a reused tween that
        // still turned its former object would be caught.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                Host.Step();
                for (int i = 0; i < 5; i++)
                    Assert.True(Bits.Same(fresh[i].Rotation, played[i].Rotation), $"object {i}: played {played[i].Rotation}, new tween {fresh[i].Rotation}");
            }
        }
        Turn(0, new Vector3(0f, 120f, 0f), 0.3f);
        Frames(25);
        // This turn lasts 30 frames. It is killed after 10 + 5 = 15 of them, by which time turn 2
        // has been running beside it for 5.
        Turn(1, new Vector3(10f, -40f, 0f), 0.5f);
        Frames(10);
        Turn(2, new Vector3(0f, 200f, 5f), 0.4f);
        Frames(5);
        // Kill returns how many tweens it stopped: one for the played transform and one for its
        // twin.
        Assert.Equal(2, Tweening.Kill(played[1]) + Tweening.Kill(fresh[1]));
        Turn(3, new Vector3(0f, -90f, 0f), 0.25f);
        // Turn 3 needs 15 frames and turn 2 has 19 left, so both run out within these 30.
        Frames(30);
        Turn(4, new Vector3(0f, 45f, 0f), 0f);
        Frames(2);
        Assert.Equal(0, World.Tweens.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => played[0].PlayTurn(Vector3.Zero, -1f));
    }

    [Fact]
    public void A_sequence_runs_in_order_calls_back_and_restarts_from_its_first_start_values()
    {
        var o = Make("o");
        var events = new List<string>();
        // Both moves are created while the object is at zero, but the second must take its start
        // when its turn comes. Half way it is then at (1, 1, 0); a start taken at creation would
        // give (0.5, 1, 0).
        var seq = Tweening.Sequence()
            .Append(o.Transform.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add($"mid@{o.Transform.Position.X:0.##}"))
            .Append(o.Transform.TweenMove(new Vector3(1, 2, 0), 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() => events.Add("done"));
        Host.Step(15);
        Assert.Equal(new Vector3(0.5f, 0, 0), o.Transform.Position);
        Host.Step(50);
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.Position);
        Assert.Equal(["mid@1", "done"], events);

        // Restart puts the object back at its first start value at once, before any frame runs,
        // and arms the callbacks again.
        seq.Restart();
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Host.Step(45);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), o.Transform.Position) < 1e-4f, o.Transform.Position.ToString());
        Host.Step(20);
        Assert.Equal(["mid@1", "done", "mid@1", "done"], events);
    }

    [Fact]
    public void Tweens_on_a_destroyed_target_stop_quietly_and_kill_or_complete_on_demand()
    {
        var o = Make("o");
        bool called = false;
        o.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => called = true);
        Host.Step(5);
        EngineObject.Destroy(o);
        // Well past the 55 frames the tween had left, so a completion or a logged error would have
        // shown by now.
        Host.Step(120);
        Assert.False(called);
        Assert.Empty(Errors);

        var p = Make("p");
        var killed = p.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => called = true);
        Host.Step(1);
        killed.Kill();
        // A killed tween leaves the object where the last frame put it, neither at its start nor
        // at its target.
        var x = p.Transform.Position.X;
        Host.Step(60);
        Assert.Equal(x, p.Transform.Position.X);
        Assert.False(called);

        // Complete works without a frame: the end value is written and the callback has run by the
        // time it returns.
        p.Transform.TweenScale(3f, 1f).OnComplete(() => called = true).Complete();
        Assert.Equal(new Vector3(3), p.Transform.LocalScale);
        Assert.True(called);
    }
}
