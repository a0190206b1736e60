using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Stages;

/// <summary>
/// The course's look, drawn by code: turf with mown stripes, walls with soft shadows, sand,
/// the hole and its flag. Shared pieces are drawn once; stage-sized images are drawn per stage.
/// </summary>
public static class StageArt
{
    public const int TurfOrder = -100;
    public const int BunkerOrder = -60;
    public const int HoleOrder = -50;
    public const int WallShadowOrder = -20;
    public const int WallOrder = 0;
    public const int FlagOrder = 30;
    public const int MarkerOrder = 40;
    public const int HintOrder = 60;

    /// <summary>Big areas are drawn at half density and scaled up; flat colour loses nothing.</summary>
    public const float AreaPixelsPerUnit = 50f;

    public const float WallThickness = 0.36f;

    public static readonly Color Background = Color.FromBytes(78, 148, 70);
    public static readonly Color Turf = Color.FromBytes(132, 206, 98);
    public static readonly Color TurfEdge = Color.FromBytes(112, 184, 84);
    public static readonly Color Wall = Color.FromBytes(255, 247, 230);
    public static readonly Color WallEdge = Color.FromBytes(226, 206, 172);
    public static readonly Color Sand = Color.FromBytes(246, 226, 160);
    // The rim and the grains set sand apart from turf by more than hue: a darker edge and a texture.
    public static readonly Color SandRim = Color.FromBytes(184, 146, 72);
    public static readonly Color SandGrain = Color.FromBytes(200, 168, 98);
    public static readonly Color Flag = Color.FromBytes(236, 60, 64);
    public static readonly Color FlagShade = Color.FromBytes(192, 34, 44);

    private static readonly Lazy<Sprite> WallBand = new(() => Art.SlicedRoundedRect("wall", WallThickness * 50f, Wall, WallEdge, 4f));
    private static readonly Lazy<Sprite> WallBox = new(() => Art.SlicedRoundedRect("wall box", 10f, Wall, WallEdge, 4f));
    private static readonly Lazy<Sprite> WallShadow = new(() => Art.SlicedShadow("wall shadow", WallThickness * 50f, 9f, 0.3f));
    private static readonly Lazy<Sprite> HoleSprite = new(DrawHole);
    private static readonly Lazy<Sprite> PoleSprite = new(() => new Sprite("pole", Art.Capsule(8, 240, Color.FromBytes(250, 250, 250), Color.FromBytes(196, 196, 196), 1.5f), pivot: new Vector2(0.5f, 0.02f)));
    private static readonly Lazy<Sprite> PoleShadowSprite = new(() => new Sprite("pole shadow", Art.Capsule(10, 240, Color.Black.WithAlpha(0.2f)), pivot: new Vector2(0.5f, 0.02f)));
    private static readonly Lazy<Sprite> FlagSprite = new(DrawFlag);
    private static readonly Lazy<Sprite> MarkerSprite = new(() => Art.Ring(60, 6f, Color.White.WithAlpha(0.8f)).ToSprite("marker"));

    /// <summary>Native padding of the wall shadow image, in world units on each side.</summary>
    public static float WallShadowPad => MathF.Ceiling(9f) / Units.PixelsPerUnit;

    public static Sprite WallBandSprite => WallBand.Value;

    public static Sprite WallBoxSprite => WallBox.Value;

    public static Sprite WallShadowSprite => WallShadow.Value;

    public static Sprite Hole => HoleSprite.Value;

    public static Sprite Pole => PoleSprite.Value;

    public static Sprite PoleShadow => PoleShadowSprite.Value;

    public static Sprite FlagCloth => FlagSprite.Value;

    public static Sprite Marker => MarkerSprite.Value;

