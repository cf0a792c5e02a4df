/*
 * Runs a real native window and checks what it draws and how it reacts to input. Each test gets a
 * WindowHost from Open, builds its objects in host.World through the small scene and canvas
 * helpers, and steps the window a fixed number of frames with Run. To look at a picture, a test
 * sets CaptureNextFrame before a Run call and reads LastCapture after it. Captured pixels count
 * from the bottom left, with y growing upward, while the scripted pointer events count from the
 * top left. Colour checks use thresholds, since lighting, blending and glyph edges shift exact
 * values.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Engine.Raylib;

namespace Brevalon.Window.Tests;

/// <summary>
/// xUnit makes a new instance for each test and disposes it afterwards, so the window held here
/// belongs to one test and is closed even when an assertion throws.
/// </summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// The window opened last, or null when the test never got as far as opening one.
    /// </summary>
    private WindowHost? _host;

    /// <summary>
    /// Keeps the host in _host for Dispose as well as returning it; a second call replaces the
    /// reference, so a test that opens several windows must close the earlier ones itself.
    /// </summary>
    private WindowHost Open()
    {
        // A fixed 1/60 s a frame ties frame counts to script times: 30 frames make half a second,
        // however fast the machine is.
        _host = new WindowHost(new WindowOptions { VSync = false, Multisampling = false, FixedFrameSeconds = 1f / 60f });
        return _host;
    }

    /// <summary>
    /// Also runs after tests that closed the host themselves, so WindowHost.Dispose is then called
    /// a second time on the same host.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Returns the renderer rather than the object, so that a caller can turn off castShadows in
    /// the same statement or read the position back through Transform.
    /// </summary>
    private static MeshRenderer Shape(World world, PrimitiveType type, Vector3 pos, Vector3 scale, Color color)
    {
        var o = new SceneObject(world, type.ToString());
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.color = color;
        return r;
    }

    /// <summary>
    /// Tags the object as the main camera and returns the Camera, which tests use to project world
    /// positions to pixels.
    /// </summary>
    private static Camera CameraAt(World world, Vector3 pos, Vector3 lookAt, Color background)
    {
        var o = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = pos;
        // The position has to be set first, because the direction towards lookAt depends on where
        // the camera stands.
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>A root canvas at the reference layout.</summary>
    private static SceneObject UiCanvas(World world)
    {
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<RectTransform>();
        // The canvas keeps its default settings, which lay out 1080 units across the window: at
        // 540 pixels wide, one unit is half a pixel. The pixel positions in the tests below rest
        // on that.
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A white image filling <paramref name="canvas"/>, so that ink shows against it.</summary>
    private static void WhiteBackground(SceneObject canvas)
    {
        var bg = UiChild(canvas, "Background");
        bg.AddComponent<RectTransform>().StretchToParent();
        bg.AddComponent<Image>().color = Color.White;
    }

    /// <summary>An object under <paramref name="parent"/>, kept at its local place.</summary>
    private static SceneObject UiChild(SceneObject parent, string name)
    {
        // The child joins its parent's world, so callers need not pass the world along.
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// Each of the three channels must be within the tolerance by itself; alpha is not compared.
    /// </summary>
    private static bool Near(Color c, float r, float g, float b, float tolerance) =>
        MathF.Abs(c.R - r) < tolerance && MathF.Abs(c.G - g) < tolerance && MathF.Abs(c.B - b) < tolerance;

    [WindowFact]
    public void A_lit_scene_shows_its_colours_in_the_expected_places_and_the_screenshot_is_a_png()
    {
        var host = Open();
        var w = host.World;
        var sun = new SceneObject(w, "Sun");
        // Tilted down by 45 degrees and turned 20 towards +X, the light comes from the upper left
        // of the picture, which the lit and shaded samples below depend on.
        sun.Transform.Rotation = MathEx.Euler(45f, 20f, 0f);
        sun.AddComponent<DirectionalLight>();
        var cam = CameraAt(w, new Vector3(0, 2, -8), new Vector3(0, 1, 0), new Color(0.1f, 0.1f, 0.3f));
        // Without fog, the background and the shapes keep their own colours, so the background can
        // be held to a tolerance of 0.02.
        host.Renderer.FogDensity = 0f;
        Shape(w, PrimitiveType.Plane, Vector3.Zero, new Vector3(3, 1, 3), new Color(0.2f, 0.8f, 0.2f)).castShadows = false;
        var red = Shape(w, PrimitiveType.Box, new Vector3(-2, 1, 0), new Vector3(1.5f), new Color(0.9f, 0.1f, 0.1f));
        var blue = Shape(w, PrimitiveType.Sphere, new Vector3(2, 1, 0), new Vector3(1.5f), new Color(0.1f, 0.2f, 0.9f));

        var file = Path.Combine(Path.GetTempPath(), $"brevalon-lit-{Environment.ProcessId}.png");
        host.Run(9);
        // Both requests are made before the same single frame, so the capture and the PNG show the
        // same scene.
        host.Renderer.CaptureNextFrame = true;
        host.RequestScreenshot(file);
        host.Run(1);
        var f = host.Renderer.LastCapture!;
        // Open sets no size, so this is the default window size; the fixed sample positions below
        // assume it.
        Assert.Equal((540, 960), (f.Width, f.Height));

        // Red on the left, blue on the right (+X is to the right seen from -Z), each where the camera projects it.
        var rp = cam.WorldToScreenPoint(red.Transform.Position);
        var bp = cam.WorldToScreenPoint(blue.Transform.Position);
        // Column 270 is the middle of the 540 pixels.
        Assert.True(rp.X < 270 && bp.X > 270);
        var rc = f[(int)rp.X, (int)rp.Y];
        var bc = f[(int)bp.X, (int)bp.Y];
        // Light scales the colour, so the check is on ratios: the box is 0.9 red to 0.1 green,
        // nine to one, and 2.5 to one leaves room for shading and ambient light.
        Assert.True(rc.R > 0.35f && rc.R > rc.G * 2.5f && rc.R > rc.B * 2.5f, $"box centre is {rc}");
        // The sphere has twice as much green as red, 0.2 against 0.1, hence the looser bound on
        // green.
        Assert.True(bc.B > 0.35f && bc.B > bc.R * 2.5f && bc.B > bc.G * 1.5f, $"sphere centre is {bc}");
        // Lit, not flat: the sphere's top-left (towards the light) is brighter than its lower right.
        var lit = f[(int)bp.X - 25, (int)bp.Y + 25];
        // Because y grows upward, subtracting 25 goes down the picture; both samples lie the same
        // distance from the centre, on opposite sides.
        var shade = f[(int)bp.X + 25, (int)bp.Y - 25];
        Assert.True(lit.B > shade.B + 0.05f, $"lit side {lit}, shaded side {shade}");
        // Background at the top, green floor at the bottom centre.
        Assert.True(Near(f[270, 940], 0.1f, 0.1f, 0.3f, 0.02f), $"top is {f[270, 940]}");
        var floor = f[270, 200];
        Assert.True(floor.G > floor.R * 2f && floor.G > floor.B * 2f, $"floor is {floor}");

        var bytes = File.ReadAllBytes(file);
        // The first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // IHDR: width and height, big-endian, at bytes 16..23.
        Assert.Equal(540, (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19]);
        // For 960 the four bytes are 0, 0, 3 and 192: 3 * 256 + 192 = 960.
        Assert.Equal(960, (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23]);
        // Keep the picture for a person to look at when asked to.
        if (Environment.GetEnvironmentVariable("BREVALON_TEST_SHOTS") is { Length: > 0 } keep)
        {
            // Skipped when the variable is unset or empty; the copy has to be taken before the
            // temporary file is deleted.
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, "lit-scene.png"), overwrite: true);
        }
        // Reached only when the assertions above held, so after a failure the picture stays in the
        // temp folder.
        File.Delete(file);
    }

    [WindowFact]
    public void Windows_opened_one_right_after_another_each_draw_their_own_scene()
    {
        // Closing a window used to leave the X server without clients; it then reset and refused the next
        // window's connection, which crashed the process.
        for (int i = 0; i < 6; i++)
        {
            // The using closes this window at the end of the pass, before the next one opens,
            // which is the sequence under test.
            using var host = Open();
            var w = host.World;
            // Runs from 0.15 to 0.65 in steps of 0.1, five times the tolerance of 0.02, so a
            // picture left over from the previous window would not pass.
            float shade = 0.15f + 0.1f * i;
            var cam = CameraAt(w, new Vector3(0, 1, -6), Vector3.Zero, new Color(shade, 0.1f, 0.3f));
            host.Renderer.FogDensity = 0f;
            var box = Shape(w, PrimitiveType.Box, Vector3.Zero, new Vector3(1.5f), new Color(0.9f, 0.1f, 0.1f));
            // Set before any frame has run, so this checks the very first frame of each window.
            host.Renderer.CaptureNextFrame = true;
            host.Run(1);
            var f = host.Renderer.LastCapture!;
            Assert.True(Near(f[270, 940], shade, 0.1f, 0.3f, 0.02f), $"window {i}: top is {f[270, 940]}");
            var p = cam.WorldToScreenPoint(box.Transform.Position);
            var c = f[(int)p.X, (int)p.Y];
            Assert.True(c.R > 0.35f && c.R > c.G * 2.5f && c.R > c.B * 2.5f, $"window {i}: box centre is {c}");
        }
    }

    [WindowFact]
    public void Contact_shadows_fall_on_the_highest_wide_enough_surface_below_each_caster()
    {
        var host = Open();
        var w = host.World;
        CameraAt(w, new Vector3(0, 6, -10), Vector3.Zero, new Color(0.1f, 0.1f, 0.3f));
        // The floor is 0.1 thick and centred at -0.05, which puts its top at exactly 0. Like the
        // table and the post it casts no shadow, so the discs come from the cases alone.
        Shape(w, PrimitiveType.Box, new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), Color.White).castShadows = false;
        // One unit high and centred at 0.5, so the table top is at height 1.
        Shape(w, PrimitiveType.Box, new Vector3(-2, 0.5f, 0), new Vector3(2, 1, 2), Color.White).castShadows = false;
        Shape(w, PrimitiveType.Cylinder, new Vector3(2, 0.5f, 0), new Vector3(0.1f, 0.5f, 0.1f), Color.White).castShadows = false;
        // ShadowTop is the height of the surface that should take the shadow, or null where no
        // shadow is expected.
        var cases = new (string What, Vector3 At, Vector3 Scale, float? ShadowTop)[]
        {
            ("a ball over the table: on the table top, not the floor", new(-2, 2, 0), new(0.5f), 1f),
            ("a ball over a post too narrow to take it: on the floor", new(2, 2, 0), new(0.5f), 0f),
            ("a coaster thinner than the tolerance: on the floor, not on itself", new(0, 0.01f, 3), new(0.6f, 0.02f, 0.6f), 0f),
            ("a ball eight metres up: none", new(0, 9, -3), new(0.5f), null),
        };
        // Only the coaster, 0.02 high, falls under 0.1 and becomes a box; the balls are spheres.
        // Shapes are created in the order of the cases, and the discs are matched to them in that
        // order below.
        foreach (var c in cases) Shape(w, c.Scale.Y < 0.1f ? PrimitiveType.Box : PrimitiveType.Sphere, c.At, c.Scale, Color.White);
        host.Run(1);

        var discs = host.Renderer.LastShadowDiscs;
        var expected = cases.Where(c => c.ShadowTop is not null).ToArray();
        // Three cases expect a shadow, so exactly six discs: one more would mean that the high
        // ball or a non-caster got one too.
        Assert.Equal(expected.Length * 2, discs.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // Two discs a shadow (a faint one and a darker core), just above the surface, under the caster's centre.
            var outer = discs[2 * i].Translation;
            var core = discs[2 * i + 1].Translation;
            // The ball over the table, for instance, must have its outer disc at 1.012 and its
            // core at 1.014; the small gaps keep the surface and the two discs from sharing one
            // plane.
            Assert.True(MathF.Abs(outer.Y - (expected[i].ShadowTop!.Value + 0.012f)) < 1e-4f, $"{expected[i].What}: disc at {outer}");
            Assert.True(MathF.Abs(core.Y - (expected[i].ShadowTop!.Value + 0.014f)) < 1e-4f, $"{expected[i].What}: core at {core}");
            Assert.True(MathF.Abs(outer.X - expected[i].At.X) < 1e-4f && MathF.Abs(outer.Z - expected[i].At.Z) < 1e-4f, $"{expected[i].What}: disc at {outer}");
        }
    }

    [WindowFact]
    public void Text_renders_inside_the_rectangle_its_layout_gives_it()
    {
        var host = Open();
        var w = host.World;
        var canvasObj = UiCanvas(w);
        WhiteBackground(canvasObj);
        var o = UiChild(canvasObj, "Label");
        var rt = o.AddComponent<RectTransform>();
        // Top-left quarter of the canvas, text in the top-left of that.
        rt.anchorMin = new Vector2(0, 0.75f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        // With no extra size the rectangle is just the anchored area: half the width and the top
        // quarter of the height, 270 by 240 pixels.
        rt.sizeDelta = Vector2.Zero;
        var label = o.AddComponent<TextLabel>();
        // The colour tag makes the glyphs black whatever the label's own colour is, so they stand
        // out from the white background.
        label.text = "<color=#000000>HELLO</color>";
        label.fontSize = 120f;
        label.alignment = TextAlignment.TopLeft;

        host.Run(4);
        host.Renderer.CaptureNextFrame = true;
        host.Run(1);
        var f = host.Renderer.LastCapture!;
        // Its coordinates share the capture's origin and upward y, so pixel positions can be
        // tested against it directly.
        var rect = rt.ScreenRect;
        int dark = 0, darkOutside = 0;
        // Every second pixel both ways, a quarter of them, is enough to find stray ink.
        for (int y = 0; y < f.Height; y += 2)
        {
            for (int x = 0; x < f.Width; x += 2)
            {
                var c = f[x, y];
                // White sums to 3 and black to 0; anything above 1.2, such as the pale edge of a
                // glyph, counts as background.
                if (c.R + c.G + c.B > 1.2f) continue;
                if (rect.Contains(new Vector2(x, y))) dark++;
                else darkOutside++;
            }
        }
        Assert.True(dark > 200, $"only {dark} dark samples inside the label's rectangle {rect}");
        Assert.Equal(0, darkOutside);
        // Top-left alignment: the glyphs start near the rectangle's top-left corner, not its middle.
        bool inkNearCorner = false;
        // Max.Y is the upper edge, so this searches the 80 rows below it and the 60 columns right
        // of the left edge.
        for (int y = (int)rect.Max.Y - 80; y < (int)rect.Max.Y; y++)
        {
            for (int x = (int)rect.X; x < rect.X + 60; x++)
            {
                var c = f[x, y];
                if (c.R + c.G + c.B < 1.2f) inkNearCorner = true;
            }
        }
        Assert.True(inkNearCorner);
    }

    [WindowFact]
    public void Bold_italic_and_relative_sizes_change_how_a_label_is_drawn()
    {
        var host = Open();
        var w = host.World;
        var canvasObj = UiCanvas(w);
        WhiteBackground(canvasObj);
        var o = UiChild(canvasObj, "Label");
        // The label fills the whole canvas, so that the larger sizes have room to grow.
        o.AddComponent<RectTransform>().StretchToParent();
        var label = o.AddComponent<TextLabel>();
        label.fontSize = 110f;
        label.color = Color.Black;
        label.alignment = TextAlignment.Left;

        // Dark pixels, their left- and rightmost columns, and how far right the ink of the glyphs' upper half sits from that of their lower half.
        (int Ink, int Left, int Right, float Lean) Draw(string text)
        {
            // One label is reused for all the variants, so only the markup differs between the
            // measurements; the frames before the capture let the new text take effect.
            label.text = text;
            host.Run(2);
            host.Renderer.CaptureNextFrame = true;
            host.Run(1);
            var f = host.Renderer.LastCapture!;
            // Each bound starts at the far extreme, so the first dark pixel sets all four. With no
            // ink at all, the second scan has no rows and the result is an ink count and a lean of
            // 0.
            int ink = 0, left = int.MaxValue, right = -1, top = int.MinValue, bottom = int.MaxValue;
            for (int y = 0; y < f.Height; y++)
            {
                for (int x = 0; x < f.Width; x++)
                {
                    var c = f[x, y];
                    if (c.R + c.G + c.B > 1.2f) continue;
                    ink++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Max(top, y);
                    bottom = Math.Min(bottom, y);
                }
            }
            // Slanted glyphs lean right: their upper halves sit further right than their lower halves.
            int mid = (top + bottom) / 2;
            // Sums and counts of dark columns for each half, from which the mean column follows.
            long upperX = 0, lowerX = 0, upper = 0, lower = 0;
            for (int y = bottom; y <= top; y++)
            {
                for (int x = left; x <= right; x++)
                {
                    var c = f[x, y];
                    if (c.R + c.G + c.B > 1.2f) continue;
                    // The middle row itself counts as lower.
                    if (y > mid) { upperX += x; upper++; } else { lowerX += x; lower++; }
                }
            }
            // Mean column of the upper half minus that of the lower: means of 104 and 100 give a
            // lean of 4 pixels. Math.Max avoids dividing by zero when a half has no ink.
            return (ink, left, right, (float)((double)upperX / Math.Max(1, upper) - (double)lowerX / Math.Max(1, lower)));
        }

        var plain = Draw("IIII");
        var bold = Draw("<b>IIII</b>");
        var italic = Draw("<i>IIII</i>");
        var bigger = Draw("<size=+40>IIII</size>");
        var smaller = Draw("<size=-40>IIII</size>");
        var unknown = Draw("<u>IIII</u>");

        Assert.True(plain.Ink > 500, $"plain text drew {plain.Ink} dark pixels");
        // Bold must add at least 8 percent more ink, beyond what small differences at the edges
        // could explain.
        Assert.True(bold.Ink > plain.Ink * 1.08f, $"bold {bold.Ink} against plain {plain.Ink}");
        // Row y grows upward in the capture: an upright I has its halves in line, an italic one leans right.
        Assert.True(MathF.Abs(plain.Lean) < 1f, $"plain lean {plain.Lean}");
        Assert.True(italic.Lean > 2f, $"italic lean {italic.Lean}");
        // A size of 110 + 40 = 150 is about 1.36 times the plain one, so the text must be at least
        // 1.2 times as wide.
        Assert.True(bigger.Right - bigger.Left > (plain.Right - plain.Left) * 1.2f);
        // Likewise 110 - 40 = 70 is about 0.64 of the plain size, under the bound of 0.8.
        Assert.True(smaller.Right - smaller.Left < (plain.Right - plain.Left) * 0.8f);
        // An unknown tag is text: it draws its own characters too.
        Assert.True(unknown.Right - unknown.Left > (plain.Right - plain.Left) * 1.5f);
    }

    [WindowFact]
    public void A_run_time_texture_is_uploaded_drawn_upright_and_replaced()
    {
        var host = Open();
        var w = host.World;
        var canvasObj = UiCanvas(w);
        var o = UiChild(canvasObj, "Avatar");
        // 800 units are 400 pixels, so the picture covers 70..470 across and 280..680 up, centred
        // on (270, 480).
        o.AddComponent<RectTransform>().sizeDelta = new Vector2(800, 800);
        var img = o.AddComponent<Image>();
        // Two rows: red on top, blue below (rows run top to bottom).
        var first = new RuntimeTexture(2, 2, [230, 20, 20, 255, 230, 20, 20, 255, 20, 20, 230, 255, 20, 20, 230, 255]);
        img.RuntimeTexture = first;

        host.Renderer.CaptureNextFrame = true;
        host.Run(2);
        var f = host.Renderer.LastCapture!;
        // 120 pixels above and below the centre is well inside each 200-pixel half, away from the
        // blended seam between the two rows.
        var top = f[270, 480 + 120];
        var bottom = f[270, 480 - 120];
        Assert.True(top.R > 0.7f && top.B < 0.3f, $"upper half is {top}");
        Assert.True(bottom.B > 0.7f && bottom.R < 0.3f, $"lower half is {bottom}");

        // The image still refers to the disposed texture here, so the replacement has to be
        // assigned before the next frame runs.
        first.Dispose();
        img.RuntimeTexture = new RuntimeTexture(1, 1, [20, 220, 20, 255]);
        host.Renderer.CaptureNextFrame = true;
        host.Run(2);
        // The new texture is a single pixel stretched over the whole image, so one sample will do.
        var now = host.Renderer.LastCapture![270, 480];
        Assert.True(now.G > 0.7f && now.R < 0.3f, $"replaced picture is {now}");
    }

    [WindowFact]
    public void A_scroll_list_draws_its_panels_only_inside_its_viewport()
    {
        var host = Open();
        var w = host.World;
        var canvasObj = UiCanvas(w);
        var view = UiChild(canvasObj, "List");
        // 400x300 canvas units at the centre: window pixels 170..370 across, 405..555 up.
        view.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 300);
        var snap = view.AddComponent<ScrollSnap>();
        snap.panelWidth = 160f;
        var template = new SceneObject(w, "Panel");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>().color = new Color(0.9f, 0.1f, 0.1f);
        // The template is inactive and outside the canvas, so the red that is found can only come
        // from the list's own panels.
        template.SetActive(false);
        for (int i = 0; i < 3; i++) snap.AddToBack(template);

        host.Renderer.CaptureNextFrame = true;
        host.Run(2);
        var f = host.Renderer.LastCapture!;
        // Panel 0 rests centred (230..310 px), panel 1 beside it (310..390 px, cut at 370), panel 2 outside.
        bool Red(int x, int y) => f[x, y] is var c && c.R > 0.7f && c.G < 0.3f;
        Assert.True(Red(270, 480), $"resting panel is {f[270, 480]}");
        Assert.True(Red(350, 480), $"visible part of the next panel is {f[350, 480]}");
        // Panel 1 reaches to 390, so x = 380 would be red if the list did not cut it off at its
        // edge, 370.
        Assert.False(Red(380, 480), $"the next panel past the viewport is {f[380, 480]}");
        Assert.False(Red(430, 480), $"the panel outside the viewport is {f[430, 480]}");
        // x = 350 lies within panel 1, but y = 400 is 5 pixels under the viewport's lower edge at
        // 405.
        Assert.False(Red(350, 400), $"below the viewport is {f[350, 400]}");
    }

    [WindowFact]
    public void A_scripted_click_on_a_button_in_the_window_fires_its_listener()
    {
        var host = Open();
        var w = host.World;
        var script = new ScriptedInputSource();
        w.InputSource = script;
        var canvasObj = UiCanvas(w);
        var o = UiChild(canvasObj, "Play");
        var rt = o.AddComponent<RectTransform>();
        // 250 by 100 pixels about the centre, so the click at (270, 480) hits it and the one at
        // (20, 20) misses.
        rt.sizeDelta = new Vector2(500, 200);
        var img = o.AddComponent<Image>();
        img.shape = ImageShape.RoundedRectangle;
        img.color = new Color(0.2f, 0.6f, 1f);
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Window pixels of the 540x960 layout, top-left origin: the centre of the window, then a miss.
        var events = ScriptedInputSource.Parse("0.10 down 270 480\n0.15 up\n0.30 down 20 20\n0.35 up");
        w.InputSource = events;
        // Thirty frames make 0.5 s, past the last event at 0.35.
        host.Run(30);
        Assert.Equal(1, clicks);
        host.Renderer.CaptureNextFrame = true;
        host.Run(1);
        var c = host.Renderer.LastCapture![270, 480];
        Assert.True(c.B > 0.8f && c.R < 0.35f, $"button centre is {c}");

        // A smaller window: the layout scales with it, and the same place in it still clicks the button.
        host.Resize(360, 640);
        host.Run(3);
        Assert.Equal((360, 640), (w.Screen.Width, w.Screen.Height));
        // 500 units of 1080 across 360 pixels come to about 166.67, compared to two decimals.
        Assert.Equal(500f * 360f / 1080f, rt.ScreenRect.Width, 2);
        Assert.True(Vector2.Distance(new Vector2(180, 320), rt.ScreenRect.Center) < 0.01f);
        // Still given in the 540x960 layout, which maps to (180, 320) in the smaller window; taken
        // as raw pixels, (270, 480) would miss the button.
        var click = ScriptedInputSource.Parse("0 down 270 480\n0.05 up");
        // The world's clock has already moved on, so the event times, which start at 0, are
        // shifted by the present time to fall in the frames to come.
        double t0 = w.Time.RealTimeSinceStart;
        foreach (var e in click.Events) script.Add(e with { Seconds = e.Seconds + t0 });
        w.InputSource = script;
        host.Run(10);
        Assert.Equal(2, clicks);

        // Closing the window runs the application-quit calls first.
        var quitter = o.AddComponent<QuitProbe>();
        host.Run(2);
        host.Dispose();
        // The probe is a managed object that the test still holds, so its flag can be read after
        // the window is gone; IsAlive shows that closing also destroyed it.
        Assert.True(quitter.QuitCalled);
        Assert.False(quitter.IsAlive);
    }

    /// <summary>
    /// Records that the quit call reached a component, in a property that outlives the component's
    /// place in the world.
    /// </summary>
    private sealed class QuitProbe : Behaviour
    {
        public bool QuitCalled { get; private set; }

        protected override void OnApplicationQuit() => QuitCalled = true;
    }
}
