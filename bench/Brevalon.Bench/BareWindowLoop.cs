/*
 * Draws a fixed scene with direct raylib calls so its frame cost can be compared with the
 * engine's. The constructor does the costly work in dependency order: shader and uniforms, camera,
 * meshes and shadow discs, dot vertices, then the font and the UI layout that measures with it.
 * Frame and CaptureFrame both replay the stored lists through DrawPicture, so a captured picture
 * shows what a timed frame draws. Scene data is left-handed, and each position is mirrored in Z on
 * its way to raylib. The GPU resources need the open window, from construction until Dispose.
 */
using System.Numerics;
using Brevalon.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Brevalon.Bench;

/// <summary>
/// The yardstick of the window benchmark: <see cref="WindowBenchScene"/> drawn by a plain raylib loop with no
/// engine around it, into the window that is already open. Everything that does not change between frames is
/// worked out once when it is made (model matrices, colours, shadow discs, dot vertices, text positions, the
/// shader's light uniforms); a frame is only the raylib calls the picture needs, the same calls the engine's
/// renderer ends up making: the sky gradient, the meshes under the same lit shader, the contact-shadow discs,
/// the see-through surface, the dotted path, the UI shapes and the text word by word.
/// </summary>
/// <remarks>
/// The meshes are the engine's built-in primitives (capsules are capsules), copied to the GPU once here with
/// the same vertex data, so that both sides rasterise the same triangles.
/// </remarks>
public sealed unsafe class BareWindowLoop : IDisposable
{
    /// <summary>
    /// Both spacings are fractions of the font size: at 40 pixels a line is 46 high and letters
    /// stand 0.8 apart.
    /// </summary>
    private const float LineSpacing = 1.15f;
    private const float LetterSpacing = 0.02f;

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _locUnlit;
    private readonly List<RMesh> _uploaded = new();
    /// <summary>
    /// Keeps the order of WindowBenchScene.Shapes, because the colour override in DrawPicture picks
    /// the last entry.
    /// </summary>
    private readonly (RMesh Mesh, Matrix4x4 Model, RColor Color)[] _opaque;
    private readonly (RMesh Mesh, Matrix4x4 Model, RColor Color)[] _shadows;
    private readonly (RMesh Mesh, Matrix4x4 Model, RColor Color)[] _transparent;
    /// <summary>
    /// A flat triangle list, already in GL space: each three consecutive entries form one triangle.
    /// </summary>
    private readonly (Vector3 Position, RColor Color)[] _dotVertices;
    private readonly Font _font;
    private readonly bool _ownFont;
    private readonly (string Text, Vector2 At, float Size, RColor Color)[] _texts;
    private readonly Camera3D _camera;
    private readonly RColor _sky, _horizon;
    private readonly int _width, _height;
    /// <summary>
    /// Draw calls in the order of WindowBenchScene.Ui, so later elements paint over earlier ones.
    /// Each closure holds its finished rectangle and colour, or its range in _texts, so drawing
    /// lays nothing out.
    /// </summary>
    private readonly List<Action> _ui = new();

