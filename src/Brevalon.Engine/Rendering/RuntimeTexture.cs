namespace Brevalon.Engine;

/// <summary>
/// A picture made while the game runs (a downloaded avatar, a decoded file): RGBA pixels, 8 bits a channel,
/// rows top to bottom. An <see cref="Image"/> shows it through <see cref="Image.RuntimeTexture"/>.
/// </summary>
/// <remarks>
/// Made and freed on the main thread only, like every engine object: a worker thread may decode the bytes,
/// but the texture itself is created from the result on the main thread. The window uploads the pixels
/// the first time an image draws it and frees the upload once the texture is disposed; headless hosts just
/// keep the pixels.
/// </remarks>
public sealed class RuntimeTexture : IDisposable
{
    private static readonly List<RuntimeTexture> Disposed = new();
    private readonly byte[] _pixels;
    private readonly int _thread;

    public RuntimeTexture(int width, int height, byte[] rgbaPixels)
    {
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        if ((long)width * height * 4 != rgbaPixels.Length)
            throw new ArgumentException($"A {width}x{height} RGBA texture needs {(long)width * height * 4} bytes, not {rgbaPixels.Length}.", nameof(rgbaPixels));
        Width = width;
        Height = height;
        _pixels = rgbaPixels;
        _thread = Environment.CurrentManagedThreadId;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, RGBA, rows top to bottom.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public bool IsDisposed { get; private set; }

    /// <summary>Renderer's handle for the uploaded copy (0 when not uploaded).</summary>
    internal uint UploadId { get; set; }

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        int i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Frees the texture; the window releases its upload at the next frame. A second call does nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("A runtime texture is freed on the thread that made it (the main thread).");
        IsDisposed = true;
        if (UploadId != 0) lock (Disposed) Disposed.Add(this);
    }

    /// <summary>Hands the renderer the disposed textures whose uploads it still holds.</summary>
    internal static void TakeDisposedUploads(List<RuntimeTexture> into)
    {
        lock (Disposed)
        {
            into.AddRange(Disposed);
            Disposed.Clear();
        }
    }
}
