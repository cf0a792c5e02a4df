using Brevalon.Engine;

namespace Brevalon.Toolkit.Effects;

/// <summary>
/// Pulses a UI group while enabled: its alpha fades to 0 over <c>fadeInDuration</c>, then back to 1 over
/// <c>fadeOutDuration</c>, and again, on real time, so it keeps pulsing while the game's time scale is 0.
/// Each cycle restarts from the alpha the first fade started from.
/// </summary>
public class KorContinuousUiGroupFadeInOutEffect : Behaviour
{
    [AuthoredRange(0, 3600)]
    [Authored]
    private float fadeInDuration = 0.5f;

    [AuthoredRange(0, 3600)]
    [Authored]
    private float fadeOutDuration = 0.5f;

    [Authored]
    private UiGroup? uiGroup;

    private Sequence? fadeSequence;

    /// <summary>The authored group, else the one on this object (kept once found).</summary>
    protected UiGroup? UiGroup
    {
        get
        {
            if (!uiGroup.IsAlive()) uiGroup = GetComponent<UiGroup>();
            return uiGroup;
        }
        set => uiGroup = value;
    }

    protected override void OnEnable() => StartEffect();

    protected override void OnDisable()
    {
        // Forgotten before it is completed, so that its completion does not start the next cycle.
        var s = fadeSequence;
        fadeSequence = null;
        s?.Complete();
    }

    /// <summary>Builds a fresh cycle (completing one that runs) and plays it.</summary>
    public void StartEffect()
    {
        var old = fadeSequence;
        fadeSequence = null;
        old?.Complete();
        var group = UiGroup;
        if (group is null)
        {
            Log.Warning($"{nameof(KorContinuousUiGroupFadeInOutEffect)} on '{SceneObject.GetPath()}' has no UI group to fade.", this);
            return;
        }
        var s = Tweening.Sequence();
        s.Append(Tweening.To(() => group.Alpha, a => group.Alpha = a, 0f, fadeInDuration))
            .Append(Tweening.To(() => group.Alpha, a => group.Alpha = a, 1f, fadeOutDuration));
        s.OnComplete(RestartEffect).SetUnscaled().SetTarget(group);
        fadeSequence = s;
        s.Play();
    }

    /// <summary>Starts the cycle again from its beginning; nothing when there is no cycle.</summary>
    public void RestartEffect()
    {
        var s = fadeSequence;
        if (s is null) return;
        s.Complete();
        s.Restart();
    }

    /// <summary>Pauses the cycle; the alpha stays where it is.</summary>
    public void StopEffect() => fadeSequence?.Pause();
}
