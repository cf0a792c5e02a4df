using System.Collections;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A chair's seat: a trigger volume (the seat's catch) that sits the character down, turns the chair to its
/// authored heading, closes itself for the rest of the level, and 0.1 s later makes its chair current (which
/// starts the chair's countdown). The catch also tells the projector about the chair when the character
/// reached it without touching the chair's body first (<see cref="ChairController.Announce"/>), so the
/// catch may be as wide as the band the projector marks green.
/// </summary>
public class SittingPoint : Behaviour
{
    private const float CurrentChairDelay = 0.1f;

    // The scheduler reads a wait's length when it is yielded, so one wait serves every seat.
    private static readonly WaitForSeconds s_currentChairWait = new(CurrentChairDelay);

    private List<ChairController> chairs = new();

    /// <summary>Every chair of the loaded scenes, as found at start.</summary>
    public IReadOnlyList<ChairController> Chairs => chairs;

    protected override void Start() => chairs = World.FindAll<ChairController>().ToList();

    protected override void OnTriggerEnter(Collider other) => Catch(other);

    /// <summary>
    /// A collider entered the seat's catch volume (this object's trigger, or a <see cref="SeatCatch"/> below
    /// the seat): a character is seated; anything else changes nothing.
    /// </summary>
    public virtual void Catch(Collider other)
    {
        var player = other.SceneObject.GetComponent<IPlayer>();
        if (player is null) return;
        var chair = GetComponentInParent<ChairController>();
        chair?.Announce();
        player.SitDown(SceneObject);
        GetComponentInParent<ChairRotator>()?.RotateChairToDirection();
        var seat = GetComponent<Collider>();
        if (seat is not null) seat.Enabled = false;
        StartCurrentChairDelay(chair);
    }

    // A seat is sat on once a level, so a delay kept per seat would be made as often as a new one: the delay's
    // step and routine are kept per level (its scene) and started again from the seat sat on next; a fresh pair
    // only while the last one still waits. Kept with the scene, they go with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, KeptDelay> s_delays = new();

    private sealed class KeptDelay
    {
        public readonly CurrentChairAfterDelay Step = new();
        public Routine? Routine;
    }

    private void StartCurrentChairDelay(ChairController? chair)
    {
        var kept = s_delays.GetValue(SceneObject.Scene, static _ => new KeptDelay());
        if (kept.Routine is { IsRunning: true })
        {
            // The kept one still waits (another seat sat on within the delay): this seat's delay is a step of its own.
            var step = new CurrentChairAfterDelay();
            step.Begin(chair);
            StartRoutine(step);
            return;
        }
        kept.Step.Begin(chair);
        kept.Routine = StartRoutineAgain(kept.Routine, kept.Step);
    }

    /// <summary>The delay's routine: waits <see cref="CurrentChairDelay"/> seconds, then makes the chair current (if it is still there); a step that can be run again.</summary>
    private sealed class CurrentChairAfterDelay : IEnumerator
    {
        private ChairController? _chair;
        private int _step;

        public object? Current { get; private set; }

        public void Begin(ChairController? chair)
        {
            _chair = chair;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = s_currentChairWait;
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                Current = null;
                var chair = _chair;
                _chair = null;
                if (chair.IsAlive()) chair!.IsCurrentChair = true;
            }
            return false;
        }

        public void Reset() => _step = 0;
    }
}
