using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Audio;

/// <summary>
/// Ticks through the last seconds of every running chair countdown: once as each of the last
/// <see cref="ticks"/> whole seconds begins, the final one higher. It watches the countdowns of the level
/// (or the one on its own object and below, if there is one) and ticks again when a countdown restarts.
/// A countdown of a chair ticks only while that chair is current and has not thrown yet.
/// </summary>
public class CountdownTicks : AudioSource
{
    /// <summary>How many of the last seconds tick.</summary>
    public int ticks = 3;

    /// <summary>Playback rate of the final tick.</summary>
    public float lastTickPitch = 1.5f;

    private readonly List<CountDownTimer> timers = new();
    private readonly List<ChairController?> chairs = new();
    private float[] previous = [];

    protected override void Start()
    {
        if (GetComponentInChildren<CountDownTimer>() is { } own) timers.Add(own);
        else World.FindAll(timers, includeInactive: true);
        foreach (var t in timers) chairs.Add(t.GetComponentInParent<ChairController>(includeInactive: true));
        previous = new float[timers.Count];
        for (int i = 0; i < previous.Length; i++) previous[i] = float.PositiveInfinity;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        for (int i = 0; i < timers.Count; i++)
        {
            var timer = timers[i];
            // A countdown runs on after its chair has thrown; only the chair that can still throw ticks.
            var chair = chairs[i];
            bool waiting = chair is null || (chair.IsAlive && chair.IsCurrentChair && chair.CanShoot);
            if (!timer.IsAlive() || !timer.StartCountDown || timer.IsCountDownFinished || !waiting)
            {
                previous[i] = float.PositiveInfinity;
                continue;
            }
            float now = timer.CurrentTime, before = previous[i];
            previous[i] = now;
            if (now > before) before = float.PositiveInfinity; // restarted
            // A tick as the remaining time falls through each of the last whole seconds (3, 2, 1).
            for (int s = ticks; s >= 1; s--)
            {
                if (before > s && now <= s)
                {
                    PlayOneShot(1f, s == 1 ? lastTickPitch : 1f);
                    break;
                }
            }
        }
    }
}
