using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Game;
using R3;

namespace Brevalon.Audio;

/// <summary>
/// Plays its clip when the game event it is authored for happens (<see cref="on"/>): a launch, a landing,
/// the finish, or a level event on the bus. A launch sounds louder the faster the throw (from 60 % of the
/// volume to all of it at <see cref="fullSpeed"/>); a throw with no power makes no whoosh. A looped clip starts on the
/// event and runs until the source is disabled or destroyed.
/// </summary>
public class GameEventSound : AudioSource
{
    public GameSoundCue on;

    /// <summary>Launch speed (world units per second) that plays at full volume; slower throws are quieter.</summary>
    public float fullSpeed = 22f;

    /// <summary>Seconds after the event before the clip starts (game time).</summary>
    [AuthoredRange(0, 3600)]
    public float delay;

    /// <summary>The music's level while this one-shot plays (1: the music is left alone).</summary>
    public float duckMusic = 1f;

    /// <summary>
    /// Seconds in which the event sounds once: an event raised again within them (the sofa reports its seat
    /// twice, a frame apart) does not stack a second copy on the first.
    /// </summary>
    public float minInterval = 0.1f;

    private double lastPlayed = double.NegativeInfinity;

    private readonly CompositeDisposable disposable = new();
    private bool registered;

    protected override void Start() => RegisterEventHandlers();

    protected override void OnDestroy() => UnRegisterEventHandlers();

    protected virtual void RegisterEventHandlers()
    {
        if (registered) return;
        registered = true;
        switch (on)
        {
            case GameSoundCue.Launch: ChairController.OnshotPlayer += HandleOnLaunchEvent; break;
            case GameSoundCue.SitDown: EventManager.OnSitDown.AddListener(HandleOnSitDownEvent); break;
            case GameSoundCue.FinishReached: EventManager.OnFinishReached.AddListener(HandleOnGameEvent); break;
            case GameSoundCue.LevelLoad: KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(_ => HandleOnGameEvent()).AddTo(disposable); break;
            case GameSoundCue.LevelStart: KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => HandleOnGameEvent()).AddTo(disposable); break;
            case GameSoundCue.LevelSuccess: KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => HandleOnGameEvent()).AddTo(disposable); break;
            case GameSoundCue.LevelFail: KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => HandleOnGameEvent()).AddTo(disposable); break;
            case GameSoundCue.LevelRestart: KorMessageBus.OnEvent<KhcLevelEvents.OnRestart>().Subscribe(_ => HandleOnGameEvent()).AddTo(disposable); break;
            case GameSoundCue.LevelLoadNext: KorMessageBus.OnEvent<KhcLevelEvents.OnLoadNext>().Subscribe(_ => HandleOnGameEvent()).AddTo(disposable); break;
        }
    }

    protected virtual void UnRegisterEventHandlers()
    {
        ChairController.OnshotPlayer -= HandleOnLaunchEvent;
        EventManager.OnSitDown.RemoveListener(HandleOnSitDownEvent);
        EventManager.OnFinishReached.RemoveListener(HandleOnGameEvent);
        disposable.Dispose();
    }

    private void HandleOnLaunchEvent(Vector3 velocity)
    {
        if (!IsAlive) return;
        float share = fullSpeed > 0f ? Math.Clamp(velocity.Length() / fullSpeed, 0f, 1f) : 1f;
        // Every real throw is heard; a full-power one is the loudest.
        if (share > 0.05f) Sound(0.6f + 0.4f * share);
    }

    private void HandleOnSitDownEvent(IChairController _) => HandleOnGameEvent();

    private void HandleOnGameEvent()
    {
        if (IsAlive) Sound(1f);
    }

    private void Sound(float volumeScale)
    {
        if (!IsActiveAndEnabled) return;
        double now = World.Time.RealTimeSinceStart;
        if (now - lastPlayed < minInterval) return;
        lastPlayed = now;
        if (delay > 0f) StartRoutine(Later(volumeScale));
        else Fire(volumeScale);
    }

    private System.Collections.IEnumerator Later(float volumeScale)
    {
        yield return new WaitForSeconds(delay);
        Fire(volumeScale);
    }

    private void Fire(float volumeScale)
    {
        if (loop) Play();
        else if (!PlayOneShot(volumeScale).IsNone && duckMusic < 1f && World.GetModule<AudioModule>() is { } audio && audio.Clips.Find(clip) is { } c)
            audio.Mixer.DuckMusic(Math.Clamp(duckMusic, 0f, 1f), c.Seconds / pitch);
    }
}
