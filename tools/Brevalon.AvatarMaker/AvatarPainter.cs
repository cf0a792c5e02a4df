/*
 * Draws avatar pictures purely from geometry and encodes them as PNG. Png calls Paint for the
 * pixels; Paint averages a grid of points for each pixel, and Sample decides the colour of one
 * point. Sample works in layers from back to front, each overwriting or tinting the colour so far,
 * so the order of its statements is the stacking order. Positions are fractions of the picture
 * with y growing downward, which makes the drawing independent of the pixel size.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Brevalon.AvatarMaker;

/// <summary>
/// Paints a round, friendly head-and-shoulders avatar from distance fields, 4x4 samples a pixel for smooth
/// edges; outside the round badge the picture is transparent.
/// </summary>
public static class AvatarPainter
{
    /// <summary>
    /// Width and height in pixels of the pictures Program writes; the methods here accept other
    /// sizes.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The order sets the file names: Program writes entry 0 as avatar1.png, so inserting a look
    /// renumbers those after it.
    /// </summary>
    public static readonly IReadOnlyList<AvatarLook> Looks =
    [
        new(0x7EC8E3, 0xF2C8A0, 0x4A2E1E, HairStyle.Short, 0xE8554E),
        new(0xF7B267, 0xE0A878, 0x1E1A18, HairStyle.Bun, 0x3D7DD8),
        new(0xA3D977, 0xF6D2B5, 0xD9822B, HairStyle.Long, 0x7B4FC9),
        new(0xF28DB2, 0x9C6B4E, 0x1B1411, HairStyle.Spiky, 0xF4C430),
        new(0xB8A4F0, 0xF0C29C, 0xE8C766, HairStyle.Long, 0x2FA66B),
        new(0xFFD166, 0x6E4A34, 0x15100E, HairStyle.Cap, 0x1D8FA8),
        new(0x8FD3C8, 0xF5D0B0, 0x8A4B2A, HairStyle.Bun, 0xE76F51),
        new(0xF4A261, 0xC68A63, 0x3A2A22, HairStyle.Short, 0x5C6AC4),
    ];

    public static byte[] Png(AvatarLook look, int size)
    {
        var rgba = Paint(look, size);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Returns rows from the top down, four bytes a pixel in the order red, green, blue, alpha:
    /// 65536 bytes for a size of 128.
    /// </summary>
    public static byte[] Paint(AvatarLook look, int size)
    {
        const int ss = 4;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector4 sum = Vector4.Zero;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                // Samples sit at the centres of a 4x4 grid in the pixel, at 0.125, 0.375, 0.625
                // and 0.875 of its width.
                var p = new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size);
                sum += Sample(look, p);
            }
            // Samples outside the badge add zero to all four sums. With 8 of 16 inside, alpha is
            // 0.5 and the colour is halved too; dividing by alpha below restores it, so the edge
            // gets no dark fringe.
            var c = sum / (ss * ss);
            int i = (y * size + x) * 4;
            // Colours were summed premultiplied; store straight alpha.
            float a = c.W;
            pixels[i] = ToByte(a > 0 ? c.X / a : 0);
            pixels[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
            pixels[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
            pixels[i + 3] = ToByte(a);
        }
        return pixels;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps, so a value slightly out of range cannot wrap around.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Premultiplied colour of one sample point (0..1 across, 0..1 down).</summary>
    private static Vector4 Sample(AvatarLook look, Vector2 p)
    {
        var badge = new Vector2(0.5f, 0.5f);
        if (Vector2.Distance(p, badge) > 0.48f) return Vector4.Zero;
        Vector3 c = Rgb(look.Background);
        // A soft lighter disc behind the head.
        if (Vector2.Distance(p, new Vector2(0.5f, 0.42f)) < 0.36f) c = Vector3.Lerp(c, Vector3.One, 0.18f);

        // Shoulders: a wide ellipse rising from the bottom of the badge.
        if (Ellipse(p, new Vector2(0.5f, 1.02f), new Vector2(0.36f, 0.3f))) c = Rgb(look.Shirt);
        if (Ellipse(p, new Vector2(0.5f, 0.745f), new Vector2(0.07f, 0.05f))) c = Shade(Rgb(look.Skin), 0.88f); // neck

        var head = new Vector2(0.5f, 0.5f);
        const float headR = 0.215f;
        bool inHead = Ellipse(p, head, new Vector2(headR, headR * 1.08f));

        // Hair behind the head (long hair, bun).
        if (look.Style == HairStyle.Long && Ellipse(p, new Vector2(0.5f, 0.52f), new Vector2(0.26f, 0.27f)) && p.Y < 0.74f) c = Rgb(look.Hair);
        // The bun spans 0.155 to 0.325 down, and the head, painted later, covers its lower part.
        if (look.Style == HairStyle.Bun && Vector2.Distance(p, new Vector2(0.5f, 0.24f)) < 0.085f) c = Rgb(look.Hair);

        if (inHead)
        {
            c = Rgb(look.Skin);
            // Ears.
        }
        // The ears are centred on the sides of the head; points inside the head keep the face
        // colour, so only the outer part shows as an ear.
        if (Vector2.Distance(p, new Vector2(0.285f, 0.53f)) < 0.04f || Vector2.Distance(p, new Vector2(0.715f, 0.53f)) < 0.04f)
            c = inHead ? c : Shade(Rgb(look.Skin), 0.95f);

        if (inHead)
        {
            // Cheeks, eyes with a highlight, a smile.
            if (Vector2.Distance(p, new Vector2(0.385f, 0.575f)) < 0.035f || Vector2.Distance(p, new Vector2(0.615f, 0.575f)) < 0.035f)
                c = Vector3.Lerp(c, Rgb(0xF07A8A), 0.45f);
            // Both highlights are shifted to the right and up, as if lit from the same side.
            foreach (float ex in stackalloc float[] { 0.42f, 0.58f })
            {
                if (Ellipse(p, new Vector2(ex, 0.515f), new Vector2(0.024f, 0.03f))) c = Rgb(0x2A1F1D);
                if (Vector2.Distance(p, new Vector2(ex + 0.008f, 0.505f)) < 0.008f) c = Vector3.One;
            }
            float d = Vector2.Distance(p, new Vector2(0.5f, 0.565f));
            // A ring around (0.5, 0.565), cut to its part below 0.585, leaves the upward-curving
            // arc of a smile.
            if (d is > 0.058f and < 0.074f && p.Y > 0.585f) c = Rgb(0x8C3B3B);
        }

        // Hair in front: a cap over the top of the head, shaped by style.
        bool top = Ellipse(p, new Vector2(0.5f, 0.45f), new Vector2(0.235f, 0.2f)) && p.Y < Fringe(look.Style, p.X);
        if (top) c = Rgb(look.Hair);
        if (look.Style == HairStyle.Spiky)
        {
            // Bases are centred from 0.33 to 0.67, 0.085 apart and 0.1 wide, so neighbouring
            // spikes overlap without gaps.
            for (int k = 0; k < 5; k++)
            {
                float cx = 0.33f + k * 0.085f;
                if (Triangle(p, new Vector2(cx - 0.05f, 0.33f), new Vector2(cx + 0.05f, 0.33f), new Vector2(cx + 0.01f, 0.22f))) c = Rgb(look.Hair);
            }
        }
        if (look.Style == HairStyle.Cap)
        {
            // Painted after the hair and so over it, in the shirt's colour; the brim that follows
            // is off centre to the right.
            if (Ellipse(p, new Vector2(0.5f, 0.4f), new Vector2(0.24f, 0.15f)) && p.Y < 0.43f) c = Rgb(look.Shirt);
            if (Ellipse(p, new Vector2(0.62f, 0.43f), new Vector2(0.17f, 0.035f))) c = Shade(Rgb(look.Shirt), 0.8f);
        }

        // A thin darker rim finishes the badge.
        if (Vector2.Distance(p, badge) > 0.46f) c = Shade(c, 0.82f);
        // Points inside the badge are fully opaque, so the premultiplied colour is the colour
        // itself.
        return new Vector4(c, 1f);
    }

    /// <summary>
    /// How far down the front hair reaches at x; larger is lower. Short waves between 0.38 and
    /// 0.46, and Cap takes the default.
    /// </summary>
    private static float Fringe(HairStyle style, float x) => style switch
    {
        HairStyle.Short => 0.42f + 0.04f * MathF.Sin(x * 40f),
        HairStyle.Bun => 0.40f,
        HairStyle.Long => 0.43f - 0.08f * MathF.Abs(x - 0.5f),
        HairStyle.Spiky => 0.40f + 0.03f * MathF.Abs(MathF.Sin(x * 30f)),
        _ => 0.41f,
    };

    private static bool Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = (p - centre) / radii;
        return d.LengthSquared() <= 1f;
    }

    /// <summary>
    /// A point is inside when it is not on different sides of the three edges, so corners may go
    /// either way round and points on an edge count.
    /// </summary>
    private static bool Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 u, Vector2 v) => (p.X - v.X) * (u.Y - v.Y) - (u.X - v.X) * (p.Y - v.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// 0xF07A8A, for example, gives 240, 122 and 138, each divided by 255.
    /// </summary>
    private static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private static Vector3 Shade(Vector3 c, float k) => c * k;
}
