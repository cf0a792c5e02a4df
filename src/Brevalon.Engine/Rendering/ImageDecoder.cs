using StbImageSharp;

namespace Brevalon.Engine;

/// <summary>
/// Decodes PNG, JPEG, BMP, TGA and GIF bytes to RGBA pixels. The header is read first and checked against
/// <see cref="ImageDecodeLimits"/>, so a small file that claims a huge picture is refused before anything
/// large is allocated.
/// </summary>
/// <remarks>Safe on any thread: it touches no engine object. Make the <see cref="RuntimeTexture"/> from the
/// result on the main thread.</remarks>
public static class ImageDecoder
{
    /// <summary>Decoded pixels: width, height and RGBA bytes, rows top to bottom.</summary>
    public readonly record struct Pixels(int Width, int Height, byte[] Rgba);

    /// <summary>Reads only the header: the picture's size.</summary>
    /// <exception cref="ImageDecodeException">Not an image format we read.</exception>
    public static (int Width, int Height) ReadSize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(stream) ?? throw new ImageDecodeException("The data is not an image in a format we read (PNG, JPEG, BMP, TGA, GIF).");
            return (info.Width, info.Height);
        }
        catch (ImageDecodeException) { throw; }
        catch (Exception e) { throw new ImageDecodeException($"The image header could not be read: {e.Message}", e); }
    }

    /// <summary>Decodes <paramref name="data"/> within <paramref name="limits"/> (the defaults when null).</summary>
    /// <exception cref="ImageDecodeException">Not an image, a broken one, or one over a cap (the message says which).</exception>
    public static Pixels Decode(byte[] data, ImageDecodeLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        limits ??= ImageDecodeLimits.Default;
        if (data.Length == 0) throw new ImageDecodeException("The image is empty.");
        if (data.Length > limits.MaxBytes) throw new ImageDecodeException($"The image file is {data.Length} bytes; at most {limits.MaxBytes} are accepted.");
        var (w, h) = ReadSize(data);
        if (w <= 0 || h <= 0) throw new ImageDecodeException($"The image header gives a size of {w}x{h}.");
        if (w > limits.MaxDimension || h > limits.MaxDimension)
            throw new ImageDecodeException($"The image is {w}x{h}; at most {limits.MaxDimension} pixels a side are accepted.");
        if ((long)w * h > limits.MaxPixels)
            throw new ImageDecodeException($"The image has {(long)w * h} pixels; at most {limits.MaxPixels} are accepted.");
        try
        {
            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (result.Width != w || result.Height != h || result.Data.Length != (long)w * h * 4)
                throw new ImageDecodeException($"The image decoded to {result.Width}x{result.Height}, not the {w}x{h} its header gives.");
            return new Pixels(w, h, result.Data);
        }
        catch (ImageDecodeException) { throw; }
        catch (Exception e) { throw new ImageDecodeException($"The image could not be decoded: {e.Message}", e); }
    }

    /// <summary>Decodes and makes a texture; call on the main thread.</summary>
    public static RuntimeTexture DecodeTexture(byte[] data, ImageDecodeLimits? limits = null)
    {
        var p = Decode(data, limits);
        return new RuntimeTexture(p.Width, p.Height, p.Rgba);
    }
}
