using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Bench;

/// <summary>Brings a shipped level, headless, to the situations whose frames the allocation benches measure.</summary>
public static class LevelFrames
{
    public const string Level = "Level4";

    /// <summary>Seated in the first chair, countdown held, the projector drawing.</summary>
    public static GameSession Seated()
    {
        var session = Start(null);
        var chair = WaitSeated(session.Host);
        chair.GetComponentInChildren<CountDownTimer>()!.StartCountDown = false;
        session.Host.Run(30);
        return session;
    }

    /// <summary>A few frames after the autoplayer's first let-go: the character is in the air.</summary>
    public static GameSession InFlight()
    {
        var session = Start(new Autoplayer());
        var host = session.Host;
        var player = host.World.FindFirst<PlayerControl>()!;
        WaitSeated(host);
        if (!host.RunUntil(() => player.CurrentPlayerStats != PublicHardCodeds.PlayerStatus.Sitting, 1200))
            throw new InvalidOperationException("The character never left the first chair.");
        host.Run(5);
        return session;
    }

    /// <summary>The level played to its end by the autoplayer, and the end screen up for a second.</summary>
    public static GameSession EndScreen()
    {
        var session = Start(new Autoplayer());
        var host = session.Host;
        bool over = false;
        using (Brevalon.Framework.Foundation.KorMessageBus.OnEvent<Brevalon.Framework.Foundation.KhcLevelEvents.OnSuccess>().Subscribe(_ => over = true))
        using (Brevalon.Framework.Foundation.KorMessageBus.OnEvent<Brevalon.Framework.Foundation.KhcLevelEvents.OnFail>().Subscribe(_ => over = true))
        {
            if (!host.RunUntil(() => over, (int)(LevelRunner.TimeLimitSeconds * 60)))
                throw new InvalidOperationException("The level never ended.");
        }
        host.Run(120);
        return session;
    }

    private static GameSession Start(IInputSource? input)
    {
        var session = GameSession.Start(new GameSessionOptions { ContentRoot = ContentLocator.Require(), ConsoleLogLevel = LogLevel.Error });
        session.Scenes.LoadScene(Level);
        if (input is not null) session.Host.Input = input;
        session.World.AddModule(new LevelAutoStart()).StartSoon();
        return session;
    }

    private static ChairController WaitSeated(IGameHost host)
    {
        var player = host.World.FindFirst<PlayerControl>()!;
        ChairController? chair = null;
        host.RunUntil(() => (chair = player.Transform.Parent?.SceneObject.GetComponentInParent<ChairController>()) is { IsCurrentChair: true }, 600);
        return chair ?? throw new InvalidOperationException("The character never sat in the first chair.");
    }
}
