using System.Numerics;
using System.Reflection;
using Raylib_cs;
using static Brevalon.Engine.Raylib.Conversions;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Engine.Raylib;

/// <summary>
/// Draws the world into the window once a frame, in the render phase: the main camera's view of the mesh
/// renderers (lit, then contact shadows, then transparent surfaces far to near), lines and particles, the
/// debug shapes when debug drawing is on, then the UI canvases on top. Frames are presented here, so a world stepped without this module draws nothing.
/// </summary>
public sealed unsafe class RaylibRenderer : WorldModule, IDisposable
{
    private readonly string? _contentDirectory;
    private readonly MeshCache _meshes = new();
    private readonly UiDrawer _ui;
    private Shader _shader;
    private Raylib_cs.Material _material;
    private int _locLightDir, _locLightColor, _locSky, _locGround, _locView, _locFog, _locFogDensity, _locUnlit;
    private bool _loaded;
    // The lit shader's unlit switch as last set this frame (NaN: not yet): most surfaces in a row share it,
    // and each uniform write is a call into the driver.
    private float _unlitSet = float.NaN;
    private readonly HashSet<string> _reportedShaders = new();

    private readonly List<(Renderer R, Bounds B)> _opaque = new();
    private readonly List<(MeshRenderer R, float Distance)> _transparent = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly Comparison<(MeshRenderer R, float Distance)> _farToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly List<(Bounds B, float Width, int Index)> _receivers = new();
    private readonly Comparison<(Bounds B, float Width, int Index)> _widestFirst = static (a, b) => b.Width.CompareTo(a.Width);

    /// <summary>Creates the renderer; GPU resources are made on the first frame (the window must exist by then).</summary>
    public RaylibRenderer(string? contentDirectory = null)
    {
        _contentDirectory = contentDirectory;
        _ui = new UiDrawer(contentDirectory);
    }

    /// <summary>When set, the next frame is also written to this PNG file (before it is presented).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Set when a screenshot was written: the path; cleared when a new one is requested.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>When true, the next frame is read back into <see cref="LastCapture"/> (tests and tools).</summary>
    public bool CaptureNextFrame { get; set; }

    /// <summary>The last frame read back because of <see cref="CaptureNextFrame"/>.</summary>
    public FramePixels? LastCapture { get; private set; }

    /// <summary>World matrices of the contact-shadow discs of the last frame (two per shadow), for diagnostics.</summary>
    public IReadOnlyList<Matrix4x4> LastShadowDiscs => _shadowDiscs;

