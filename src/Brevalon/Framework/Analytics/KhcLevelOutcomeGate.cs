using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Framework.Analytics;

/// <summary>
/// Tells whether a level success or fail still belongs to the level being played. Once the player has left
/// a level (<see cref="KhcLevelEvents.OnLoadNext"/> or <see cref="KhcLevelEvents.OnRestart"/>) an outcome
/// published before the next <see cref="KhcLevelEvents.OnStart"/> is late (a finish routine of the old level
/// ending after the choice): the level record already names the next level, so reporting it would book it
/// under the wrong number. Reporters ask <see cref="Admits"/> and drop what it refuses.
/// </summary>
public sealed class KhcLevelOutcomeGate : IDisposable
{
    private readonly CompositeDisposable subscriptions = new();

    /// <summary>Subscribes to the level events at once; dispose it with its owner.</summary>
    public KhcLevelOutcomeGate()
    {
        KorMessageBus.OnEvent<KhcLevelEvents.OnLoadNext>().Subscribe(_ => IsOpen = false).AddTo(subscriptions);
        KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => IsOpen = false).AddTo(subscriptions);
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => IsOpen = true).AddTo(subscriptions);
    }

    /// <summary>False between leaving a level and the next level's start.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>True when an outcome may be reported now; otherwise notes in the log that <paramref name="reporter"/> drops it.</summary>
    public bool Admits(string outcome, Component reporter)
    {
        if (IsOpen) return true;
        Log.Info($"{reporter.GetType().Name}: a level {outcome} arrived after the level was left and before the next one started; it is not reported.", reporter);
        return false;
    }

    public void Dispose() => subscriptions.Dispose();
}
