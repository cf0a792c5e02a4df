using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Autoplay;

/// <summary>
/// Stands in for the end screens: a moment after a level is won it asks for the next level, after a fail for
/// a restart, as a player pressing the screen's button would. It counts finished levels and asks the world to
/// quit once <see cref="LevelLimit"/> of them are done.
/// </summary>
public sealed class LevelEndStandIn : WorldModule, IDisposable
{
    /// <summary>How long the end of a level is shown before the choice is made.</summary>
    public const double ChoiceDelaySeconds = 1.5;

    private readonly List<IDisposable> _subscriptions = new();
    private double _dueAt = double.NaN;
    private bool _next;

    public LevelEndStandIn(long? levelLimit = null) => LevelLimit = levelLimit;

    /// <summary>Levels to finish before quitting; null plays on.</summary>
    public long? LevelLimit { get; }

    public int Won { get; private set; }

    public int Failed { get; private set; }

    protected override void OnAttached()
    {
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => Finish(next: true)));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => Finish(next: false)));
    }

    private void Finish(bool next)
    {
        // A level can publish its success more than once; the first outcome counts.
        if (!double.IsNaN(_dueAt)) return;
        if (next) Won++;
        else Failed++;
        _next = next;
        _dueAt = World.Time.TimeSinceStart + ChoiceDelaySeconds;
        string snacks = SnackCount.Describe(World);
        Log.Info(next ? $"Level won, {snacks} ({Won} won, {Failed} failed so far)." : $"Level failed, {snacks} ({Won} won, {Failed} failed so far).");
    }

    protected override void OnEndOfFrame()
    {
        if (double.IsNaN(_dueAt) || World.Time.TimeSinceStart < _dueAt) return;
        _dueAt = double.NaN;
        if (LevelLimit is { } limit && Won + Failed >= limit)
        {
            World.RequestQuit();
            return;
        }
        if (_next) KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
        else KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
    }

    protected override void OnQuit() => Dispose();

    public void Dispose()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }
}
