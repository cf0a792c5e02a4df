using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Analytics.Sdk;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using R3;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// Tells the publisher's SDK that a game (a level) started and how it finished. The level number is the
/// level record's fake index read at each event, as decimal text: a level's start and finish carry the same
/// number, a restart repeats it, and it grows by one with each next level. The score is always 0.
/// Authored in the boot scene; subscribes on its first frame and stays subscribed for the whole run. A
/// finish that arrives after the player left the level and before the next level starts is not reported
/// (see <see cref="KhcLevelOutcomeGate"/>).
/// </summary>
public class OmbrelAnalyticsEventsListener : KorGlobalSingletonBase<OmbrelAnalyticsEventsListener>, IKorConstructible
{
    private readonly CompositeDisposable disposables = new();

    protected IKhcLevelInfoService? LevelInfoService { get; set; }

    /// <summary>Drops a finish that arrives between leaving a level and the next start; made on the first frame.</summary>
    protected KhcLevelOutcomeGate? OutcomeGate { get; set; }

    /// <summary>The SDK calls go to: the one the host configured (see <see cref="LocalSdkSettings"/>).</summary>
    protected virtual IOmbrelSdk Sdk => LocalSdkSettings.Publisher;

    /// <summary><paramref name="deps"/>[0]: <see cref="IKhcLevelInfoService"/>.</summary>
    public virtual void Construct(object?[] deps) => LevelInfoService = (IKhcLevelInfoService?)deps[0];

    protected override void Start()
    {
        Construct([KhcLevelInfoService.Instance]);
        OutcomeGate ??= new KhcLevelOutcomeGate().AddTo(disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(HandleOnStartLevelEvent).AddTo(disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(HandleOnFailLevelEvent).AddTo(disposables);
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(HandleOnSuccessLevelEvent).AddTo(disposables);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        disposables.Dispose();
    }

    protected virtual void HandleOnStartLevelEvent(KhcLevelEvents.OnStart ev)
    {
        if (TryGetLevelNumber("start", out var level)) Sdk.OnGameStarted(level);
    }

    protected virtual void HandleOnFailLevelEvent(KhcLevelEvents.OnFail ev)
    {
        if (OutcomeGate?.Admits("fail", this) != false && TryGetLevelNumber("fail", out var level)) Sdk.OnGameFinished(false, 0f, level);
    }

    protected virtual void HandleOnSuccessLevelEvent(KhcLevelEvents.OnSuccess ev)
    {
        if (OutcomeGate?.Admits("success", this) != false && TryGetLevelNumber("success", out var level)) Sdk.OnGameFinished(true, 0f, level);
    }

    /// <summary>
    /// Before the level record exists there is no level number to report; the event is skipped with a warning
    /// instead of failing inside the level event's delivery.
    /// </summary>
    private bool TryGetLevelNumber(string what, out string level)
    {
        if (LevelInfoService?.LevelInfo is not { } info)
        {
            level = string.Empty;
            Log.Warning($"{nameof(OmbrelAnalyticsEventsListener)}: no level record yet; the game {what} is not reported.", this);
            return false;
        }
        level = info.FakeLevelIndex.ToString(CultureInfo.InvariantCulture);
        return true;
    }
}
