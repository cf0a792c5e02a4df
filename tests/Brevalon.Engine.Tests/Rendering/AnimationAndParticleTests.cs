/*
 * Steps the host to check two components. The animation tests read and write parameters by name or
 * hash and follow triggers, which the frame step clears. The particle tests build their effects
 * through one helper and compare particle counts with what rate, lifetime and cap predict, at 60
 * steps a second.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Rendering;

public class AnimationAndParticleTests : EngineTest
{
    [Fact]
    public void Parameters_are_reached_by_name_or_stable_id_and_keep_their_types()
    {
        var anim = Make("Character").AddComponent<AnimationController>();
        anim.parameters.Add(new AnimatorParameter { name = "Jump", type = AnimatorParameterType.Bool });
        anim.parameters.Add(new AnimatorParameter { name = "MoveSpeed", type = AnimatorParameterType.Float, defaultValue = 0.5f });
        int jump = AnimationController.StringToHash("Jump");
        // Stable across runs and machines: FNV-1a of the name.
        Assert.Equal(236909357, jump);
        Assert.NotEqual(jump, AnimationController.StringToHash("jump"));

        // Nothing has been set yet, so this is the declared default.
        Assert.Equal(0.5f, anim.GetFloat("MoveSpeed"));
        anim.SetBool(jump, true);
        Assert.True(anim.GetBool("Jump"));
        // "Level" is not among the declared parameters, yet the 7 set through its hash replaces
        // the 3 set by name, so both ways reach one value.
        anim.SetInteger("Level", 3);
        anim.SetInteger(AnimationController.StringToHash("Level"), 7);
        Assert.Equal(7, anim.GetInteger("Level"));

        // "Jump" is a Bool, so the float is refused and the true set earlier stays.
        anim.SetFloat("Jump", 2f);
        Assert.True(anim.GetBool(jump));
        Assert.Equal(0f, anim.GetFloat("Nope"));
        anim.SetBool(12345, true);
        Assert.Equal(3, LogRing.Messages(LogLevel.Warning).Count(m => m.Contains("Animation parameter")));
    }

    [Fact]
    public void A_trigger_stays_set_for_the_frame_it_was_set_in_and_can_be_consumed_or_reset()
    {
        var anim = Make("Character").AddComponent<AnimationController>();
        var fired = new List<int>();
        anim.TriggerFired += fired.Add;
        Host.Step();
        anim.SetTrigger("Land");
        int id = AnimationController.StringToHash("Land");
        Assert.True(anim.IsTriggerSet(id));
        // The step ends the frame the trigger was set in and clears it, though nobody consumed it.
        Host.Step();
        Assert.False(anim.IsTriggerSet(id));
        anim.SetTrigger(id);
        Assert.True(anim.ConsumeTrigger(id));
        Assert.False(anim.ConsumeTrigger(id));
        anim.SetTrigger(id);
        anim.ResetTrigger("Land");
        Assert.False(anim.IsTriggerSet("Land"));
        // One entry for each SetTrigger call, whether by name or by id. Consuming, resetting and
        // clearing raise no event.
        Assert.Equal([id, id, id], fired);
    }

    [Fact]
    public void Triggers_set_in_frames_one_after_another_and_later_each_last_their_own_frame()
    {
        var anim = Make("Character").AddComponent<AnimationController>();
        Host.Step();
        int id = AnimationController.StringToHash("Land");
        var seen = new List<bool>();
        // Sets in neighbouring frames show that clearing one trigger does not swallow the next,
        // and the gaps show that clearing still works after idle frames.
        foreach (bool set in new[] { true, true, false, true, false, false, true })
        {
            if (set) anim.SetTrigger("Land");
            seen.Add(anim.IsTriggerSet(id));
            Host.Step();
            Assert.False(anim.IsTriggerSet(id));
        }
        Assert.Equal([true, true, false, true, false, false, true], seen);

        // Once warm, a frame that sets a trigger makes nothing to clear it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The four sets above have already made whatever is kept for reuse. The counter covers
        // this thread only, so tests running on other threads do not disturb it.
        anim.SetTrigger("Land");
        Host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(anim.IsTriggerSet(id));
    }

    /// <summary>
    /// The object is inactive while the component is added and set up, so an effect that plays on
    /// waking starts with the caller's settings and not the defaults.
    /// </summary>
    private ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var o = Make("Sparks");
        o.SetActive(false);
        var p = o.AddComponent<ParticleEffect>();
        setup(p);
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void An_effect_made_after_one_was_destroyed_takes_its_pool_and_plays_as_a_fresh_one_does()
    {
        const int Max = 64;
        static void Setup(ParticleEffect e)
        {
            e.maxParticles = Max;
            // 200 a second living 0.3 seconds, plus the burst of 10, would put about 70 alive, so
            // the cap of 64 comes into play.
            e.emissionRate = 200f;
            e.lifetime = 0.3f;
            e.burstCount = 10;
        }
        // The first one leaves a pool full of its particles behind.
        var gone = Effect(Setup);
        Host.Step(20);
        Assert.True(gone.ParticleCount > 0);
        EngineObject.Destroy(gone.SceneObject);
        // Lets the destroy finish, so that the pool is free before the next effect is made.
        Host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Must be made before the fresh one: only one pool was given back, and the first effect to
        // ask takes it.
        var reused = Effect(Setup);
        long reusedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        var fresh = Effect(Setup);
        long freshBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int pool = Max * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();
        Assert.True(reusedBytes < pool, $"the second effect allocated {reusedBytes} B, a pool is {pool} B");
        // Shows that the measure notices a new pool; without this the low figure for the second
        // effect would prove little.
        Assert.True(freshBytes >= pool, $"the third effect allocated {freshBytes} B");

        // Same name, seed and place: the one on the old pool shows exactly what the one on a new pool shows.
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            Assert.Equal(fresh.ParticleCount, reused.ParticleCount);
            // Compares whole particles, so anything left over from the destroyed effect would
            // show.
            Assert.True(fresh.Particles.SequenceEqual(reused.Particles), $"frame {i}");
        }
    }

    [Fact]
    public void Burst_lives_its_lifetime_under_gravity_and_playing_again_reuses_the_instance()
    {
        var p = Effect(e =>
        {
            e.playOnAwake = false;
            e.looping = false;
            e.emissionRate = 0f;
            e.burstCount = 20;
            e.lifetime = 0.5f;
            e.duration = 0.1f;
            e.speed = 2f;
            e.spreadAngle = 0f;
            e.maxParticles = 32;
        });
        Host.Step();
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        // The burst appears within Play itself, with no step in between.
        Assert.Equal(20, p.ParticleCount);
        Host.Step(6);
        // Thrown straight up at 2 m/s, pulled down by gravity: slower than at birth, above the emitter.
        var q = p.Particles[0];
        Assert.True(q.Velocity.Y < 2f && q.Position.Y > 0f);
        Assert.Equal(Color.Lerp(p.startColor, p.endColor, q.Life01), p.ColorAt(q.Life01));
        // With the 6 steps before it this makes 0.6 seconds, past the lifetime of 0.5.
        Host.StepSeconds(0.5);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsShowing);

        p.Transform.Position = new Vector3(5, 0, 0);
        p.Play();
        p.Play();
        // Two bursts of 20 ask for 40 and are cut at the cap of 32, so the second Play keeps the
        // particles of the first.
        Assert.Equal(32, p.ParticleCount);
        Assert.Equal(5f, p.Particles[0].Position.X);
        Assert.Equal(2, p.PlayCount - 1);
    }

    [Fact]
    public void Continuous_emission_runs_at_its_rate_until_stopped_and_the_live_particles_finish()
    {
        var p = Effect(e =>
        {
            e.emissionRate = 30f;
            e.lifetime = 2f;
            e.duration = 10f;
            e.gravity = 0f;
        });
        Host.StepSeconds(1.0);
        // 30 a second for one second, give or take one for rounding. None has died yet, as each
        // lives 2 seconds.
        Assert.InRange(p.ParticleCount, 29, 31);
        p.Stop();
        int left = p.ParticleCount;
        Host.StepSeconds(0.5);
        // The oldest particle is now about 1.5 seconds old, so none is due to die and a change
        // would mean emission went on.
        Assert.Equal(left, p.ParticleCount);
        // Even the youngest is now 2.1 seconds old, past its lifetime.
        Host.StepSeconds(1.6);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        Host.StepSeconds(0.5);
        // With clear, the living particles go at once instead of finishing their time.
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }
}
