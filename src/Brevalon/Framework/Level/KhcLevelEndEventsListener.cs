using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Framework.Level;

/// <summary>
/// Turns the end screens' choices into level loads and marks the end of every level: each OnFail and each
/// OnSuccess is followed, within its own delivery, by one OnEnd. Lives on the level load service's scene
/// object and is kept alive with it.
/// </summary>
public class KhcLevelEndEventsListener : Behaviour, IKorConstructible
{
    private readonly CompositeDisposable disposables = new();

    protected virtual CompositeDisposable Disposables => disposables;

    protected virtual IKhcLevelLoadService? LevelLoadService { get; set; }

    /// <summary><paramref name="deps"/>[0]: <see cref="IKhcLevelLoadService"/>.</summary>
    public virtual void Construct(object?[] deps) => LevelLoadService = (IKhcLevelLoadService?)deps[0];

    protected override void Start()
    {
        Construct([GetComponent<IKhcLevelLoadService>()]);
        RegisterEventHandlers();
    }

    protected override void OnDestroy() => UnRegisterEventHandlers();

    protected virtual void RegisterEventHandlers()
    {
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(HandleOnFailLevelEvent).AddTo(Disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnLoadNext>().Subscribe(HandleOnLoadNextLevelEvent).AddTo(Disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(HandleOnRestartLevelEvent).AddTo(Disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(HandleOnSuccessLevelEvent).AddTo(Disposables);
    }

    protected virtual void UnRegisterEventHandlers() => Disposables.Dispose();

    protected virtual void HandleOnFailLevelEvent(KhcLevelEvents.OnFail ev) => KorMessageBus.Publish(new KhcLevelEvents.OnEnd());

    /// <summary>Errors of the load reach the publisher of OnLoadNext.</summary>
    protected virtual void HandleOnLoadNextLevelEvent(KhcLevelEvents.OnLoadNext ev) => RequireLoadService().LoadNextLevel();

    protected virtual void HandleOnRestartLevelEvent(KhcLevelEvents.OnRestart ev) => RequireLoadService().RestartLevel();

    protected virtual void HandleOnSuccessLevelEvent(KhcLevelEvents.OnSuccess ev) => KorMessageBus.Publish(new KhcLevelEvents.OnEnd());

    private IKhcLevelLoadService RequireLoadService()
        => LevelLoadService ?? throw new InvalidOperationException(
            $"{nameof(KhcLevelEndEventsListener)} on '{SceneObject.GetPath()}' has no level load service: put it on the scene object of the level load service.");
}
