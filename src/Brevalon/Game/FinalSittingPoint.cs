using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// The sofa, the level's last seat. Every arrival announces the seat; an arrival while the level is undecided
/// also raises <see cref="OnfinalSofaReached"/> (which wins the level), plays the confetti and seats the
/// character. Its trigger stays open and it is never the current chair.
/// </summary>
public class FinalSittingPoint : SittingPoint, IChairController
{
    private static readonly Vector3 SittingPose = new(90f, 0f, 0f);

    public SceneObject? indicator;
    public SceneObject? finishConfetties;
    private GameManager? gameManager;
    private bool isCurrentChair;
    private Transform? chairTransform;
    private Transform? shootPointTransform;

    /// <summary>The character reached the sofa while the level was undecided; raised before it is seated.</summary>
    public static event Action? OnfinalSofaReached;

    static FinalSittingPoint() => ProcessState.RegisterReset(() => OnfinalSofaReached = null);

    public bool IsCurrentChair
    {
        get => isCurrentChair;
        set => isCurrentChair = value;
    }

    public Transform ChairTransform
    {
        get => chairTransform ?? Transform;
        set => chairTransform = value;
    }

    public Transform ShootPointTransform
    {
        get => shootPointTransform ?? Transform;
        set => shootPointTransform = value;
    }

    public void SetIndicatorStatus(bool stat)
    {
        if (indicator.IsAlive()) indicator!.SetActive(stat);
    }

    protected override void Start()
    {
        base.Start();
        shootPointTransform = chairTransform = Transform;
        gameManager = World.FindFirst<GameManager>();
        if (gameManager is null) debug.Log("<color=red> There is No Game manager in Scene</color>");
    }

    public override void Catch(Collider other)
    {
        var player = other.SceneObject.GetComponent<IPlayer>();
        if (player is null) return;
        EventManager.OnSitDown.Invoke(this);
        // Without a manager nothing can have decided the level, so the arrival counts.
        if (gameManager.IsAlive() && gameManager!.IsGameFinished) return;
        OnfinalSofaReached?.Invoke();
        if (finishConfetties.IsAlive()) finishConfetties!.GetComponentInChildren<ParticleEffect>()?.Play();
        player.SitDown(SceneObject);
        player.PlyTransform.TweenLocalRotate(SittingPose, 0.2f);
    }
}
