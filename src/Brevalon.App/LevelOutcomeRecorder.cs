using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Game;

namespace Brevalon.App;

/// <summary>
/// Watches the level events of a run and turns each played level into one <see cref="LevelOutcome"/>: the
/// first success or fail after a level's load counts, later ones of the same level do not. With a level
/// limit it ends the run after that many outcomes: at once, or, when something will answer the end screen
/// (the autoplayer), once the answer (next or restart) has gone out, so that the level record already holds
/// the step and the next run continues from there.
/// </summary>
public sealed class LevelOutcomeRecorder : IDisposable
{
    private readonly World _world;
    private readonly TextWriter? _lines;
    private readonly long? _limit;
    private readonly bool _waitForAnswer;
    private readonly List<IDisposable> _subscriptions = new();
    private readonly Action _onAir;

    private KhcLevelScene? _level;
    private double _startedAt;
    private int _launches;
    private bool _decided;
    private bool _stopAtAnswer;

    /// <param name="world">The running world (for its clock, its lookups and to end the run).</param>
    /// <param name="lines">Where each outcome goes as a JSON line; null: only logged.</param>
    /// <param name="limit">Outcomes after which the run ends; null: no limit.</param>
    /// <param name="waitForAnswer">Whether to let the end screen be answered before ending the run.</param>
    public LevelOutcomeRecorder(World world, TextWriter? lines, long? limit, bool waitForAnswer)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _lines = lines;
        _limit = limit;
        _waitForAnswer = waitForAnswer;
        _onAir = () => _launches++;
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(HandleOnLoad));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => Begin()));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => Decide(success: true)));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => Decide(success: false)));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnLoadNext>().Subscribe(_ => Answered()));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => Answered()));
        EventManager.OnAir.AddListener(_onAir);
        if (limit is 0) world.RequestQuit();
    }

    /// <summary>Every outcome so far, in order.</summary>
    public List<LevelOutcome> Outcomes { get; } = new();

    private void HandleOnLoad(KhcLevelEvents.OnLoad ev)
    {
        _level = ev.LevelScene;
        Begin();
    }

    private void Begin()
    {
        _startedAt = _world.Time.TimeSinceStart;
        _launches = 0;
        _decided = false;
    }

    private void Decide(bool success)
    {
        if (_decided) return;
        _decided = true;
        int collected = 0;
        foreach (var item in _world.FindAll<ICollectable>(includeInactive: true))
        {
            if (item.IsCollected) collected++;
        }
        int fake = KhcPrefKeys.LevelInfo.GetObject<KhcLevelInfoEntity>()?.FakeLevelIndex ?? 0;
        var outcome = new LevelOutcome(_level?.Name ?? _world.ActiveScene.Name, _level?.LevelIndex ?? -1, fake, success,
            _world.Time.TimeSinceStart - _startedAt, _launches, collected);
        Outcomes.Add(outcome);
        Log.Info($"Level outcome: {outcome.ToJsonLine()}");
        if (_lines is not null)
        {
            _lines.WriteLine(outcome.ToJsonLine());
            _lines.Flush();
        }
        if (_limit is { } limit && Outcomes.Count >= limit)
        {
            if (_waitForAnswer) _stopAtAnswer = true;
            else _world.RequestQuit();
        }
    }

    private void Answered()
    {
        if (_stopAtAnswer) _world.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
        EventManager.OnAir.RemoveListener(_onAir);
    }
}
