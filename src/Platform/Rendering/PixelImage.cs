namespace PocketPutt.Platform.Rendering;

/// <summary>
/// Straight (non-premultiplied) RGBA pixels in rows from the top. Art is drawn into these by
/// code at start-up; a windowed backend uploads each one to the GPU once, on first use.
/// </summary>
public sealed class PixelImage
{
    private static int _nextId;
    private static int s_releases;

    private readonly Func<byte[]>? _draw;
    private readonly Lock? _drawing;
    private byte[]? _pixels;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive.");
        }

        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>
    /// An image drawn only when its pixels are first read, by <paramref name="draw"/> (which must
    /// give <paramref name="width"/> x <paramref name="height"/> RGBA bytes, the same each time):
    /// art that may never be shown costs nothing until it is, and <see cref="Release"/> lets it
    /// go again.
    /// </summary>
    public PixelImage(int width, int height, Func<byte[]> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive.");
        }

        Width = width;
        Height = height;
        _draw = draw;
        _drawing = new Lock();
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>How many times drawn-on-demand images have let their pixels go, process-wide: a backend's cue to drop their uploads.</summary>
    public static int Releases => Volatile.Read(ref s_releases);

    /// <summary>A process-wide identity, so backends can cache uploads.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left (drawn now if this image is drawn on demand and is not yet).</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Draw();

    /// <summary>False only for an image drawn on demand whose pixels are not drawn (yet, or again).</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) is not null;

    /// <summary>Bumped by code that changes the pixels after upload, so backends re-upload.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;

    /// <summary>An image drawn on demand lets its pixels go, to be drawn again when next read; other images keep theirs.</summary>
    public void Release()
    {
        if (_draw is null || Interlocked.Exchange(ref _pixels, null) is null)
        {
            return;
        }

        Interlocked.Increment(ref s_releases);
    }

    private byte[] Draw()
    {
        lock (_drawing!)
        {
            if (_pixels is { } drawn)
            {
                return drawn;
            }

            var pixels = _draw!();
            if (pixels.Length != Width * Height * 4)
            {
                throw new InvalidOperationException($"An image drawn on demand gave {pixels.Length} bytes for {Width}x{Height}.");
            }

            Volatile.Write(ref _pixels, pixels);
            return pixels;
        }
    }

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
