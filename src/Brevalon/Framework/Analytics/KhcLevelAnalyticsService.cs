using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using R3;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// Sends a level fail or level success to the analytics adapter for every OnFail and OnSuccess, with the
/// level number taken from the level record at that moment (its fake index: the count of levels the player
/// has gone through, so "Level-0" is the first level of a fresh install). It sends no level start.
/// Authored in the boot scene; subscribes on its first frame and stays subscribed for the whole run. An
/// outcome that arrives after the player left the level and before the next level starts is not reported
/// (see <see cref="KhcLevelOutcomeGate"/>).
/// </summary>
public class KhcLevelAnalyticsService : KorGlobalSingletonBase<IKhcLevelAnalyticsService, KhcLevelAnalyticsService>, IKhcLevelAnalyticsService
{
    private readonly CompositeDisposable disposables = new();

    protected virtual CompositeDisposable Disposables => disposables;

    /// <summary>Drops an outcome that arrives between leaving a level and the next start; made on the first frame.</summary>
    protected KhcLevelOutcomeGate? OutcomeGate { get; set; }

    protected IKorAnalytics? Analytics { get; set; }

    protected IKhcLevelInfoService? LevelInfoService { get; set; }

    /// <summary><paramref name="deps"/>[0]: <see cref="IKorAnalytics"/>; [1]: <see cref="IKhcLevelInfoService"/>.</summary>
    public virtual void Construct(object?[] deps)
    {
        Analytics = (IKorAnalytics?)deps[0];
        LevelInfoService = (IKhcLevelInfoService?)deps[1];
    }

    /// <summary>Asks for the adapter (created now when no scene authors one) and the level info service.</summary>
    protected override void Start()
    {
        Construct([KorStatsAnalytics.Instance, KhcLevelInfoService.Instance]);
        RegisterEventHandlers();
    }

    protected virtual void RegisterEventHandlers()
    {
        OutcomeGate ??= new KhcLevelOutcomeGate().AddTo(Disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(HandleOnFailLevelEvent).AddTo(Disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(HandleOnSuccessLevelEvent).AddTo(Disposables);
    }

    protected virtual void UnRegisterEventHandlers() => Disposables.Dispose();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnRegisterEventHandlers();
    }

    protected virtual void HandleOnFailLevelEvent(KhcLevelEvents.OnFail ev)
    {
        if (OutcomeGate?.Admits("fail", this) != false && TryGetLevelNumber("fail", out int level)) Analytics!.LevelFail(level);
    }

    protected virtual void HandleOnSuccessLevelEvent(KhcLevelEvents.OnSuccess ev)
    {
        if (OutcomeGate?.Admits("success", this) != false && TryGetLevelNumber("success", out int level)) Analytics!.LevelSuccess(level);
    }

    /// <summary>
    /// An outcome that arrives before the level record exists (no level was ever loaded, or the adapter was
    /// refused at shut-down) has no level to name. It is skipped with a warning: a crash here would reach the
    /// publisher of the level event and stop the other listeners, the end screens among them.
    /// </summary>
    private bool TryGetLevelNumber(string outcome, out int level)
    {
        level = 0;
        if (LevelInfoService?.LevelInfo is not { } info)
        {
            Log.Warning($"{nameof(KhcLevelAnalyticsService)}: no level record yet; the level {outcome} is not reported.", this);
            return false;
        }
        if (Analytics is null)
        {
            Log.Warning($"{nameof(KhcLevelAnalyticsService)}: no analytics adapter; the level {outcome} is not reported.", this);
            return false;
        }
        level = info.FakeLevelIndex;
        return true;
    }
}
