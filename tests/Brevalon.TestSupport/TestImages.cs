using StbImageWriteSharp;

namespace Brevalon.TestSupport;

/// <summary>Small pictures made by tests: real PNGs, and headers that lie about their size.</summary>
public static class TestImages
{
    /// <summary>A PNG of one colour (RGBA bytes).</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>The first bytes of a PNG whose header claims <paramref name="width"/> x <paramref name="height"/>,
    /// with no picture data after it: a decoder that trusts the header would allocate for the claimed size.</summary>
    public static byte[] PngHeaderClaiming(int width, int height)
    {
        var real = Png(1, 1, 0, 0, 0);
        var crafted = real.ToArray();
        // The IHDR chunk follows the 8-byte signature and the chunk's length and type (8 bytes): width, then height, big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(crafted.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(crafted.AsSpan(20), height);
        return crafted;
    }
}
