namespace PocketPutt.Platform.Rendering;

/// <summary>
/// Straight (non-premultiplied) RGBA pixels in rows from the top. Art is drawn into these by
/// code at start-up; a windowed backend uploads each one to the GPU once, on first use.
/// </summary>
public sealed class PixelImage
{
    private static int _nextId;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive.");
        }

        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-wide identity, so backends can cache uploads.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by code that changes the pixels after upload, so backends re-upload.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}
