/*
 * Paints the UI with raylib calls, one graphic at a time, in the order the UI module hands them
 * over. `Load` picks the fonts and has to run before `Draw`, while raylib's window is open,
 * because fonts and textures live in its OpenGL context. `Draw` turns canvas rectangles (Y up)
 * into screen pixels (Y down), sets the mask's clip and passes the graphic to `DrawImage` or
 * `DrawLabel`. `_clip` carries that clip to the scissor helpers for the length of one graphic.
 * File textures, run-time uploads and text layouts are cached between frames, and `Dispose`
 * unloads the GPU resources held here.
 */
using System.Numerics;
using Raylib_cs;
using static Brevalon.Engine.Raylib.Conversions;
using RL = Raylib_cs.Raylib;

namespace Brevalon.Engine.Raylib;

/// <summary>Draws the UI canvases over the 3-D view: shapes, fills, textures and text, back to front.</summary>
internal sealed class UiDrawer : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough that headings stay sharp.</summary>
    private const int FontBaseSize = 96;

    private readonly string? _contentDirectory;
    private readonly List<Graphic> _graphics = new();
    /// <summary>
    /// Keyed by relative path. A null value records a failed lookup, so a missing file is searched
    /// for and warned about once, not every frame.
    /// </summary>
    private readonly Dictionary<string, Raylib_cs.Texture2D?> _textures = new();
    /// <summary>
    /// Keyed by object identity: an entry stands for one particular texture object, whatever its
    /// contents.
    /// </summary>
    private readonly Dictionary<RuntimeTexture, Raylib_cs.Texture2D> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<RuntimeTexture> _freed = new();
    private uint _nextUploadId;
    private readonly Dictionary<TextLabel, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private Font _font;
    /// <summary>
    /// True only when `_font` was loaded here. The built-in fallback belongs to raylib and must not
    /// be unloaded by `Dispose`.
    /// </summary>
    private bool _ownFont;
    // The oblique cut of the same face, for <i>; the upright face stands in when it is missing.
    private Font _italicFont;
    /// <summary>
    /// False when `_italicFont` is just a copy of `_font`; unloading both would then free one font
    /// twice.
    /// </summary>
    private bool _ownItalicFont;

    public UiDrawer(string? contentDirectory) => _contentDirectory = contentDirectory;

    public void Load()
    {
        _ownFont = LoadFace(ContentPaths.UiFont, RL.GetFontDefault(), "labels use the built-in font", out _font);
        // Has to follow the upright face, since `_font` is the fallback handed in here.
        _ownItalicFont = LoadFace(ContentPaths.UiItalicFont, _font, "italic text is drawn upright", out _italicFont);
    }

    /// <summary>
    /// Returns true only when a font was loaded that the caller must later unload. `font` is set to
    /// the fallback first, so each failure path still leaves something to draw with.
    /// </summary>
    private bool LoadFace(string relative, Font fallback, string consequence, out Font font)
    {
        font = fallback;
        // A content folder without fonts of its own (a samples folder) is drawn in the game's.
        var path = ContentPaths.Find(relative, _contentDirectory) ?? ContentPaths.Find(relative, null);
        if (path is null)
        {
            Log.Warning($"The UI font {relative} was not found in the content folder; {consequence}.");
            return false;
        }
        // Latin-1 covers the game's texts; without a code point list only ASCII would load.
        var codepoints = Enumerable.Range(32, 224).Append(0x2026).Append(0x2019).ToArray();
        // The list has 226 entries: code points 32 to 255, then the ellipsis and the right single
        // quotation mark.
        var loaded = RL.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(loaded))
        {
            Log.Warning($"The UI font {path} could not be loaded; {consequence}.");
            return false;
        }
        // Glyphs are drawn scaled from the base size, a 24-pixel label at a quarter of it, so the
        // atlas needs smooth sampling.
        RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        font = loaded;
        return true;
    }

    /// <summary>
    /// Measuring and drawing both choose the face here, which keeps computed widths in step with
    /// what appears.
    /// </summary>
    private Font FaceOf(bool italic) => italic ? _italicFont : _font;

    // The shipped face is already the bold cut, so <b> thickens it: the glyphs are drawn a second time a
    // little to the right, and the piece is that much wider.
    private static float BoldOffset(float size) => MathF.Max(1f, size * 0.035f);

    public void Draw(UiModule ui, ScreenInfo screen)
    {
        // Runs before anything is drawn, so textures disposed since the last frame give up their
        // GPU memory first.
        ReleaseFreedUploads();
        ui.CollectDrawOrder(_graphics);
        foreach (var g in _graphics)
        {
            var canvas = g.RectTransform.Canvas;
            float k = canvas?.ScaleFactor ?? 1f;
            // A mask above the element (a scroll list's viewport) clips it; the fills' own scissors meet it.
            _clip = RectMask.TryGetClip(g.SceneObject, out var clip) ? ToScreen(clip, k, screen.Height) : null;
            if (_clip is { } c) BeginClip(c);
            switch (g)
            {
                case Image img: DrawImage(img, k, screen.Height); break;
                case TextLabel label: DrawLabel(label, k, screen.Height); break;
            }
            // One call is enough however many scissors the graphic used: raylib keeps a single
            // scissor rectangle, not a stack.
            if (_clip is not null) RL.EndScissorMode();
            _clip = null;
        }
        // Empties the list but keeps its capacity for the next frame, without holding on to
        // graphics in between.
        _graphics.Clear();
    }

    /// <summary>
    /// The current graphic's mask in screen pixels, or null when no mask applies. Only `Draw` sets
    /// it.
    /// </summary>
    private Rectangle? _clip;

    /// <summary>Scissors to <paramref name="r"/>, within the element's clip when it has one.</summary>
    private void BeginScissor(Rectangle r)
    {
        // Starting a scissor replaces the one in force, so the mask has to be intersected in by
        // hand or the fill would paint outside it.
        if (_clip is { } c) r = Overlap(r, c);
        BeginClip(r);
    }

    /// <summary>Ends a scissor of <see cref="BeginScissor"/>: back to the element's clip, or none.</summary>
    private void EndScissor()
    {
        if (_clip is { } c) BeginClip(c);
        else RL.EndScissorMode();
    }

    /// <summary>
    /// Rounds outwards to whole pixels so that partly covered edge pixels are kept: X 10.4 with
    /// width 20.2 ends at 30.6 and becomes 10 to 31, 21 pixels wide.
    /// </summary>
    private static void BeginClip(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Rectangles that do not meet give a zero size instead of a negative one: spans 0 to 10 and 20
    /// to 30 yield x 20, width 0, which clips everything away.
    /// </summary>
    private static Rectangle Overlap(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Scales canvas units by `k` and flips Y, so the rectangle's upper edge becomes its screen Y.
    /// With `k` 2 and a 720-pixel screen, y 10 and height 50 give a top of 720 - 60 * 2 = 600 and a
    /// height of 100.
    /// </summary>
    private static Rectangle ToScreen(UiRect r, float k, int screenHeight)
        => new(r.X * k, screenHeight - (r.Y + r.Height) * k, r.Width * k, r.Height * k);

    private void DrawImage(Image img, float k, int screenHeight)
    {
        var c = img.DrawnColor;
        if (c.A <= 0.002f) return;
        var full = ToScreen(img.RectTransform.CanvasRect, k, screenHeight);
        if (full.Width <= 0 || full.Height <= 0) return;
        var color = ToRaylib(c);
        float fill = img.FillAmount;
        // The fill amount counts only when a fill method is set; without one, a zero amount still
        // draws the whole image.
        if (img.fillMethod != FillMethod.None && fill <= 0f) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                if (fill >= 1f) { DrawShape(img, full, color, k); return; }
                // The shape is drawn at full size and cut by the scissor, so corners and textures
                // stay in place while the bar fills instead of being squeezed.
                var part = ToScreen(img.FilledCanvasRect, k, screenHeight);
                BeginScissor(part);
                DrawShape(img, full, color, k);
                EndScissor();
                return;
            case FillMethod.Radial360:
                if (fill >= 1f) { DrawShape(img, full, color, k); return; }
                // In degrees. A start of 90 with a sweep of -90 mirrors to -90 and 0, the quarter
                // from the top round to the right. The smaller angle is passed first whichever way
                // the sweep runs.
                var (start, sweep) = img.RadialSweep;
                var centre = new Vector2(full.X + full.Width * 0.5f, full.Y + full.Height * 0.5f);
                // Screen angles grow clockwise (Y down): mirror the Y-up angles.
                float a0 = -start, a1 = -(start + sweep);
                if (img.shape == ImageShape.Circle)
                {
                    RL.DrawCircleSector(centre, MathF.Min(full.Width, full.Height) * 0.5f, MathF.Min(a0, a1), MathF.Max(a0, a1), 64, color);
                }
                else
                {
                    // The sector must reach the corners, so its radius is the whole diagonal and
                    // the scissor trims the excess. For 30 by 40 the radius is 50, while a corner
                    // lies 25 from the centre.
                    BeginScissor(full);
                    RL.DrawCircleSector(centre, MathF.Sqrt(full.Width * full.Width + full.Height * full.Height), MathF.Min(a0, a1), MathF.Max(a0, a1), 64, color);
                    EndScissor();
                }
                return;
            default:
                DrawShape(img, full, color, k);
                return;
        }
    }

    /// <summary>
    /// A live run-time texture wins over `shape`. If it is disposed or cannot be uploaded, the
    /// image falls through to its shape.
    /// </summary>
    private void DrawShape(Image img, Rectangle r, Raylib_cs.Color color, float k)
    {
        if (img.RuntimeTexture is { IsDisposed: false } runtime && UploadFor(runtime) is { } uploaded)
        {
            RL.DrawTexturePro(uploaded, new Rectangle(0, 0, uploaded.Width, uploaded.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        switch (img.shape)
        {
            case ImageShape.RoundedRectangle:
                float radius = MathF.Max(0f, img.cornerRadius * k);
                // raylib takes roundness as a fraction of half the shorter side. A radius of 10 on
                // a 200 by 40 box gives 20 / 40 = 0.5; a radius of 20 or more is capped at 1. The
                // inner floor of 1 avoids dividing by zero.
                float roundness = MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
                RL.DrawRectangleRounded(r, roundness, 12, color);
                break;
            case ImageShape.Circle:
                DrawEllipse(r, color);
                break;
            // The guard fails when the texture is missing, and the image is then drawn as a plain
            // rectangle by the default case.
            case ImageShape.Texture when TextureFor(img.texture) is { } tex:
                RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
                break;
            default:
                RL.DrawRectangleRec(r, color);
                break;
        }
    }

    private static void DrawEllipse(Rectangle r, Raylib_cs.Color color)
    {
        // A fan of triangles so that the edge is smooth at any size (the int-centred ellipse call jitters).
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        const int segments = 48;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var p0 = c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
            var p1 = c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry);
            // raylib wants the corners counter-clockwise as seen on screen. Angles run clockwise
            // with Y down, so `p1` goes before `p0`; swapped, the triangles would be culled.
            RL.DrawTriangle(c, p1, p0, color);
        }
    }

    /// <summary>Uploads a run-time texture the first time it is drawn.</summary>
    private unsafe Raylib_cs.Texture2D? UploadFor(RuntimeTexture runtime)
    {
        if (_uploads.TryGetValue(runtime, out var known)) return known;
        Raylib_cs.Texture2D tex;
        // The pixels are pinned only for the upload, which copies them to the GPU. The image
        // merely borrows that memory, so it must not be unloaded. The format reads four bytes per
        // pixel.
        fixed (byte* p = runtime.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = runtime.Width,
                Height = runtime.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.LoadTextureFromImage(image);
        }
        if (tex.Id == 0)
        {
            Log.Warning($"A {runtime.Width}x{runtime.Height} run-time texture could not be uploaded.");
            return null;
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Incrementing first makes the first id 1, leaving 0 distinct from a texture uploaded
        // here.
        runtime.UploadId = ++_nextUploadId;
        _uploads[runtime] = tex;
        return tex;
    }

    private void ReleaseFreedUploads()
    {
        RuntimeTexture.TakeDisposedUploads(_freed);
        foreach (var t in _freed)
        {
            // A texture without an entry here is skipped. Removing the entry along with the unload
            // keeps `Dispose` from unloading it again.
            if (_uploads.Remove(t, out var tex)) RL.UnloadTexture(tex);
        }
        _freed.Clear();
    }

    private Raylib_cs.Texture2D? TextureFor(string relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        if (_textures.TryGetValue(relative, out var t)) return t;
        var path = ContentPaths.Find(relative, _contentDirectory);
        Raylib_cs.Texture2D? loaded = null;
        if (path is null) Log.Warning($"Texture '{relative}' was not found in the content folder.");
        else
        {
            var tex = RL.LoadTexture(path);
            if (tex.Id == 0) Log.Warning($"Texture '{path}' could not be loaded.");
            else
            {
                RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                loaded = tex;
            }
        }
        // Stores failures too, as null, which is what stops the repeated lookups.
        _textures[relative] = loaded;
        return loaded;
    }

    private void DrawLabel(TextLabel label, float k, int screenHeight)
    {
        // Group fade and tint alpha are combined once and applied to text and shadow alike. They
        // stay out of the cached layout, so a fading label is not laid out again each frame.
        float alpha = UiGroup.EffectiveAlpha(label.SceneObject) * label.Tint.A;
        if (alpha <= 0.002f || string.IsNullOrEmpty(label.text)) return;
        var rect = ToScreen(label.RectTransform.CanvasRect, k, screenHeight);
        var layout = LayoutFor(label, rect.Width, k);
        // Text taller than its rectangle is not shrunk: middle alignment spills over both edges,
        // bottom alignment over the top.
        float y = VerticalStart(label.alignment, rect, layout.Height);
        foreach (var line in layout.Lines)
        {
            float x = HorizontalStart(label.alignment, rect, line.Width);
            foreach (var piece in line.Pieces)
            {
                var c = piece.Color;
                var col = ToRaylib(new Color(c.R * label.Tint.R, c.G * label.Tint.G, c.B * label.Tint.B, c.A * alpha));
                // Pieces of one line share its baseline: smaller ones sit lower.
                float py = y + (line.Height - piece.Size * LineSpacing) + (piece.Size * (LineSpacing - 1f)) * 0.5f;
                // Whole pixels keep glyph edges from blurring between texels. For the baseline
                // step, a 20-pixel piece on a line of height 46 (size 40) starts at 46 - 23 + 1.5
                // = 24.5 below the line's top, the 40-pixel piece at 3.
                var at = new Vector2(MathF.Round(x + piece.X), MathF.Round(py));
                var face = FaceOf(piece.Italic);
                float spacing = piece.Size * LetterSpacing;
                if (label.shadowColor.A > 0f)
                {
                    var sc = label.shadowColor;
                    var shadow = ToRaylib(sc with { A = sc.A * alpha });
                    // The offset is in canvas units with Y up, hence the negated Y and the scale.
                    // The shadow is drawn first so that the text covers it.
                    var shadowAt = at + new Vector2(label.shadowOffset.X, -label.shadowOffset.Y) * k;
                    RL.DrawTextEx(face, piece.Text, shadowAt, piece.Size, spacing, shadow);
                    if (piece.Bold) RL.DrawTextEx(face, piece.Text, shadowAt + new Vector2(BoldOffset(piece.Size), 0f), piece.Size, spacing, shadow);
                }
                RL.DrawTextEx(face, piece.Text, at, piece.Size, spacing, col);
                if (piece.Bold) RL.DrawTextEx(face, piece.Text, at + new Vector2(BoldOffset(piece.Size), 0f), piece.Size, spacing, col);
            }
            y += line.Height;
        }
    }

    private const float LineSpacing = 1.15f;
    /// <summary>
    /// The gap between glyphs as a fraction of the size: 1 pixel at size 50. Drawing and measuring
    /// must use the same value or pieces would drift apart.
    /// </summary>
    private const float LetterSpacing = 0.02f;

    private static float VerticalStart(TextAlignment a, Rectangle r, float h) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Y + r.Height - h,
        _ => r.Y + (r.Height - h) * 0.5f,
    };

    private static float HorizontalStart(TextAlignment a, Rectangle r, float w) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.X,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.X + r.Width - w,
        _ => r.X + (r.Width - w) * 0.5f,
    };

    /// <summary>
    /// `Size` and `X` are in pixels, with `X` counted from the line's left edge, so alignment can
    /// shift a line without touching its pieces.
    /// </summary>
    private sealed record Piece(string Text, Color Color, float Size, float X, bool Bold, bool Italic);

    private sealed class Line
    {
        public List<Piece> Pieces { get; } = new();
        public float Width;
        public float Height;
    }

    /// <summary>
    /// The required fields are the inputs the layout was built from; `LayoutFor` compares them with
    /// the label to decide whether it can be reused.
    /// </summary>
    private sealed class TextLayout
    {
        public required string Text;
        public required Color Color;
        public required float Size;
        public required float Width;
        public required bool Wrap;
        public List<Line> Lines { get; } = new();
        public float Height;
    }

    /// <summary>Lines of coloured pieces in pixels, kept until the label's text, colour, size or width changes.</summary>
    private TextLayout LayoutFor(TextLabel label, float width, float k)
    {
        // `Size` includes the canvas scale, so a rescaled canvas forces a new layout. Width
        // changes under half a pixel are ignored.
        if (_layouts.TryGetValue(label, out var cached) && cached.Text == label.text && cached.Color == label.color
            && cached.Size == label.fontSize * k && MathF.Abs(cached.Width - width) < 0.5f && cached.Wrap == label.wordWrap)
            return cached;
        var layout = new TextLayout { Text = label.text, Color = label.color, Size = label.fontSize * k, Width = width, Wrap = label.wordWrap };
        var line = new Line();
        float x = 0f;
        void EndLine(float fallbackSize)
        {
            // A line without pieces still takes up height, based on the size of its break, so
            // blank lines show.
            if (line.Height <= 0f) line.Height = fallbackSize * LineSpacing;
            line.Width = x;
            layout.Lines.Add(line);
            layout.Height += line.Height;
            line = new Line();
            x = 0f;
        }
        foreach (var run in label.Runs)
        {
            float size = run.Size * k;
            if (run.LineBreak) { EndLine(size); continue; }
            // Words keep their trailing space so that pieces join up exactly as typed.
            int i = 0;
            var text = run.Text;
            while (i < text.Length)
            {
                // The first loop takes the word, the second the spaces after it: "Go  now" splits
                // into "Go  " and "now". Leading spaces form a piece of their own, so `j` moves
                // past `i` on each round.
                int j = i;
                while (j < text.Length && text[j] != ' ') j++;
                while (j < text.Length && text[j] == ' ') j++;
                string word = text[i..j];
                // The measured width has gaps only between glyphs, so one more is added to
                // separate this piece from the next.
                float w = Measure(word, size, run.Bold, run.Italic) + size * LetterSpacing;
                float wTrim = Measure(word.TrimEnd(), size, run.Bold, run.Italic);
                // Tests the width without trailing spaces: at x 80 in a width of 100, an 18-pixel
                // word fits even if its space runs past the edge. Requiring `x > 0` leaves an
                // overlong word to overflow its own line instead of adding an empty one before it.
                if (label.wordWrap && x > 0f && x + wTrim > width) EndLine(size);
                line.Pieces.Add(new Piece(word, run.Color, size, x, run.Bold, run.Italic));
                line.Height = MathF.Max(line.Height, size * LineSpacing);
                x += w;
                i = j;
            }
        }
        // Trailing spaces do not count towards alignment.
        EndLine(label.fontSize * k);
        // `EndLine` recorded widths with trailing spaces, which would push centred and
        // right-aligned lines to the left, so each is recomputed from its last piece.
        foreach (var l in layout.Lines)
        {
            if (l.Pieces.Count == 0) continue;
            var last = l.Pieces[^1];
            l.Width = last.X + Measure(last.Text.TrimEnd(), last.Size, last.Bold, last.Italic);
        }
        // Labels come and go with scenes: start the cache afresh rather than keep dead ones.
        if (_layouts.Count > 256) _layouts.Clear();
        _layouts[label] = layout;
        return layout;
    }

    private float Measure(string text, float size, bool bold, bool italic)
    {
        float w = RL.MeasureTextEx(FaceOf(italic), text, size, size * LetterSpacing).X;
        // Empty text, such as a trimmed piece of spaces, gets no bold widening because nothing is
        // drawn twice.
        return bold && text.Length > 0 ? w + BoldOffset(size) : w;
    }

    /// <summary>
    /// Must run while the window is still open, as unloading needs its OpenGL context. Cleared
    /// caches and flags make a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var up in _uploads.Values) RL.UnloadTexture(up);
        _uploads.Clear();
        foreach (var t in _textures.Values)
        {
            if (t is { } tex) RL.UnloadTexture(tex);
        }
        _textures.Clear();
        if (_ownItalicFont) RL.UnloadFont(_italicFont);
        _ownItalicFont = false;
        if (_ownFont) RL.UnloadFont(_font);
        _ownFont = false;
        _layouts.Clear();
    }
}
