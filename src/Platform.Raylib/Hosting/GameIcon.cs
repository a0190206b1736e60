using System.Numerics;
using System.Runtime.InteropServices;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Raylib_cs;
using Color = PocketPutt.Platform.Core.Color;
using Image = Raylib_cs.Image;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// The game's icon, drawn by code: a round green with its hole and flag and a white ball. The
/// window gets it at start; tools/IconGen writes the same picture as the PNG the desktop entry uses.
/// </summary>
public static unsafe class GameIcon
{
    private static readonly Color Turf = Color.FromBytes(76, 186, 92);
    private static readonly Color TurfEdge = Color.FromBytes(38, 132, 64);
    private static readonly Color Hole = Color.FromBytes(28, 40, 36);
    private static readonly Color Flag = Color.FromBytes(255, 94, 98);
    private static readonly Color Pole = Color.FromBytes(250, 250, 250);
    private static readonly Color BallShade = Color.FromBytes(196, 204, 210);

    /// <summary>The icon on a square of <paramref name="size"/> pixels.</summary>
    public static PixelImage Draw(int size)
    {
        var img = new PixelImage(size, size);
        var s = size / 64f;
        var c = new Vector2(size / 2f);
        Art.DrawCircle(img, c, 31f * s, TurfEdge);
        Art.DrawCircle(img, c, 27.5f * s, Turf);
        Art.DrawCircle(img, new Vector2(38f, 40f) * s, 6f * s, Hole);
        Art.DrawCapsule(img, new Vector2(39.5f, 40f) * s, new Vector2(39.5f, 12f) * s, 1.5f * s, Pole);
        Art.DrawPolygon(img, [new Vector2(41f, 12f) * s, new Vector2(54f, 17f) * s, new Vector2(41f, 22f) * s], Flag);
        Art.DrawCircle(img, new Vector2(22f, 44f) * s, 9f * s, BallShade);
        Art.DrawCircle(img, new Vector2(21f, 43f) * s, 7.8f * s, Color.White);
        return img;
    }

    /// <summary>Gives the open window the icon.</summary>
    public static void ApplyToWindow(int size = 64)
    {
        var icon = Draw(size);
        Raylib.SetWindowIcon(ToRaylib(icon, out var pixels));
        NativeMemory.Free(pixels);
    }

    /// <summary>Writes the icon as a PNG; raylib needs no window for this.</summary>
    public static bool WritePng(string path, int size)
    {
        var image = ToRaylib(Draw(size), out var pixels);
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    private static Image ToRaylib(PixelImage icon, out void* pixels)
    {
        pixels = NativeMemory.Alloc((nuint)icon.Pixels.Length);
        icon.Pixels.AsSpan().CopyTo(new Span<byte>(pixels, icon.Pixels.Length));
        return new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
