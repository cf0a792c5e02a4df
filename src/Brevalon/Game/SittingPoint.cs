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
        StartRoutine(setCurrentChairCoroutine(chair));
    }

#pragma warning disable IDE1006 // the routine's name keeps its lower-case initial
    private static IEnumerator setCurrentChairCoroutine(ChairController? chairController)
#pragma warning restore IDE1006
    {
        yield return s_currentChairWait;
        if (chairController.IsAlive()) chairController!.IsCurrentChair = true;
    }
}
