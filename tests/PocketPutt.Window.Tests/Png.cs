/*
 * Decodes a PNG screenshot into a flat array of colour bytes, so tests can look up single pixels
 * and count distinct colours. Read walks the file's chunks, taking the size and channel count from
 * IHDR and joining the IDAT data, then inflates that and passes it to Unfilter, which uses Paeth
 * for filter 4. Colours are counted once, while reading; the instance keeps the unfiltered bytes
 * for Pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PocketPutt.Window.Tests;

/// <summary>Just enough of a PNG reader to count a screenshot's colours and read its pixels (8-bit RGB or RGBA, not interlaced).</summary>
internal sealed class Png
{
    private readonly byte[] _pixels;
    private readonly int _channels;

    private Png(int width, int height, int distinct, byte[] pixels, int channels)
    {
        Width = width;
        Height = height;
        DistinctColours = distinct;
        _pixels = pixels;
        _channels = channels;
    }

    public int Width { get; }

    public int Height { get; }

    public int DistinctColours { get; }

    /// <summary>The colour at (x, y), from the top-left.</summary>
    public (int R, int G, int B) Pixel(int x, int y)
    {
        // Rows are packed with no filter bytes: at width 540 with 4 channels, (10, 2) starts at (2
        // * 540 + 10) * 4 = 4360.
        var i = ((y * Width) + x) * _channels;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pos = 8;
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new NotSupportedException("Only 8-bit, non-interlaced PNGs are read here.");
                }

                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new NotSupportedException($"PNG colour type {data[9]} is not read here."),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream, so they are joined before
                // inflating.
                idat.Write(data);
            }

            // Besides its data, a chunk has 4 bytes each of length, type and CRC.
            pos += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var px = Unfilter(raw.ToArray(), width, height, channels);

        var colours = new HashSet<int>();
        for (var i = 0; i < px.Length; i += channels)
        {
            // Alpha is left out, so pixels that differ only in alpha count as one colour.
            colours.Add((px[i] << 16) | (px[i + 1] << 8) | px[i + 2]);
        }

        return new Png(width, height, colours.Count, px, channels);
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var outp = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each raw row starts with its filter type, hence stride + 1.
            var filter = raw[y * (stride + 1)];
            var src = (y * (stride + 1)) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours come from the output because filters refer to unfiltered bytes; those
                // outside the image count as 0.
                int a = x >= bpp ? outp[row + x - bpp] : 0;
                int b = y > 0 ? outp[row - stride + x] : 0;
                int c = x >= bpp && y > 0 ? outp[row - stride + x - bpp] : 0;
                int v = raw[src + x];
                // The cast wraps modulo 256, as PNG filters need: 200 + 100 gives 44.
                outp[row + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) / 2),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }

        return outp;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to p, ties going to a, then b: 10, 20, 12 give p = 18,
        // distances 8, 2, 6, so b.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