    /// <summary>Makes the GPU resources and the frame's draw lists; the window must be open.</summary>
    public BareWindowLoop(int width, int height)
    {
        _width = width;
        _height = height;
        _shader = RL.LoadShaderFromMemory(ShaderSource("lit.vs"), ShaderSource("lit.fs"));
        if (!RL.IsShaderValid(_shader)) throw new InvalidOperationException("The lit shader did not compile in the bare loop.");
        // The material carries the lit shader for every DrawMesh call, and only its colour changes
        // between draws. It also takes the shader with it when Dispose unloads it.
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _locUnlit = RL.GetShaderLocation(_shader, "unlit");

        var eye = WindowBenchScene.CameraPosition;
        var camRot = WindowBenchScene.CameraRotation;
        // The camera's axes are the unit axes turned by its rotation. Up and right are used again
        // below to turn the path dots towards the camera, which works once for all frames only
        // because this camera never moves.
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        _camera = new Camera3D { Position = Gl(eye), Target = Gl(eye + forward), Up = Gl(up), FovY = WindowBenchScene.FieldOfView, Projection = CameraProjection.Perspective };

        // A new DirectionalLight supplies the engine's default colours and intensity, and only the
        // direction comes from the scene. Uniform values stay with the shader program, so setting
        // them once here is enough while light and camera stand still.
        var light = new DirectionalLight();
        SetVec3("lightDir", Gl(Vector3.Transform(Vector3.UnitZ, WindowBenchScene.SunRotation)));
        SetVec3("lightColor", Rgb(light.color) * light.intensity);
        SetVec3("skyAmbient", Rgb(light.skyAmbient));
        SetVec3("groundAmbient", Rgb(light.groundAmbient));
        SetVec3("viewPos", Gl(eye));
        SetVec3("fogColor", Rgb(WindowBenchScene.Sky));
        int fog = RL.GetShaderLocation(_shader, "fogDensity");
        RL.SetShaderValue(_shader, fog, new Engine.Camera().fogDensity, ShaderUniformDataType.Float);

        _sky = ToRaylib(WindowBenchScene.Sky);
        // The horizon is the sky moved 30% towards white, so a channel of 0.5 becomes 0.65. Alpha
        // is forced to 1 to keep the gradient opaque.
        _horizon = ToRaylib(Engine.Color.Lerp(WindowBenchScene.Sky, Engine.Color.White, 0.3f) with { A = 1f });

        var gpu = new Dictionary<PrimitiveType, RMesh>();
        // Uploads a primitive on its first use and returns the same GPU mesh afterwards, so shapes
        // of one kind share buffers and differ only in matrix and colour.
        RMesh MeshOf(PrimitiveType p)
        {
            if (!gpu.TryGetValue(p, out var m)) gpu[p] = m = Upload(PrimitiveMeshes.Get(p));
            return m;
        }
        var opaque = new List<(RMesh, Matrix4x4, RColor)>();
        var transparent = new List<(RMesh, Matrix4x4, RColor)>();
        var bounds = new List<(WindowBenchScene.Shape Shape, Bounds B)>();
        foreach (var s in WindowBenchScene.Shapes)
        {
            var item = (MeshOf(s.Primitive), GlModel(s.World), ToRaylib(s.Color));
            if (s.Shader == Engine.Material.TransparentShader) transparent.Add(item);
            else
            {
                opaque.Add(item);
                // Only opaque shapes get bounds, so a see-through surface neither casts a contact
                // shadow nor receives one.
                bounds.Add((s, PrimitiveMeshes.Get(s.Primitive).Bounds.Transformed(s.World)));
            }
        }
        _opaque = opaque.ToArray();
        // One see-through surface: no far-to-near order to keep.
        if (transparent.Count > 1) throw new InvalidOperationException("The bare loop draws at most one see-through surface.");
        _transparent = transparent.ToArray();
        _shadows = ShadowDiscs(bounds, Upload(PrimitiveMeshes.Disc));

        var dots = new List<(Vector3, RColor)>();
        int n = WindowBenchScene.PathDots.Count;
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 at the first dot to 1 at the last: five dots give 0, 0.25, 0.5, 0.75 and
            // 1. A single dot takes 0, which avoids dividing by zero.
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            var c = ToRaylib(Engine.Color.Lerp(WindowBenchScene.DotStart, WindowBenchScene.DotEnd, t));
            float radius = MathEx.Lerp(WindowBenchScene.DotWidth, WindowBenchScene.DotWidth, t) * 0.5f;
            var centre = WindowBenchScene.PathDots[i];
            // Each dot is a fan of eight triangles, 24 vertices, spanned by the camera's right and
            // up axes so that it looks round from the eye. The offsets are added in engine space
            // and Gl mirrors the finished point.
            for (int k = 0; k < 8; k++)
            {
                float a0 = k * MathF.Tau / 8, a1 = (k + 1) * MathF.Tau / 8;
                dots.Add((Gl(centre), c));
                dots.Add((Gl(centre + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius), c));
                dots.Add((Gl(centre + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius), c));
            }
        }
        _dotVertices = dots.ToArray();

