using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Game;

/// <summary>
/// Keeps the level's outcome flag: cleared by level start and restart, set by fail and success (each of which
/// also re-enables the character), and set at once by fail surfaces. <see cref="GameFailed"/> fails the level
/// now unless it is already decided.
/// </summary>
public class GameManager : Behaviour
{
    private readonly CompositeDisposable disposable = new();
    private PlayerControl? playerControl;
    private bool isGameFinished;

    /// <summary>The level's outcome is decided (or a fail is pending).</summary>
    public bool IsGameFinished
    {
        get => isGameFinished;
        set => isGameFinished = value;
    }

    protected override void Awake()
    {
        isGameFinished = false;
        playerControl = World.FindFirst<PlayerControl>();
    }

    protected override void Start()
    {
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => Reopen()).AddTo(disposable);
        KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => Reopen()).AddTo(disposable);
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => Decide()).AddTo(disposable);
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => Decide()).AddTo(disposable);
    }

    private void Reopen()
    {
        EnablePlayer();
        isGameFinished = false;
    }

    private void Decide()
    {
        EnablePlayer();
        isGameFinished = true;
    }

    private void EnablePlayer()
    {
        if (playerControl.IsAlive()) playerControl!.EnablePlayer();
    }

    /// <summary>Fails the level at once (no wait, no camera detach); does nothing once the level is decided.</summary>
    public void GameFailed()
    {
        if (isGameFinished) return;
        KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        isGameFinished = true;
    }

    protected override void OnDestroy() => disposable.Dispose();
}