    private readonly List<Matrix4x4> _shadowDiscs = new();

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Fog density of the lit shader (0: none); null: the main camera's <see cref="Camera.fogDensity"/>.</summary>
    public float? FogDensity { get; set; }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _shader = RL.LoadShaderFromMemory(ReadShader("lit.vs"), ReadShader("lit.fs"));
        if (!RL.IsShaderValid(_shader)) Log.Error("The lit shader did not compile; surfaces are drawn flat.");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locSky = RL.GetShaderLocation(_shader, "skyAmbient");
        _locGround = RL.GetShaderLocation(_shader, "groundAmbient");
        _locView = RL.GetShaderLocation(_shader, "viewPos");
        _locFog = RL.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = RL.GetShaderLocation(_shader, "fogDensity");
        _locUnlit = RL.GetShaderLocation(_shader, "unlit");
        _ui.Load();
    }

    private static string ReadShader(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Brevalon.Shaders." + name)
            ?? throw new InvalidOperationException($"Shader {name} is missing from the backend assembly.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    protected internal override void OnRender() => RenderOnce();

    /// <summary>Draws and presents one frame of the world as it stands.</summary>
    public void RenderOnce()
    {
        EnsureLoaded();
        var registry = World.GetModule<RenderRegistry>();
        var camera = registry?.MainCamera;
        var bg = camera?.backgroundColor ?? new Color(0.62f, 0.78f, 0.92f, 1f);

        RL.BeginDrawing();
        RL.ClearBackground(ToRaylib(bg));
        if (camera is not null)
        {
            // A sky that pales towards the horizon: the camera's colour at the top, lighter below.
            var horizon = Color.Lerp(bg, Color.White, 0.3f) with { A = 1f };
            RL.DrawRectangleGradientV(0, 0, World.Screen.Width, World.Screen.Height, ToRaylib(bg), ToRaylib(horizon));
        }
        if (camera is not null && registry is not null) Draw3D(registry, camera, bg);
        if (World.GetModule<UiModule>() is { } ui) _ui.Draw(ui, World.Screen);
        FramesDrawn++;
        if (ScreenshotPath is { } path)
        {
            // Read the frame before it is presented: after the swap the back buffer's contents are undefined.
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(path);
            ScreenshotPath = null;
        }
        if (CaptureNextFrame)
        {
            Rlgl.DrawRenderBatchActive();
            LastCapture = Capture();
            CaptureNextFrame = false;
        }
        RL.EndDrawing();
    }

    private static FramePixels Capture()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var colors = RL.LoadImageColors(image);
            int w = image.Width, h = image.Height;
            var pixels = new Color[w * h];
            for (int i = 0; i < pixels.Length; i++)
            {
                var c = colors[i];
                pixels[i] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }
            RL.UnloadImageColors(colors);
            return new FramePixels(w, h, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (ok) LastScreenshot = full;
        else Log.Error($"Could not write the screenshot to {full}.");
    }

    private void Draw3D(RenderRegistry registry, Camera camera, Color bg)
    {
        var ct = camera.Transform;
        var eye = ct.Position;
        var cam = new Camera3D
        {
            Position = ToGl(eye),
            Target = ToGl(eye + ct.Forward),
            Up = ToGl(ct.Up),
            FovY = Math.Clamp(camera.fieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(MathF.Max(camera.nearClip, 1e-3f), MathF.Max(camera.farClip, camera.nearClip + 1e-3f));

        var light = registry.Light;
        var dir = light is not null ? light.Direction : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
        var lc = light is not null ? Rgb(light.color) * light.intensity : new Vector3(1f, 0.96f, 0.9f);
        var sky = light is not null ? Rgb(light.skyAmbient) : new Vector3(0.55f, 0.6f, 0.7f);
        var ground = light is not null ? Rgb(light.groundAmbient) : new Vector3(0.3f, 0.27f, 0.25f);
        SetVec3(_locLightDir, ToGl(dir));
        SetVec3(_locLightColor, lc);
        SetVec3(_locSky, sky);
        SetVec3(_locGround, ground);
        SetVec3(_locView, ToGl(eye));
        SetVec3(_locFog, Rgb(bg));
        SetFloat(_locFogDensity, FogDensity ?? camera.fogDensity);
        _unlitSet = float.NaN;

        _opaque.Clear();
        _transparent.Clear();
        _lines.Clear();
        _particles.Clear();
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            switch (r)
            {
                case MeshRenderer mr when mr.DrawnMesh is not null:
                    if (mr.DrawnMaterial.IsTransparent) _transparent.Add((mr, Vector3.DistanceSquared(mr.Transform.Position, eye)));
                    else _opaque.Add((mr, mr.WorldBounds));
                    break;
                case LineRenderer lr when lr.PositionCount > 0: _lines.Add(lr); break;
                case ParticleEffect pe when pe.ParticleCount > 0: _particles.Add(pe); break;
            }
        }

        RL.BeginMode3D(cam);
        foreach (var (r, _) in _opaque) DrawMesh((MeshRenderer)r);
        DrawContactShadows();
        _transparent.Sort(_farToNear);
        if (_transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawMesh(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawLinesAndParticles(ct);
        DrawGizmos(World.DebugDrawing);
        RL.EndMode3D();
    }

    /// <summary>Debug shapes over everything else: no depth test, so a collider inside a wall still shows.</summary>
    private static void DrawGizmos(DebugDrawing debug)
    {
        var shapes = debug.Shapes;
        if (shapes.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(2f);
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c = ToRaylib(s.Color);
            switch (s.Kind)
            {
                case GizmoShapeKind.Line: RL.DrawLine3D(ToGl(s.A), ToGl(s.B), c); break;
                case GizmoShapeKind.WireSphere: RL.DrawSphereWires(ToGl(s.A), s.Radius, 8, 12, c); break;
                case GizmoShapeKind.Sphere: RL.DrawSphereEx(ToGl(s.A), s.Radius, 8, 12, c); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableDepthTest();
    }

    private void DrawMesh(MeshRenderer r)
    {
        var gpu = _meshes.Get(r.DrawnMesh!);
        if (gpu is null) return;
        var mat = r.DrawnMaterial;
        if (mat.Shader is not (Material.LitShader or Material.UnlitShader or Material.TransparentShader or Material.SeeThroughShader) && _reportedShaders.Add(mat.Shader))
            Log.Warning($"Shader '{mat.Shader}' of '{r.SceneObject.Name}' is not known; drawing it lit.", r);
        SetUnlit(mat.Shader == Material.UnlitShader ? 1f : 0f);
        var color = mat.Color;
        if (mat.Shader == Material.SeeThroughShader) color = color with { A = color.A * Material.SeeThroughOpacity };
        _material.Maps[0].Color = ToRaylib(color);
        RL.DrawMesh(gpu.Value, _material, ToGlModel(r.RenderMatrix));
    }

    /// <summary>
    /// A soft dark disc on the highest surface below each shadow-casting body, larger and fainter the higher
    /// the body is: cheap, and enough for the eye to read how high things fly.
    /// </summary>
    private void DrawContactShadows()
    {
        _shadowDiscs.Clear();
        var disc = _meshes.Get(PrimitiveMeshes.Disc);
        if (disc is null) return;
        // Only surfaces wider than the caster receive its shadow (a floor, a seat, a table): with the
        // surfaces widest first, each caster looks only at those wide enough and stops at the first narrower.
        _receivers.Clear();
        for (int i = 0; i < _opaque.Count; i++)
        {
            var rb = _opaque[i].B;
            _receivers.Add((rb, MathF.Max(rb.Extents.X, rb.Extents.Z), i));
        }
        _receivers.Sort(_widestFirst);
        bool any = false;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var (r, b) = _opaque[i];
            if (r is not MeshRenderer { castShadows: true }) continue;
            float footprint = MathF.Max(b.Extents.X, b.Extents.Z);
            if (footprint <= 0f || footprint > 4f) continue;
            float bottom = b.Min.Y;
            float top = float.NegativeInfinity;
            float narrowest = footprint * 0.8f;
            for (int j = 0; j < _receivers.Count; j++)
            {
                var (rb, width, index) = _receivers[j];
                if (width < narrowest) break;
                if (index == i) continue;
                if (b.Center.X < rb.Min.X || b.Center.X > rb.Max.X || b.Center.Z < rb.Min.Z || b.Center.Z > rb.Max.Z) continue;
                // The highest surface not above the caster's bottom (order does not matter: it is a maximum).
                if (rb.Max.Y > bottom + 0.05f || rb.Max.Y <= top) continue;
                top = rb.Max.Y;
            }
            if (float.IsNegativeInfinity(top)) continue;
            float height = MathF.Max(0f, bottom - top);
            float alpha = 0.42f * MathEx.Clamp01(1f - height / 8f);
            if (alpha <= 0.01f) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                SetUnlit(1f);
                any = true;
            }
            float size = footprint * 2.1f * (1f + height * 0.08f);
            var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(b.Center.X, top + 0.012f, b.Center.Z);
            _material.Maps[0].Color = ToRaylib(new Color(0.05f, 0.05f, 0.08f, alpha));
            RL.DrawMesh(disc.Value, _material, ToGlModel(m));
            _shadowDiscs.Add(m);
            // A second, smaller and darker core makes the disc soft at its edge.
            m = Matrix4x4.CreateScale(size * 0.6f, 1f, size * 0.6f) * Matrix4x4.CreateTranslation(b.Center.X, top + 0.014f, b.Center.Z);
            _material.Maps[0].Color = ToRaylib(new Color(0.05f, 0.05f, 0.08f, alpha * 0.6f));
            RL.DrawMesh(disc.Value, _material, ToGlModel(m));
            _shadowDiscs.Add(m);
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawLinesAndParticles(Transform cameraTransform)
    {
        if (_lines.Count == 0 && _particles.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var eye = cameraTransform.Position;
        foreach (var l in _lines)
        {
            if (l.mode == LineMode.Ribbon) DrawRibbon(l, eye);
            else DrawDots(l, cameraTransform);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var p in _particles) DrawParticles(p, cameraTransform);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawRibbon(LineRenderer l, Vector3 eye)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n - 1; i++)
        {
            var a = l.WorldPosition(i);
            var b = l.WorldPosition(i + 1);
            float ta = i / (float)(n - 1), tb = (i + 1) / (float)(n - 1);
            var seg = b - a;
            if (seg.LengthSquared() < 1e-12f) continue;
            var side = Vector3.Cross(seg, eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var sa = side * (l.WidthAt(ta) * 0.5f);
            var sb = side * (l.WidthAt(tb) * 0.5f);
            var ca = ToRaylib(l.ColorAt(ta));
            var cb = ToRaylib(l.ColorAt(tb));
            Vertex(a - sa, ca); Vertex(a + sa, ca); Vertex(b + sb, cb);
            Vertex(a - sa, ca); Vertex(b + sb, cb); Vertex(b - sb, cb);
        }
        Rlgl.End();
    }

    private static void DrawDots(LineRenderer l, Transform cam)
    {
        int n = l.PositionCount;
        var right = cam.Right;
        var up = cam.Up;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            Disc(l.WorldPosition(i), right, up, l.WidthAt(t) * 0.5f, ToRaylib(l.ColorAt(t)));
        }
        Rlgl.End();
    }

    private static void DrawParticles(ParticleEffect p, Transform cam)
    {
        var right = cam.Right;
        var up = cam.Up;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (ref readonly var q in p.Particles)
        {
            var c = ToRaylib(p.ColorAt(q.Life01));
            Disc(q.Position, right, up, q.Size * 0.5f, c);
        }
        Rlgl.End();
    }

    private const int DiscSegments = 8;

    // Cosine and sine of each corner of a disc (the last repeats the first), worked out once rather than
    // for every dot and particle of every frame.
    private static readonly Vector2[] s_discCorners = Enumerable.Range(0, DiscSegments + 1)
        .Select(static s => new Vector2(MathF.Cos(s * MathF.Tau / DiscSegments), MathF.Sin(s * MathF.Tau / DiscSegments))).ToArray();

    private static void Disc(Vector3 centre, Vector3 right, Vector3 up, float radius, Raylib_cs.Color c)
    {
        var corners = s_discCorners;
        for (int s = 0; s < DiscSegments; s++)
        {
            var k0 = corners[s];
            var k1 = corners[s + 1];
            var p0 = centre + (right * k0.X + up * k0.Y) * radius;
            var p1 = centre + (right * k1.X + up * k1.Y) * radius;
            Vertex(centre, c); Vertex(p0, c); Vertex(p1, c);
        }
    }

    private static void Vertex(Vector3 engine, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var g = ToGl(engine);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) RL.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private void SetUnlit(float v)
    {
        if (v == _unlitSet) return;
        _unlitSet = v;
        SetFloat(_locUnlit, v);
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0) RL.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);
    }

    protected internal override void OnQuit() { }

    /// <summary>Frees GPU resources (the window must still be open).</summary>
    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        _meshes.Dispose();
        _ui.Dispose();
        // The material owns the lit shader and its map array; unloading it frees both.
        RL.UnloadMaterial(_material);
    }
}
