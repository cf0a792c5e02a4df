using System.Diagnostics;
using Brevalon.Engine;
using Brevalon.Engine.Raylib;

namespace Brevalon.Bench;

/// <summary>
/// Frames per second of <see cref="LevelScene"/> in the window, beside a bare raylib loop drawing the same
/// primitives, in one run. Needs a display (run under xvfb-run -a). Not a BenchmarkDotNet benchmark: a
/// frame rate is only meaningful over wall-clock seconds of a real window.
/// </summary>
public static class WindowFps
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5.0;
        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a.");
            return 2;
        }
        double engineFps;
        List<BaselineItem> items = new();
        var shadows = new List<System.Numerics.Matrix4x4>();
        List<System.Numerics.Vector3> dots = new();
        System.Numerics.Vector3 eye, target;
        int particles;
        using (var host = new WindowHost(new WindowOptions { VSync = false, Multisampling = false }))
        {
            LevelScene.Build(host.World);
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1.0) host.Frame();
            long before = host.FramesRun;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds) host.Frame();
            engineFps = (host.FramesRun - before) / sw.Elapsed.TotalSeconds;
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / Math.Max(1, host.FramesRun - before);
            Console.WriteLine($"engine: {host.World.ComponentCount} components, {perFrame} bytes allocated per frame");

            var registry = host.World.GetModule<RenderRegistry>()!;
            foreach (var r in registry.Renderers)
            {
                if (r is MeshRenderer m)
                {
                    items.Add(new BaselineItem(m.primitive, m.Transform.LocalToWorldMatrix, m.DrawnMaterial.Color));
                }
                else if (r is LineRenderer l)
                {
                    for (int i = 0; i < l.PositionCount; i++) dots.Add(l.WorldPosition(i));
                }
            }
            shadows.AddRange(host.Renderer.LastShadowDiscs);
            particles = registry.Renderers.OfType<ParticleEffect>().Sum(p => p.ParticleCount);
            var cam = registry.MainCamera!.Transform;
            eye = cam.Position;
            target = cam.Position + cam.Forward;
        }
        // The particles are drawn as dots too in the baseline.
        for (int i = 0; i < particles; i++) dots.Add(new System.Numerics.Vector3(0, 1.5f + i * 0.01f, 6));
        var texts = new[] { "Brevalon", "Level 7", "Drag to aim, release to fling" };
        double bareFps = BareLoopBaseline.MeasureFps(items, shadows, dots, 3, texts, eye, target, seconds);
        Console.WriteLine($"scene: {items.Count} meshes, {shadows.Count} shadow discs, {dots.Count} dots/particles, 5 UI elements, 3 labels");
        Console.WriteLine($"engine window: {engineFps:0.0} fps");
        Console.WriteLine($"bare raylib loop: {bareFps:0.0} fps");
        Console.WriteLine($"ratio (bare / engine): {bareFps / engineFps:0.00}x");
        return 0;
    }
}