    /// <summary>
    /// An image covering a world-space box (plus padding), with a painter that gets the mapping
    /// from world points to image pixels and the pixels per unit. Returns the sprite and the box centre.
    /// </summary>
    /// <summary>Grains of sand: small dots on a staggered grid, painted only where the image already has paint.</summary>
    public static void Speckle(PixelImage img, float spacingPx = 22f)
    {
        ArgumentNullException.ThrowIfNull(img);
        var row = 0;
        for (var y = spacingPx / 2f; y < img.Height; y += spacingPx * 0.87f, row++)
        {
            var shift = (row % 2) * spacingPx / 2f;
            for (var x = (spacingPx / 2f) + shift; x < img.Width; x += spacingPx)
            {
                Art.DrawCircle(img, new Vector2(x, y), 2.6f, SandGrain, ArtBlend.Atop);
            }
        }
    }

    public static (Sprite Sprite, Vector2 Centre, float Scale) AreaImage(string name, Vector2 min, Vector2 max, float pad, float ppu, Action<PixelImage, Func<Vector2, Vector2>, float> paint)
    {
        var w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X + (2f * pad)) * ppu));
        var h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y + (2f * pad)) * ppu));
        var img = new PixelImage(w, h);
        var left = min.X - pad;
        var top = max.Y + pad;
        paint(img, p => new Vector2((p.X - left) * ppu, (top - p.Y) * ppu), ppu);
        img.MarkChanged();
        var centre = new Vector2(left + (w / ppu / 2f), top - (h / ppu / 2f));
        return (img.ToSprite(name), centre, Units.PixelsPerUnit / ppu);
    }

    /// <summary>Fills a polygon given in world units through the pixel mapping.</summary>
    public static void FillPolygon(PixelImage img, IReadOnlyList<Vector2> world, Func<Vector2, Vector2> toPx, Color color, float insetPx = 0f, float feather = 1f, Vector2 offsetPx = default)
    {
        var pts = new Vector2[world.Count];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = toPx(world[i]) + offsetPx;
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }

        var grow = feather + 2f;
        Art.Fill(img, min.X - grow, min.Y - grow, max.X + grow, max.Y + grow, (x, y) => Art.PolygonDistance(new Vector2(x, y), pts) + insetPx, color, ArtBlend.Over, feather);
    }

    /// <summary>Faint lighter bands across the turf, painted only where the turf is.</summary>
    public static void MowStripes(PixelImage img, Vector2 worldMin, Vector2 worldMax, Func<Vector2, Vector2> toPx, float band)
    {
        var first = MathF.Floor(worldMin.Y / band);
        for (var k = first; k * band < worldMax.Y; k++)
        {
            if (((int)k & 1) != 0)
            {
                continue;
            }

            var a = toPx(new Vector2(worldMin.X, (k + 1) * band));
            var b = toPx(new Vector2(worldMax.X, k * band));
            Art.DrawRoundedRect(img, a.X - 2f, a.Y, b.X - a.X + 4f, b.Y - a.Y, 0f, Color.White.WithAlpha(0.08f), ArtBlend.Atop);
        }
    }

    private static Sprite DrawHole()
    {
        const int d = 140;
        var img = new PixelImage(d, d);
        var c = new Vector2(d / 2f);
        Art.DrawCircle(img, c + new Vector2(0f, 3f), (d / 2f) - 2f, Color.Black.WithAlpha(0.18f), ArtBlend.Over, 6f);
        Art.DrawCircle(img, c, (d / 2f) - 6f, Color.FromBytes(236, 250, 226));
        Art.DrawCircle(img, c, (d / 2f) - 13f, Color.FromBytes(34, 48, 36));

        // The far lip catches the light; the near wall falls into shade.
        Art.DrawCircle(img, c + new Vector2(0f, 8f), (d / 2f) - 18f, Color.FromBytes(14, 22, 16), ArtBlend.Atop, 10f);
        return img.ToSprite("hole");
    }

    private static Sprite DrawFlag()
    {
        const float fw = 110f;
        const float fh = 76f;
        var img = Art.Polygon((int)fw, (int)fh, [new Vector2(1f, 1f), new Vector2(fw - 1f, fh / 2f), new Vector2(1f, fh - 1f)], Flag);
        Art.DrawPolygon(img, [new Vector2(1f, fh / 2f), new Vector2(fw - 1f, fh / 2f), new Vector2(1f, fh - 1f)], FlagShade, ArtBlend.Atop);
        return new Sprite("flag", img, pivot: new Vector2(0f, 1f));
    }
}
