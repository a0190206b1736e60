using System.Numerics;

namespace PocketPutt.Platform.Rendering;

/// <summary>World units and pixels: one constant for the whole game.</summary>
public static class Units
{
    /// <summary>Pixels of sprite art per world unit.</summary>
    public const float PixelsPerUnit = 100f;
}

/// <summary>Pixel insets of a nine-slice sprite: the corners keep their size when stretched.</summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SliceBorder None = new(0, 0, 0, 0);

    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>
/// A rectangle of a <see cref="PixelImage"/> with a pivot (0..1 from the bottom-left) and
/// an optional nine-slice border. Its native size in world units is pixels / 100.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, PixelImage image, SliceBorder? border = null, Vector2? pivot = null)
        : this(name, image, 0, 0, image.Width, image.Height, border, pivot)
    {
    }

    public Sprite(string name, PixelImage image, int x, int y, int width, int height, SliceBorder? border = null, Vector2? pivot = null)
    {
        Name = name;
        Image = image;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Border = border ?? SliceBorder.None;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public PixelImage Image { get; }

    /// <summary>Source rectangle in the image, in pixels from the top-left.</summary>
    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public SliceBorder Border { get; }

    public Vector2 Pivot { get; }

    /// <summary>Native size in world units.</summary>
    public Vector2 WorldSize => new(Width / Units.PixelsPerUnit, Height / Units.PixelsPerUnit);

    public override string ToString() => Name;
}
