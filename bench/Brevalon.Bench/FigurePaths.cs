using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Bench;

/// <summary>
/// <c>figure-paths [seconds] [out-file] [content-folder] [level...]</c>: where every walking figure of every shipped level is over time,
/// headless, in two runs a level: <c>alone</c> (the level loaded and never started, so the figures walk their
/// beat undisturbed for <c>seconds</c>, default 40) and <c>autoplay</c> (the autoplayer plays the level as
/// <c>validate</c> does, until it is decided or <c>seconds</c> pass). Every tenth frame, and on each frame a
/// figure turns, a line <c>level run figure frame x y z walkSpeed</c> is written (to the file, or the console),
/// so that two builds can be compared figure by figure (tools/compare-figure-paths.py).
/// </summary>
public static class FigurePaths
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        using var output = args.Length > 2 ? new StreamWriter(args[2]) : new StreamWriter(Console.OpenStandardOutput());
        var root = args.Length > 3 ? args[3] : ContentLocator.Require();
        var levels = args.Length > 4 ? args[4..].ToList() : new LevelRunner(root).LevelNames();
        foreach (var level in levels)
        {
            foreach (bool play in new[] { false, true })
                Record(root, level, play, seconds, output);
        }
        return 0;
    }

    private static void Record(string root, string level, bool play, double seconds, TextWriter output)
    {
        using var session = GameSession.Start(new GameSessionOptions { ContentRoot = root, ConsoleLogLevel = LogLevel.Error });
        var world = session.World;
        var host = session.Host;
        session.Scenes.LoadScene(level);
        using var watcher = new LevelOutcomeWatcher(world);
        if (play)
        {
            host.Input = new Autoplayer(AutoplayMode.Aim);
            world.AddModule(new LevelAutoStart()).StartSoon();
        }
        host.Run(2);
        var figures = new List<NPCWalkSystem>();
        world.FindAll(figures);
        if (figures.Count == 0) return;
        figures.Sort((a, b) => string.CompareOrdinal(a.SceneObject.GetPath(), b.SceneObject.GetPath()));
        var lastSpeed = figures.ConvertAll(f => f.walkSpeed);
        string run = play ? "autoplay" : "alone";
        long frames = (long)(seconds * 60);
        for (long frame = 0; frame < frames; frame++)
        {
            host.Run(1);
            if (play && watcher.Current is not null) break;
            for (int i = 0; i < figures.Count; i++)
            {
                var f = figures[i];
                if (!f.IsAlive()) continue;
                bool turned = f.walkSpeed != lastSpeed[i];
                lastSpeed[i] = f.walkSpeed;
                if (frame % 10 != 0 && !turned) continue;
                var p = f.Transform.Position;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level} {run} {f.SceneObject.Name} {frame} {p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000} {f.walkSpeed:0.###}"));
            }
        }
    }
}
