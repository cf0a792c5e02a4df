using Brevalon.Autoplay;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// <c>ui-census [Level]</c>: the UI the pointer is routed through each frame, seated and at the end screen:
/// canvases, their drawable elements, how many catch the pointer, how deep their rect chains are, and what
/// the pointer hits.
/// </summary>
public static class UiCensus
{
    public static int Run(string[] args)
    {
        string level = args.Length > 1 ? args[1] : LevelStates.Heaviest;
        foreach (var state in new[] { LevelState.Seated, LevelState.InFlight, LevelState.EndScreen })
        {
            using var s = LevelFrames.Start(level, state);
            var w = s.World;
            for (int i = 0; i < 10; i++) w.Step(1f / 60f);
            var ui = w.GetModule<UiModule>();
            if (ui is null) { Console.WriteLine($"{state}: no UI"); continue; }
            var drawn = new List<Graphic>();
            ui.CollectDrawOrder(drawn);
            int targets = drawn.Count(g => g.raycastTarget);
            double depth = drawn.Count == 0 ? 0 : drawn.Average(Depth);
            var pointer = w.Input.PointerPosition;
            var hit = ui.Raycast(pointer);
            Console.WriteLine($"{state}: {ui.SortedCanvases.Count} canvases ({ui.Canvases.Count} listed), {drawn.Count} drawn, {targets} catch the pointer, rect depth {depth:0.0}, pointer {pointer}, hit {(hit is null ? "none" : hit.SceneObject.GetPath())}");
        }
        return 0;
    }

    private static int Depth(Graphic g)
    {
        int d = 0;
        for (var t = g.Transform; t is not null && t.SceneObject.GetComponent<RectTransform>() is not null; t = t.Parent) d++;
        return d;
    }
}
