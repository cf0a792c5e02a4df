using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Bench;

/// <summary>Brings a shipped level, headless, to the situations whose frames the allocation benches measure.</summary>
public static class LevelFrames
{
    public const string Level = "Level4";

    /// <summary>Seated in the first chair, countdown held, the projector drawing.</summary>
    public static HeadlessHost Seated()
    {
        var host = Start(null);
        var chair = WaitSeated(host);
        chair.GetComponentInChildren<CountDownTimer>()!.StartCountDown = false;
        host.Step(30);
        return host;
    }

    /// <summary>A few frames after the autoplayer's first let-go: the character is in the air.</summary>
    public static HeadlessHost InFlight()
    {
        var host = Start(new Autoplayer());
        var player = host.World.FindFirst<PlayerControl>()!;
        WaitSeated(host);
        if (!host.RunUntil(() => player.CurrentPlayerStats != PublicHardCodeds.PlayerStatus.Sitting, 1200))
            throw new InvalidOperationException("The character never left the first chair.");
        host.Step(5);
        return host;
    }

    /// <summary>The level played to its end by the autoplayer, and the end screen up for a second.</summary>
    public static HeadlessHost EndScreen()
    {
        var host = Start(new Autoplayer());
        bool over = false;
        using (Brevalon.Framework.Foundation.KorMessageBus.OnEvent<Brevalon.Framework.Foundation.KhcLevelEvents.OnSuccess>().Subscribe(_ => over = true))
        using (Brevalon.Framework.Foundation.KorMessageBus.OnEvent<Brevalon.Framework.Foundation.KhcLevelEvents.OnFail>().Subscribe(_ => over = true))
        {
            if (!host.RunUntil(() => over, (int)(LevelRunner.TimeLimitSeconds * 60)))
                throw new InvalidOperationException("The level never ended.");
        }
        host.Step(120);
        return host;
    }

    private static HeadlessHost Start(IInputSource? input)
    {
        Preferences.Store = new MemoryPreferencesStore();
        var host = new HeadlessHost(new HostOptions { ConsoleLogLevel = LogLevel.Error });
        host.World.AddModule(new SceneManager(FindContent(), LevelRunner.GameRegistry())).LoadScene(Level);
        if (input is not null) host.World.InputSource = input;
        host.World.AddModule(new LevelAutoStart()).StartSoon();
        return host;
    }

    private static ChairController WaitSeated(HeadlessHost host)
    {
        var player = host.World.FindFirst<PlayerControl>()!;
        ChairController? chair = null;
        host.RunUntil(() => (chair = player.Transform.Parent?.SceneObject.GetComponentInParent<ChairController>()) is { IsCurrentChair: true }, 600);
        return chair ?? throw new InvalidOperationException("The character never sat in the first chair.");
    }

    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "build.json");
            if (File.Exists(candidate)) return Path.GetDirectoryName(candidate)!;
        }
        throw new DirectoryNotFoundException("No content/build.json above " + AppContext.BaseDirectory);
    }
}
