using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Game;

namespace Brevalon.Autoplay;

/// <summary>
/// The one place that decides how a played level ended: it watches the level events of a run and turns each
/// level into one <see cref="LevelOutcome"/>. A level begins at its load or its start (whichever comes last);
/// the first success or fail after that counts and later ones of the same level do not. It also counts the
/// level's throws and keeps the first throw's velocity and the time of the last, for the runs that check them.
/// </summary>
public sealed class LevelOutcomeWatcher : IDisposable
{
    private readonly World _world;
    private readonly List<IDisposable> _subscriptions = new();
    private readonly Action<Vector3> _onShot;
    private readonly Action _onAir;

    private KhcLevelScene? _level;
    private bool _decided;

    public LevelOutcomeWatcher(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _onShot = Shot;
        _onAir = Launched;
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(HandleOnLoad));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => Begin()));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => Decide(success: true)));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => Decide(success: false)));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnLoadNext>().Subscribe(_ => Answered?.Invoke()));
        _subscriptions.Add(KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => Answered?.Invoke()));
        ChairController.OnshotPlayer += _onShot;
        EventManager.OnAir.AddListener(_onAir);
        Begin();
    }

    /// <summary>Raised once per level, when its outcome is decided (after it was added to <see cref="Outcomes"/>).</summary>
    public event Action<LevelOutcome>? Decided;

    /// <summary>Raised when an end screen was answered: next or restart went out.</summary>
    public event Action? Answered;

    /// <summary>Every outcome so far, in order.</summary>
    public List<LevelOutcome> Outcomes { get; } = new();

    /// <summary>Game time at which the current level began.</summary>
    public double StartedAt { get; private set; }

    /// <summary>Throws from a chair in the current level.</summary>
    public int Launches { get; private set; }

    /// <summary>The current level's first throw velocity; zero before the first throw and for a throw with no power.</summary>
    public Vector3 FirstLaunch { get; private set; }

    /// <summary>Game time of the current level's last throw; NaN before the first.</summary>
    public double LastLaunchAt { get; private set; } = double.NaN;

    /// <summary>The current level's outcome once decided, else null.</summary>
    public LevelOutcome? Current => _decided && Outcomes.Count > 0 ? Outcomes[^1] : null;

    private void HandleOnLoad(KhcLevelEvents.OnLoad ev)
    {
        _level = ev.LevelScene;
        Begin();
    }

    private void Begin()
    {
        StartedAt = _world.Time.TimeSinceStart;
        Launches = 0;
        FirstLaunch = Vector3.Zero;
        LastLaunchAt = double.NaN;
        _decided = false;
    }

    // A chair's launch raises the velocity first, then the game's "in the air" event, which counts the throw.
    private void Shot(Vector3 velocity)
    {
        if (Launches == 0) FirstLaunch = velocity;
    }

    private void Launched()
    {
        Launches++;
        LastLaunchAt = _world.Time.TimeSinceStart;
    }

    private void Decide(bool success)
    {
        if (_decided) return;
        _decided = true;
        var (collected, _) = SnackCount.Count(_world);
        int fake = KhcPrefKeys.LevelInfo.GetObject<KhcLevelInfoEntity>()?.FakeLevelIndex ?? 0;
        var outcome = new LevelOutcome(_level?.Name ?? _world.ActiveScene.Name, _level?.LevelIndex ?? -1, fake, success,
            _world.Time.TimeSinceStart - StartedAt, Launches, collected);
        Outcomes.Add(outcome);
        Log.Info($"Level outcome: {outcome.ToJsonLine()}");
        Decided?.Invoke(outcome);
    }

    public void Dispose()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
        ChairController.OnshotPlayer -= _onShot;
        EventManager.OnAir.RemoveListener(_onAir);
    }
}
