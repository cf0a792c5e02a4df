using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Screens;
using Brevalon.Game;

namespace Brevalon.Autoplay;

/// <summary>The situations a session spends its frames in, as the benchmarks and the allocation test measure them.</summary>
public enum LevelState
{
    /// <summary>Seated in the first chair, which is current and can throw, its countdown held, the projector drawing the line.</summary>
    Seated,

    /// <summary>In the air after the autoplayer's first throw.</summary>
    InFlight,

    /// <summary>The level played to its end by the autoplayer, its end screen up.</summary>
    EndScreen,
}

/// <summary>
/// Brings a shipped level to a <see cref="LevelState"/> in a headless session, and checks that it is (still)
/// there: a measurement of the wrong situation is refused rather than reported.
/// </summary>
public static class LevelStates
{
    /// <summary>The lightest and the heaviest shipped level to play (by frame cost seated, measured: the last office levels, with their figures, snacks and swaying chairs, cost the most).</summary>
    public const string Lightest = "TutorialLevel0";

    public const string Heaviest = "Level18";

    /// <summary>Starts <paramref name="level"/> in a new session and plays it into <paramref name="state"/>.</summary>
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="level">The level scene's name.</param>
    /// <param name="state">Where to bring it.</param>
    /// <param name="loaded">Called once the level is loaded, before its first frame (sounds, debug drawing).</param>
    /// <exception cref="InvalidOperationException">The level never got there; the message says where it stopped.</exception>
    public static GameSession Start(string contentRoot, string level, LevelState state, Action<World>? loaded = null)
    {
        var session = GameSession.Start(new GameSessionOptions { ContentRoot = contentRoot, ConsoleLogLevel = LogLevel.Error });
        try
        {
            session.Scenes.LoadScene(level);
            loaded?.Invoke(session.World);
            Reach(session, state);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>Plays the loaded level of <paramref name="session"/> from its load into <paramref name="state"/>.</summary>
    public static void Reach(GameSession session, LevelState state)
    {
        ArgumentNullException.ThrowIfNull(session);
        var world = session.World;
        var host = session.Host;
        var player = world.FindFirst<PlayerControl>() ?? throw new InvalidOperationException("The level has no player.");
        if (state != LevelState.Seated) host.Input = new Autoplayer();
        world.AddModule(new LevelAutoStart()).StartSoon();
        switch (state)
        {
            case LevelState.Seated:
            {
                // The seat makes its chair current a moment after the character sits, and that starts the
                // countdown: it is held only once it has started, or the seat would start it again.
                ChairController? chair = null;
                if (!host.RunUntil(() => (chair = SeatedChair(player)) is not null && chair.GetComponentInChildren<CountDownTimer>() is { StartCountDown: true }, 600))
                    throw new InvalidOperationException("The character never sat in a current chair with its countdown running.");
                chair!.GetComponentInChildren<CountDownTimer>()!.StartCountDown = false;
                host.Run(2);
                break;
            }
            case LevelState.InFlight:
                if (!host.RunUntil(() => SeatedChair(player) is not null, 600)) throw new InvalidOperationException("The character never sat in the first chair.");
                if (!host.RunUntil(() => player.CurrentPlayerStats != PublicHardCodeds.PlayerStatus.Sitting, 1200))
                    throw new InvalidOperationException("The character never left the first chair.");
                host.Run(5);
                break;
            case LevelState.EndScreen:
                bool over = false;
                using (KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => over = true))
                using (KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => over = true))
                {
                    if (!host.RunUntil(() => over, (long)(LevelRunner.TimeLimitSeconds * 60))) throw new InvalidOperationException("The level never ended.");
                }
                // The end screen fades in over its delay; measured once it is up.
                if (!host.RunUntil(() => EndScreenUp(world), 600)) throw new InvalidOperationException("The end screen never came up.");
                break;
        }
        Require(session, state);
    }

    /// <summary>Null when <paramref name="session"/> is in <paramref name="state"/>, else what is off.</summary>
    public static string? Check(GameSession session, LevelState state)
    {
        ArgumentNullException.ThrowIfNull(session);
        var world = session.World;
        var player = world.FindFirst<PlayerControl>();
        if (player is null) return "there is no player";
        switch (state)
        {
            case LevelState.Seated:
                var chair = SeatedChair(player);
                if (chair is null) return $"the character is {player.CurrentPlayerStats}, not seated in a current chair that can throw";
                var timer = chair.GetComponentInChildren<CountDownTimer>();
                if (timer is null || timer.StartCountDown || timer.IsCountDownFinished) return "the chair's countdown is not held";
                var projector = world.FindFirst<DrawProjection>();
                if (projector is null || !ReferenceEquals(projector.CurrentChair, chair)) return "the projector is not drawing from the chair";
                if (projector.GetComponent<LineRenderer>() is not { PositionCount: > 0 }) return "the projector draws no line";
                return null;
            case LevelState.InFlight:
                if (player.CurrentPlayerStats == PublicHardCodeds.PlayerStatus.Sitting) return "the character is seated, not in the air";
                if (player.PlyRigidBody.Velocity.LengthSquared() < 0.01f) return "the character is not moving";
                if (EndScreenUp(world)) return "the level is over";
                return null;
            case LevelState.EndScreen:
                return EndScreenUp(world) ? null : "no end screen is up";
            default:
                return $"unknown state {state}";
        }
    }

    /// <summary>Throws when <paramref name="session"/> is not in <paramref name="state"/>.</summary>
    public static void Require(GameSession session, LevelState state)
    {
        if (Check(session, state) is { } problem) throw new InvalidOperationException($"Not {state}: {problem}.");
    }

    private static ChairController? SeatedChair(PlayerControl player)
    {
        if (player.CurrentPlayerStats != PublicHardCodeds.PlayerStatus.Sitting || player.Transform.Parent is null) return null;
        var chair = player.Transform.Parent.SceneObject.GetComponentInParent<ChairController>();
        return chair is { IsCurrentChair: true, CanShoot: true } ? chair : null;
    }

    private static bool EndScreenUp(World world)
    {
        foreach (var view in world.FindAll<KhcEndLevelViewBase>())
        {
            if (view.IsActiveAndEnabled && UiGroup.EffectiveAlpha(view.SceneObject) >= 0.999f) return true;
        }
        return false;
    }
}
