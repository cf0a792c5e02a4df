using System.Collections;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A chair's seat: a trigger volume that sits the character down, turns the chair to its authored heading,
/// closes itself for the rest of the level, and 0.1 s later makes its chair current (which starts the
/// chair's countdown).
/// </summary>
public class SittingPoint : Behaviour
{
    private const float CurrentChairDelay = 0.1f;

    private List<ChairController> chairs = new();

    /// <summary>Every chair of the loaded scenes, as found at start.</summary>
    public IReadOnlyList<ChairController> Chairs => chairs;

    protected override void Start() => chairs = World.FindAll<ChairController>().ToList();

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.SceneObject.GetComponent<IPlayer>();
        if (player is null) return;
        player.SitDown(SceneObject);
        var chair = GetComponentInParent<ChairController>();
        GetComponentInParent<ChairRotator>()?.RotateChairToDirection();
        var seat = GetComponent<BoxCollider>();
        if (seat is not null) seat.Enabled = false;
        StartRoutine(setCurrentChairCoroutine(chair));
    }

#pragma warning disable IDE1006 // the routine's name keeps its lower-case initial
    private static IEnumerator setCurrentChairCoroutine(ChairController? chairController)
#pragma warning restore IDE1006
    {
        yield return new WaitForSeconds(CurrentChairDelay);
        if (chairController.IsAlive()) chairController!.IsCurrentChair = true;
    }
}
