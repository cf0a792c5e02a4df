using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Audio;

/// <summary>
/// Chimes for each snack the character's collector picks up, one step higher up a major pentatonic scale
/// for each further snack of the same flight; a new launch starts the run again from the bottom. It watches
/// the collector's list (on this object, or the first in the level) rather than taking part in the pickup.
/// </summary>
public class PickupChime : AudioSource
{
    /// <summary>Semitones above the clip for the 1st, 2nd, 3rd … snack of a flight; later ones stay on the last.</summary>
    public static readonly int[] ScaleSteps = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    private PlayerItemCollector? collector;
    private int seen;
    private int inFlight;

    /// <summary>Snacks chimed in the current flight.</summary>
    public int InFlight => inFlight;

    protected override void Start()
    {
        collector = GetComponent<PlayerItemCollector>() ?? World.FindFirst<PlayerItemCollector>();
        seen = collector?.CollectedItems.Count ?? 0;
        EventManager.OnAir.AddListener(HandleOnAirEvent);
    }

    protected override void OnDestroy() => EventManager.OnAir.RemoveListener(HandleOnAirEvent);

    private void HandleOnAirEvent() => inFlight = 0;

    /// <summary>The playback rate of the <paramref name="index"/>-th snack (from 0) of a flight.</summary>
    public static float PitchOf(int index) => MathF.Pow(2f, ScaleSteps[Math.Clamp(index, 0, ScaleSteps.Length - 1)] / 12f);

    protected override void Update()
    {
        if (!collector.IsAlive()) return;
        int count = collector!.CollectedItems.Count;
        if (count < seen) seen = count; // a new list (a level restart)
        while (seen < count)
        {
            seen++;
            PlayOneShot(1f, PitchOf(inFlight++));
        }
    }
}
