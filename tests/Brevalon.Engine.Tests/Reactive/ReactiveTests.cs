/*
 * Checks how R3 observables follow the engine's frame loop: when and on which thread a timer
 * fires, which clock it counts on, and how often a watched value is reported. Time moves only
 * through Host.Step, at 60 steps a second.
 */
using Brevalon.Engine.Tests.Support;
using R3;

namespace Brevalon.Engine.Tests.Reactive;

public class ReactiveTests : EngineTest
{
    [Fact]
    public void A_one_shot_timer_fires_on_the_main_thread_inside_the_loop_in_the_frame_its_time_comes()
    {
        long firedFrame = -1;
        int thread = -1;
        int mainThread = Environment.CurrentManagedThreadId;
        using var sub = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ =>
        {
            firedFrame = World.Time.FrameCount;
            thread = Environment.CurrentManagedThreadId;
        });
        Host.Step(29);
        // The 0.5 seconds are 30 steps, so nothing has fired after 29.
        Assert.Equal(-1, firedFrame);
        Host.Step(1);
        Assert.Equal(30, firedFrame);
        Assert.Equal(mainThread, thread);
    }

    [Fact]
    public void Game_time_timers_freeze_at_time_scale_0_and_real_time_timers_do_not()
    {
        bool game = false, real = false;
        using var a = Observable.Timer(TimeSpan.FromSeconds(0.25), World.GameTimeProvider).Subscribe(_ => game = true);
        using var b = Observable.Timer(TimeSpan.FromSeconds(0.25), World.RealTimeProvider).Subscribe(_ => real = true);
        World.Time.TimeScale = 0;
        Host.Step(30);
        // Thirty steps are 0.5 seconds of real time, twice what either timer needs, so only the
        // stopped game clock holds the first one back.
        Assert.False(game);
        Assert.True(real);
    }

    [Fact]
    public void A_value_watch_emits_on_subscribe_then_once_per_frame_when_the_value_changed()
    {
        var o = Make("o");
        var seen = new List<(long Frame, float X)>();
        using var sub = Observable.EveryValueChanged(o.Transform, t => t.Position.X).Subscribe(x => seen.Add((World.Time.FrameCount, x)));
        o.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        o.Transform.Position = new System.Numerics.Vector3(2, 0, 0);
        Host.Step(3);
        o.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        Host.Step(1);
        // The move to 1 is never seen, as 2 replaces it before the first step. Frames 2 and 3
        // bring no change and so no entry.
        Assert.Equal([(0L, 0f), (1L, 2f), (4L, 3f)], seen);
    }
}
