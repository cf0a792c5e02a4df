using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>phase-census [Level]</c>: how often a play-through of the level (autoplayed to its end screen) changed
/// the hierarchy (and how often the world built its ordered component list from the whole tree for it) and the
/// activation of objects (what every cached search depends on), then the components in
/// each per-frame phase of the seated level by type, listed and running (started, active, enabled and not
/// asleep in the phase): where a frame's calls go.
/// </summary>
public static class PhaseCensus
{
    public static int Run(string[] args)
    {
        string level = args.Length > 1 ? args[1] : LevelStates.Heaviest;
        Counter? counter = null;
        using (LevelStates.Start(ContentLocator.Require(), level, LevelState.EndScreen, w => counter = w.AddModule(new Counter())))
            Console.WriteLine($"frames {counter!.Frames}, hierarchy changed in {counter.Hier} (the ordered list built whole {counter.World!.OrderRebuilds} times), activation in {counter.Act}");
        using var s = LevelFrames.Seated(level);
        var w = s.World;
        for (int i = 0; i < 10; i++) w.Step(1f / 60f);
        foreach (var phase in new[] { LifecyclePhase.FixedUpdate, LifecyclePhase.Update, LifecyclePhase.LateUpdate })
        {
            var list = w.PhaseListed(phase);
            var running = w.PhaseRunning(phase);
            Console.WriteLine($"{phase}: {list.Count} listed, {running.Count} running");
            foreach (var g in list.GroupBy(c => c.GetType().Name).OrderByDescending(g => g.Count()))
                Console.WriteLine($"   {g.Count(),4} {g.Count(c => running.Contains(c)),4} {g.Key}");
        }
        return 0;
    }

    private sealed class Counter : WorldModule
    {
        public long Frames, Hier, Act;
        private long _h = -1, _a = -1;
        protected internal override void OnEndOfFrame()
        {
            Frames++;
            if (World.HierarchyVersion != _h) { Hier++; _h = World.HierarchyVersion; }
            if (World.ActivationVersion != _a) { Act++; _a = World.ActivationVersion; }
        }
    }
}
