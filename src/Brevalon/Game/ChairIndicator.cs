using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// The landing pointer: follows the predicted landing point while the path ends on a seat, is sent far away
/// at every throw, and comes back at the first landing point after the next seating.
/// </summary>
public class ChairIndicator : Behaviour
{
    /// <summary>Out of sight of any level.</summary>
    public static readonly Vector3 FarAway = new(100000f, 100000f, 100000f);

    public SceneObject? objectTargetPointer;
    private List<ChairController> allChairControllers = new();
#pragma warning disable CS0649, CS0169 // declared with the indicator; nothing sets or reads it
    private ChairController? currentChairControler;
#pragma warning restore CS0649, CS0169
    private PlayerControl? playerControl;
    private bool isInteracting;
    private bool isPlayerShot;

    /// <summary>A landing point has been shown.</summary>
    public bool IsInteracting => isInteracting;

    /// <summary>The character is in the air.</summary>
    public bool IsPlayerShot => isPlayerShot;

    protected override void Start()
    {
        playerControl = World.FindFirst<PlayerControl>();
        if (objectTargetPointer.IsAlive()) objectTargetPointer!.SetActive(false);
        allChairControllers = World.FindAll<ChairController>().ToList();
        DrawProjection.OnsetHitPoint += SetIndicatorPosition;
        DrawProjection.OnResetHitPoint += ReSetIndicatorPosition;
        PlayerControl.OnPlayerFlying += SetPositionToFarFromGamePlay;
        PlayerControl.OnPlayerSitDown += SetPlayerToSitting;
    }

    protected override void OnDestroy()
    {
        DrawProjection.OnsetHitPoint -= SetIndicatorPosition;
        DrawProjection.OnResetHitPoint -= ReSetIndicatorPosition;
        PlayerControl.OnPlayerFlying -= SetPositionToFarFromGamePlay;
        PlayerControl.OnPlayerSitDown -= SetPlayerToSitting;
    }

    public void SetIndicatorPosition(Vector3 pos, SceneObject gmObj)
    {
        if (objectTargetPointer.IsAlive()) objectTargetPointer!.SetActive(true);
        Transform.Position = pos;
        isInteracting = true;
    }

    public void SetPositionToFarFromGamePlay()
    {
        Transform.Position = FarAway;
        isPlayerShot = true;
    }

    public void SetPlayerToSitting() => isPlayerShot = false;

    public void ReSetIndicatorPosition()
    {
        if (isInteracting && !isPlayerShot) isInteracting = false;
    }

    // What start found, for whoever inspects the indicator; the indicator itself does not read them.
    internal IReadOnlyList<ChairController> AllChairControllers => allChairControllers;

    internal PlayerControl? FoundPlayer => playerControl;
}
