/*
 * Times a fixed scene in a raylib window and returns frames per second. All setup happens once
 * before the loop: the shader and its constant uniforms, one mesh per primitive type, and the
 * model matrices already converted to GL space, so a frame pays only for drawing. Each frame then
 * draws opaque items, transparent discs, dots, and finally the 2D shapes and text. Two stopwatches
 * drive the loop: one ends the warm-up, the other times the counted frames.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Brevalon.Engine.Raylib.Conversions;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// The yardstick for the window's frame rate: a plain raylib loop with no engine around it, drawing the
/// same meshes with the same lit shader, the same number of shadow discs and billboard dots, and the same
/// UI shapes and text, as fast as it can. Benchmarks compare the engine's frames per second with this.
/// </summary>
public static class BareLoopBaseline
{
    /// <summary>Opens a window, draws the items for <paramref name="seconds"/> after a short warm-up, and returns frames per second.</summary>
    public static unsafe double MeasureFps(IReadOnlyList<BaselineItem> items, IReadOnlyList<Matrix4x4> shadowDiscs, IReadOnlyList<Vector3> dots,
        int uiShapes, IReadOnlyList<string> texts, Vector3 eye, Vector3 target, double seconds, string? contentDirectory = null)
    {
        // Runs before the try block, so a missing display throws without reaching CloseWindow for
        // a window that was never opened.
        if (Display.Problem() is { } problem) throw new NoDisplayException(problem);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No flags means no vsync request, and no target frame rate is set either, so raylib does
        // not cap the loop.
        RL.SetConfigFlags(0);
        RL.InitWindow(ScreenInfo.DefaultWidth, ScreenInfo.DefaultHeight, "Brevalon baseline");
        try
        {
            var shader = RL.LoadShaderFromMemory(Embedded("lit.vs"), Embedded("lit.fs"));
            var material = RL.LoadMaterialDefault();
            material.Shader = shader;
            int unlit = RL.GetShaderLocation(shader, "unlit");
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightDir"), ToGl(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f))), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightColor"), new Vector3(1f, 0.96f, 0.9f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "skyAmbient"), new Vector3(0.55f, 0.6f, 0.7f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "groundAmbient"), new Vector3(0.3f, 0.27f, 0.25f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "viewPos"), ToGl(eye), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "fogDensity"), 0.012f, ShaderUniformDataType.Float);
            // Unit meshes shared by all items, whose model matrices give size and place. A
            // primitive type without an entry here makes the item lookup below throw. Capsules are
            // drawn as plain cylinders.
            var meshes = new Dictionary<PrimitiveType, Raylib_cs.Mesh>
            {
                [PrimitiveType.Box] = RL.GenMeshCube(1, 1, 1),
                [PrimitiveType.Sphere] = RL.GenMeshSphere(0.5f, 16, 24),
                [PrimitiveType.Capsule] = RL.GenMeshCylinder(0.5f, 2f, 24),
                [PrimitiveType.Cylinder] = RL.GenMeshCylinder(0.5f, 2f, 24),
                [PrimitiveType.Plane] = RL.GenMeshPlane(10, 10, 1, 1),
            };
            var disc = RL.GenMeshPoly(24, 0.5f);
            var glDiscs = shadowDiscs.Select(ToGlModel).ToArray();
            var glItems = items.Select(i => (Mesh: meshes[i.Primitive], Model: ToGlModel(i.World), Color: ToRaylib(i.Color))).ToArray();
            var fontPath = ContentPaths.Find(ContentPaths.UiFont, contentDirectory);
            // Code points 32 to 255; the font atlas gets glyphs for these only.
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = fontPath is null ? RL.GetFontDefault() : RL.LoadFontEx(fontPath, 96, codepoints, codepoints.Length);
            var cam = new Camera3D { Position = ToGl(eye), Target = ToGl(target), Up = Vector3.UnitY, FovY = 55f, Projection = CameraProjection.Perspective };

            long frames = 0;
            var sw = new Stopwatch();
            double warmUp = 1.0;
            var start = Stopwatch.StartNew();
            while (!RL.WindowShouldClose())
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(163, 204, 237, 255));
                RL.BeginMode3D(cam);
                RL.SetShaderValue(shader, unlit, 0f, ShaderUniformDataType.Float);
                // Mirroring Z into GL space turns raylib's front faces around: cull the other side, so that
                // exactly the faces the engine draws are drawn.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0);
                foreach (var (mesh, model, color) in glItems)
                {
                    material.Maps[0].Color = color;
                    RL.DrawMesh(mesh, material, model);
                }
                // Discs and dots are see-through: they are still tested against the items' depth
                // but write none, so they cannot hide one another.
                Rlgl.DisableDepthMask();
                RL.SetShaderValue(shader, unlit, 1f, ShaderUniformDataType.Float);
                material.Maps[0].Color = new Raylib_cs.Color(10, 10, 20, 100);
                foreach (var d in glDiscs) RL.DrawMesh(disc, material, d);
                Rlgl.SetCullFace(1);
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(DrawMode.Triangles);
                foreach (var d in dots)
                {
                    var g = ToGl(d);
                    for (int s = 0; s < 8; s++)
                    {
                        // Eight wedges make one dot: s = 0 spans 0 to 45 degrees, and s = 7 ends
                        // at 360, closing the circle. The fan lies in the XY plane with radius
                        // 0.07.
                        float a0 = s * MathF.Tau / 8, a1 = (s + 1) * MathF.Tau / 8;
                        Rlgl.Color4ub(255, 255, 255, 200);
                        Rlgl.Vertex3f(g.X, g.Y, g.Z);
                        Rlgl.Vertex3f(g.X + MathF.Cos(a0) * 0.07f, g.Y + MathF.Sin(a0) * 0.07f, g.Z);
                        Rlgl.Vertex3f(g.X + MathF.Cos(a1) * 0.07f, g.Y + MathF.Sin(a1) * 0.07f, g.Z);
                    }
                }
                Rlgl.End();
                // The dots are only queued by rlgl until this flush, so it must come before
                // culling and depth writes are switched back on, or they would be drawn with the
                // wrong state.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
                RL.EndMode3D();
                for (int i = 0; i < uiShapes; i++)
                    RL.DrawRectangleRounded(new Rectangle(40 + i * 20, 700, 200, 80), 0.5f, 12, new Raylib_cs.Color(0, 0, 0, 90));
                for (int i = 0; i < texts.Count; i++)
                    RL.DrawTextEx(font, texts[i], new Vector2(40, 60 + i * 60), 48, 1, Raylib_cs.Color.White);
                RL.EndDrawing();
                // The frame that ends the warm-up starts the watch but is not counted, since most
                // of it ran before the watch did.
                if (!sw.IsRunning && start.Elapsed.TotalSeconds >= warmUp) sw.Start();
                else if (sw.IsRunning)
                {
                    frames++;
                    if (sw.Elapsed.TotalSeconds >= seconds) break;
                }
            }
            // Divides by the time really elapsed, because the last frame overruns the request:
            // 1203 frames in 2.005 s give 600, even if 2 s were asked for.
            double fps = frames / sw.Elapsed.TotalSeconds;
            foreach (var m in meshes.Values) RL.UnloadMesh(m);
            RL.UnloadMesh(disc);
            // The default font belongs to raylib, so only one loaded from a path is unloaded here.
            if (fontPath is not null) RL.UnloadFont(font);
            RL.UnloadShader(shader);
            return fps;
        }
        finally
        {
            // Also runs when drawing throws. It destroys the GL context, so the unloads above have
            // to come first.
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// The name is the part after the resource prefix: "lit.vs" reads "Brevalon.Shaders.lit.vs". A
    /// name that is not embedded makes the reader's constructor throw.
    /// </summary>
    private static string Embedded(string name)
    {
        using var s = typeof(BareLoopBaseline).Assembly.GetManifestResourceStream("Brevalon.Shaders." + name)!;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