        var fontPath = Engine.Raylib.ContentPaths.Find(Engine.Raylib.ContentPaths.UiFont, null)
            ?? throw new InvalidOperationException($"The UI font {Engine.Raylib.ContentPaths.UiFont} was not found next to the program.");
        // Codes 32 to 255, plus the ellipsis and the curly apostrophe: 226 glyphs. A UI text that
        // uses another character needs its code added here, or the font has no glyph for it.
        var codepoints = Enumerable.Range(32, 224).Append(0x2026).Append(0x2019).ToArray();
        // Glyphs are baked once at 96 pixels and scaled to each text's size when drawn, hence the
        // bilinear filter set below.
        _font = RL.LoadFontEx(fontPath, 96, codepoints, codepoints.Length);
        _ownFont = true;
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        // Has to follow the font loading, because the layout measures words with _font.
        _texts = LayOutUi();
    }

    /// <summary>Draws and presents one frame.</summary>
    public void Frame()
    {
        RL.BeginDrawing();
        DrawPicture();
        RL.EndDrawing();
    }

    /// <summary>Draws one frame and reads it back before presenting it (top row first, as raylib reads it).</summary>
    public RColor[] CaptureFrame()
    {
        RL.BeginDrawing();
        DrawPicture();
        // raylib batches 2D drawing, so the UI may still be waiting in memory. Without this flush
        // the image read back would lack it.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var colors = RL.LoadImageColors(image);
        var pixels = new RColor[image.Width * image.Height];
        // The colours lie in memory owned by raylib, so they are copied to a managed array before
        // being released.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        RL.UnloadImageColors(colors);
        RL.UnloadImage(image);
        RL.EndDrawing();
        return pixels;
    }

    /// <summary>Contact-shadow discs a frame (two a shadow).</summary>
    public int ShadowDiscCount => _shadows.Length;

    /// <summary>When set, the next captured frame draws the character in this colour instead (to show the picture check can fail).</summary>
    public RColor? CharacterColourOverride { get; set; }

    private void DrawPicture()
    {
        RL.ClearBackground(_sky);
        RL.DrawRectangleGradientV(0, 0, _width, _height, _sky, _horizon);
        // BeginMode3D builds its projection from the clip planes, so they have to be set before
        // it.
        Rlgl.SetClipPlanes(0.3f, 1000f);
        RL.BeginMode3D(_camera);
        // The uniform keeps its last value. The shadow pass sets it to 1, and only a non-empty
        // see-through pass sets it back, so the opaque meshes need it reset in each frame.
        RL.SetShaderValue(_shader, _locUnlit, 0f, ShaderUniformDataType.Float);
        var opaque = _opaque;
        for (int i = 0; i < opaque.Length; i++)
        {
            var (mesh, model, color) = opaque[i];
            // The character is taken to be the last opaque shape, so a shape added after it in the
            // scene would be recoloured instead. The override applies to every frame drawn until
            // it is set back to null.
            if (i == opaque.Length - 1 && CharacterColourOverride is { } over) color = over;
            _material.Maps[0].Color = color;
            RL.DrawMesh(mesh, _material, model);
        }
        DrawWithoutDepthWrites(_shadows, unlit: 1f);
        DrawWithoutDepthWrites(_transparent, unlit: 0f);
        // Batched vertices are drawn with the state in force when the batch is flushed, not when
        // they were queued. Anything pending therefore goes out before culling is switched off for
        // the dots.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (p, c) in _dotVertices)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        // Sends the dots while culling is still off and depth writes are on. Flushed later, they
        // would be drawn under the state set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        // Runs after EndMode3D, when coordinates are window pixels again, so the UI lies over the
        // whole 3D picture.
        foreach (var draw in _ui) draw();
    }

    /// <summary>
    /// Contact shadows of the fixed scene, found once: for each caster the highest wider surface under its
    /// centre, two discs (a faint one and a darker core) that grow and fade with the height above it.
    /// </summary>
    private static (RMesh, Matrix4x4, RColor)[] ShadowDiscs(List<(WindowBenchScene.Shape Shape, Bounds B)> opaque, RMesh disc)
    {
        var discs = new List<(RMesh, Matrix4x4, RColor)>();
        for (int i = 0; i < opaque.Count; i++)
        {
            var (s, b) = opaque[i];
            if (!s.CastShadows) continue;
            // The larger horizontal extent stands for the caster's size. Flat or empty bounds and
            // casters with an extent above 4, such as wide ground pieces, get no shadow.
            float footprint = MathF.Max(b.Extents.X, b.Extents.Z);
            if (footprint <= 0f || footprint > 4f) continue;
            float bottom = b.Min.Y;
            float top = float.NegativeInfinity;
            for (int j = 0; j < opaque.Count; j++)
            {
                if (j == i) continue;
                var rb = opaque[j].B;
                if (b.Center.X < rb.Min.X || b.Center.X > rb.Max.X || b.Center.Z < rb.Min.Z || b.Center.Z > rb.Max.Z) continue;
                // A surface may reach up to 0.05 above the caster's bottom, so slight sinking
                // still counts as resting on it. Tops no higher than the best so far are skipped,
                // which leaves the highest one.
                if (rb.Max.Y > bottom + 0.05f || rb.Max.Y <= top) continue;
                // The receiver needs at least 80% of the caster's extent: a caster of 0.5 accepts
                // a surface of 0.4 but not one of 0.3.
                if (MathF.Max(rb.Extents.X, rb.Extents.Z) < footprint * 0.8f) continue;
                top = rb.Max.Y;
            }
            if (float.IsNegativeInfinity(top)) continue;
            float height = MathF.Max(0f, bottom - top);
            // Fades linearly to nothing at a height of 8. At height 4 alpha is 0.21 and the disc
            // is 1.32 times its resting size; from about 7.8 up the shadow is too faint and is
            // dropped.
            float alpha = 0.42f * MathEx.Clamp01(1f - height / 8f);
            if (alpha <= 0.01f) continue;
            float size = footprint * 2.1f * (1f + height * 0.08f);
            // Scales first and then moves, as row vectors multiply from the left. The disc floats
            // 0.012 above the surface and the core 0.014, so that neither fights the surface or
            // the other for the same depth.
            var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(b.Center.X, top + 0.012f, b.Center.Z);
            discs.Add((disc, GlModel(m), ToRaylib(new Engine.Color(0.05f, 0.05f, 0.08f, alpha))));
            m = Matrix4x4.CreateScale(size * 0.6f, 1f, size * 0.6f) * Matrix4x4.CreateTranslation(b.Center.X, top + 0.014f, b.Center.Z);
            discs.Add((disc, GlModel(m), ToRaylib(new Engine.Color(0.05f, 0.05f, 0.08f, alpha * 0.6f))));
        }
        return discs.ToArray();
    }

    /// <summary>
    /// The UI in screen pixels (canvas 1080x1920 on the window: one canvas unit is width/1080 pixels when
    /// the window has the reference's aspect), and the text cut into words at their measured places.
    /// </summary>
    private (string, Vector2, float, RColor)[] LayOutUi()
    {
        // Averaging the logarithms gives the geometric mean of the width and height ratios: a
        // 540x960 window gives 0.5, and a window twice as wide but half as high as the reference
        // gives 1.
        float k = MathF.Pow(2f, MathEx.LerpUnclamped(MathF.Log2(_width / 1080f), MathF.Log2(_height / 1920f), 0.5f));
        var texts = new List<(string, Vector2, float, RColor)>();
        foreach (var e in WindowBenchScene.Ui)
        {
            var min = e.Centre - e.Size * 0.5f;
            // The canvas counts Y upwards from the bottom and the window downwards from the top,
            // so the element's upper edge becomes the rectangle's Y. With k 0.5 in a 960-pixel
            // window, an upper edge at 120 lands at 900.
            var r = new Rectangle(min.X * k, _height - (min.Y + e.Size.Y) * k, e.Size.X * k, e.Size.Y * k);
            var color = ToRaylib(e.Color);
            if (e.Text is null)
            {
                switch (e.Shape)
                {
                    case ImageShape.RoundedRectangle:
                        float radius = new Engine.Image().cornerRadius * k;
                        // raylib takes roundness as a share of half the shorter side: a radius of
                        // 20 on a 200x80 box gives 0.5. The inner Max avoids dividing by zero, and
                        // the outer Min caps the result at a full half circle.
                        float roundness = MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
                        _ui.Add(() => RL.DrawRectangleRounded(r, roundness, 12, color));
                        break;
                    case ImageShape.Circle:
                        var fan = EllipseFan(r);
                        _ui.Add(() =>
                        {
                            foreach (var (c, p1, p0) in fan) RL.DrawTriangle(c, p1, p0, color);
                        });
                        break;
                    default:
                        _ui.Add(() => RL.DrawRectangleRec(r, color));
                        break;
                }
                continue;
            }
            float size = e.FontSize * k;
            float spacing = size * LetterSpacing;
            var pieces = new List<(string Word, float X)>();
            float x = 0f;
            int i = 0;
            var text = e.Text;
            while (i < text.Length)
            {
                int j = i;
                while (j < text.Length && text[j] != ' ') j++;
                while (j < text.Length && text[j] == ' ') j++;
                // A piece is a word with the spaces after it, so the pieces joined together give
                // the text back and each pass moves forward, even over leading spaces.
                string word = text[i..j];
                pieces.Add((word, x));
                // MeasureTextEx counts spacing only between the letters of a piece, so one more
                // letter gap is added before the next piece begins.
                x += RL.MeasureTextEx(_font, word, size, spacing).X + size * LetterSpacing;
                i = j;
            }
            // The last piece is measured without its trailing spaces, so they do not push the
            // centred line to the left. The text must have at least one character, or there is no
            // last piece.
            var last = pieces[^1];
            float lineWidth = last.X + RL.MeasureTextEx(_font, last.Word.TrimEnd(), size, spacing).X;
            if (lineWidth > r.Width) throw new InvalidOperationException($"'{text}' does not fit on one line; the bare loop lays out single lines only.");
            float lineHeight = size * LineSpacing;
            float y = r.Y + (r.Height - lineHeight) * 0.5f;
            float left = r.X + (r.Width - lineWidth) * 0.5f;
            // Half of the extra line spacing goes above the glyphs: at size 40 they start 3 pixels
            // below the top of the 46-pixel line.
            float py = y + (lineHeight - size * LineSpacing) + (size * (LineSpacing - 1f)) * 0.5f;
            int first = texts.Count;
            foreach (var (word, px) in pieces) texts.Add((word, new Vector2(MathF.Round(left + px), MathF.Round(py)), size, color));
            int count = pieces.Count;
            // The closure reads _texts only when it runs. That field is assigned after this method
            // returns, so these actions must not be called during layout.
            _ui.Add(() =>
            {
                for (int t = first; t < first + count; t++)
                {
                    var (s, at, sz, c) = _texts[t];
                    RL.DrawTextEx(_font, s, at, sz, sz * LetterSpacing, c);
                }
            });
        }
        return texts.ToArray();
    }

    private static (Vector2, Vector2, Vector2)[] EllipseFan(Rectangle r)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        const int segments = 48;
        var fan = new (Vector2, Vector2, Vector2)[segments];
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            // The rim points go from the larger angle to the smaller because DrawTriangle expects
            // counter-clockwise corners, and with Y pointing down growing angles run clockwise.
            fan[s] = (c, c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry), c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry));
        }
        return fan;
    }

    /// <summary>Copies an engine mesh to the GPU: Z is mirrored into GL space by the model matrix, so the winding is reversed here.</summary>
    private RMesh Upload(Engine.Mesh mesh)
    {
        var v = mesh.Vertices;
        var nrm = mesh.Normals;
        var t = mesh.Triangles;
        var m = new RMesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. Indices
        // are 16 bits wide, so a mesh can address at most 65,536 vertices.
        m.Vertices = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        m.Indices = (ushort*)RL.MemAlloc((uint)(t.Length * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = nrm[i].X;
            m.Normals[i * 3 + 1] = nrm[i].Y;
            m.Normals[i * 3 + 2] = nrm[i].Z;
            m.TexCoords[i * 2] = mesh.Uv.Length == v.Length ? mesh.Uv[i].X : 0f;
            m.TexCoords[i * 2 + 1] = mesh.Uv.Length == v.Length ? mesh.Uv[i].Y : 0f;
        }
        for (int i = 0; i < t.Length; i += 3)
        {
            // Swapping the last two corners turns triangle 0, 1, 2 into 0, 2, 1.
            m.Indices[i] = (ushort)t[i];
            m.Indices[i + 1] = (ushort)t[i + 2];
            m.Indices[i + 2] = (ushort)t[i + 1];
        }
        RL.UploadMesh(ref m, false);
        // RMesh is a struct and UploadMesh writes the buffer ids into it, so it is stored only
        // after the upload; an earlier copy would lack the ids Dispose needs.
        _uploaded.Add(m);
        return m;
    }

    private void SetVec3(string name, Vector3 v) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

    private static string ShaderSource(string name)
    {
        using var s = typeof(Engine.Raylib.RaylibRenderer).Assembly.GetManifestResourceStream("Brevalon.Shaders." + name)
            ?? throw new InvalidOperationException($"Shader {name} is missing from the backend assembly.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The mirror comes after the world transform, and the transpose then moves from row vectors to
    /// raylib's layout: a translation of (1, 2, 3) ends up in the fourth column as (1, 2, -3).
    /// </summary>
    private static Matrix4x4 GlModel(Matrix4x4 world) => Matrix4x4.Transpose(world * Matrix4x4.CreateScale(1f, 1f, -1f));

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Rounds to the nearest byte rather than cutting off, so 0.42 gives 107, and clamps channels
    /// outside 0 to 1.
    /// </summary>
    private static RColor ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var m in _uploaded) RL.UnloadMesh(m);
        _uploaded.Clear();
        if (_ownFont) RL.UnloadFont(_font);
        // UnloadMaterial also unloads a shader that is not raylib's default, so _shader needs no
        // call of its own.
        RL.UnloadMaterial(_material);
    }

    // Shadow discs and see-through meshes: drawn after the opaque ones, in their own batch, without depth writes.
    private void DrawWithoutDepthWrites((RMesh Mesh, Matrix4x4 Model, RColor Color)[] meshes, float unlit)
    {
        if (meshes.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so nearer opaque meshes hide these, but nothing is written.
        // Otherwise a see-through surface would block the path dots behind it, which are drawn
        // later.
        Rlgl.DisableDepthMask();
        RL.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Float);
        foreach (var (mesh, model, color) in meshes)
        {
            _material.Maps[0].Color = color;
            RL.DrawMesh(mesh, _material, model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
