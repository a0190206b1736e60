using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Capsule;

/// <summary>
/// The capsule machine's drawn pieces: the two capsule looks, the glass bowl and the machine's
/// base. Capsules are drawn large (for the opening) and shown at half size in the pile.
/// </summary>
public static class CapsuleArt
{
    /// <summary>Pixels across a capsule picture; the pile shows it at <see cref="PileScale"/>.</summary>
    public const int CapsulePx = 128;

    public const float PileScale = 0.5f;

    /// <summary>A capsule's radius in the pile, in world units.</summary>
    public const float PileRadius = CapsulePx * PileScale / Units.PixelsPerUnit / 2f;

    public static readonly Color NormalTop = Color.FromBytes(64, 200, 230);
    public static readonly Color SpecialTop = Color.FromBytes(255, 196, 40);
    public static readonly Color SpecialBottom = Color.FromBytes(150, 70, 220);

    private static readonly Lazy<Sprite> NormalSprite = new(() => DrawCapsule("capsule normal", NormalTop, Color.FromBytes(248, 250, 252), special: false));
    private static readonly Lazy<Sprite> SpecialSprite = new(() => DrawCapsule("capsule special", SpecialTop, SpecialBottom, special: true));
    private const int RaysPx = 512;
    private const int FlashPx = 256;

    // The large pieces only a capsule's opening shows are drawn when the screen opens (in the
    // background: the first opening is seconds away) and let go when it closes. The glass and
    // the base are kept: the screen shows them at once, and they take tens of milliseconds.
    private static readonly List<Sprite> OnDemand = [];
    private static readonly Lock Drawing = new();
    private static Task s_drawing = Task.CompletedTask;

    private static readonly Lazy<Sprite> RaysSprite = new(() => WhenShown("capsule rays", RaysPx, RaysPx, DrawRays));
    private static readonly Lazy<Sprite> FlashSprite = new(() => WhenShown("capsule flash", FlashPx, FlashPx, () =>
    {
        var img = new PixelImage(FlashPx, FlashPx);
        Art.DrawCircle(img, new Vector2(FlashPx / 2f), FlashPx * 0.3f, Color.White, ArtBlend.Over, FlashPx * 0.35f);
        return img;
    }));

    private static readonly Lazy<Sprite> SolidSprite = new(() => Art.Solid(4, 4, Color.White).ToSprite("capsule solid"));
    private static readonly Lazy<Sprite> HoleSprite = new(() => Art.Circle(96, Color.FromBytes(40, 30, 52)).ToSprite("capsule hole"));

    public static Sprite Normal => NormalSprite.Value;

    /// <summary>Gold over violet with a gold rim, a star and sparkles: told apart at a glance.</summary>
    public static Sprite Special => SpecialSprite.Value;

    /// <summary>Light rays behind an opening capsule.</summary>
    public static Sprite Rays => RaysSprite.Value;

    public static Sprite Flash => FlashSprite.Value;

    /// <summary>White, for stretched fills (the opening's background, the screen's backdrop).</summary>
    public static Sprite Solid => SolidSprite.Value;

    /// <summary>The dark mouth behind the chute, seen through the hole in the base.</summary>
    public static Sprite Hole => HoleSprite.Value;

    /// <summary>
    /// Starts drawing the opening's large pieces on workers; a piece shown before its worker is
    /// done is waited for. Returns 0: nothing is drawn on the calling thread.
    /// </summary>
    public static int DrawShownArt()
    {
        Sprite[] pieces;
        lock (OnDemand)
        {
            pieces = [.. OnDemand];
        }

        lock (Drawing)
        {
            s_drawing = Task.Run(() => Parallel.ForEach(pieces, piece => _ = piece.Image.Pixels));
        }

        return 0;
    }

    /// <summary>Lets the opening's large pieces go (once any drawing under way is done); any still shown are drawn again when next needed.</summary>
    public static void ReleaseShownArt()
    {
        lock (Drawing)
        {
            s_drawing.Wait();
        }

        lock (OnDemand)
        {
            foreach (var piece in OnDemand)
            {
                piece.Image.Release();
            }
        }
    }

    /// <summary>The glass bowl over the outline the pile rests in (world units about its centre).</summary>
    public static Sprite Glass(IReadOnlyList<Vector2> outline, Vector2 centre, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var w = (int)(size.X * Units.PixelsPerUnit);
        var h = (int)(size.Y * Units.PixelsPerUnit);
        var px = outline.Select(p => ToPixels(p, centre, w, h)).ToArray();
        var img = Art.Polygon(w, h, px, Color.FromBytes(210, 240, 255, 70));

        // Rim and a long highlight on the left pane: it reads as glass, not as a hole.
        for (var i = 0; i < px.Length; i++)
        {
            Art.DrawCapsule(img, px[i], px[(i + 1) % px.Length], 4f, Color.White.WithAlpha(0.9f));
        }

        var top = ToPixels(outline[0], centre, w, h);
        Art.DrawCapsule(img, top + new Vector2(34f, 40f), top + new Vector2(34f, h * 0.5f), 9f, Color.White.WithAlpha(0.45f));
        Art.DrawCapsule(img, top + new Vector2(62f, 40f), top + new Vector2(62f, h * 0.22f), 5f, Color.White.WithAlpha(0.35f));
        return img.ToSprite("capsule glass");
    }

    /// <summary>The machine's body with a hole for the chute at <paramref name="hole"/> (world, relative to the body's centre).</summary>
    public static Sprite Base(Vector2 size, Vector2 hole, float holeRadius)
    {
        var w = (int)(size.X * Units.PixelsPerUnit);
        var h = (int)(size.Y * Units.PixelsPerUnit);
        var img = Art.RoundedRect(w, h, 46f, Color.FromBytes(255, 94, 98), Color.FromBytes(205, 64, 70), 8f);
        var c = new Vector2(w / 2f, h / 2f);
        var holePx = c + new Vector2(hole.X, -hole.Y) * Units.PixelsPerUnit;

        // A lighter panel round the chute, a knob to turn, and the mouth itself cut out.
        Art.DrawRoundedRect(img, holePx.X - 88f, holePx.Y - 70f, 176f, 140f, 30f, Color.FromBytes(255, 226, 200), ArtBlend.Atop);
        var knob = new Vector2(w * 0.78f, h * 0.36f);
        Art.DrawCircle(img, knob, 40f, Color.White, ArtBlend.Atop);
        Art.DrawCapsule(img, knob - new Vector2(0f, 30f), knob + new Vector2(0f, 30f), 11f, Color.FromBytes(205, 64, 70), ArtBlend.Atop);
        Art.DrawCircle(img, new Vector2(w * 0.22f, h * 0.36f), 22f, Color.FromBytes(255, 200, 56), ArtBlend.Atop);
        Art.DrawCircle(img, holePx, holeRadius * Units.PixelsPerUnit, Color.White, ArtBlend.Erase);
        return img.ToSprite("capsule base");
    }

    private static Sprite WhenShown(string name, int w, int h, Func<PixelImage> draw)
    {
        var sprite = new PixelImage(w, h, () => draw().Pixels).ToSprite(name);
        lock (OnDemand)
        {
            OnDemand.Add(sprite);
        }

        return sprite;
    }

    /// <summary>A world box drawn as a pixel image: y up in the world, down in the image.</summary>
    private static Vector2 ToPixels(Vector2 world, Vector2 centre, int w, int h) =>
        new((w / 2f) + ((world.X - centre.X) * Units.PixelsPerUnit), (h / 2f) - ((world.Y - centre.Y) * Units.PixelsPerUnit));

    private static Sprite DrawCapsule(string name, Color top, Color bottom, bool special)
    {
        const int d = CapsulePx;
        var c = new Vector2(d / 2f);
        var outline = special ? Color.FromBytes(200, 140, 10) : Color.FromBytes(120, 140, 160);
        var img = Art.Circle(d, bottom, outline, special ? 7f : 5f);

        // The upper shell: paint the top half only over the circle already drawn.
        Art.DrawRoundedRect(img, 0f, 0f, d, d / 2f, 0f, top, ArtBlend.Atop);
        Art.DrawRing(img, c, (d / 2f) - 3f, special ? 6f : 4f, outline, ArtBlend.Atop);
        Art.DrawCapsule(img, new Vector2(4f, d / 2f), new Vector2(d - 4f, d / 2f), 4f, outline, ArtBlend.Atop);

        if (special)
        {
            Art.DrawStar(img, c + new Vector2(0f, -24f), 5, 20f, 8.5f, Color.White, 0f, ArtBlend.Atop);
            Art.DrawStar(img, c + new Vector2(-26f, 28f), 4, 11f, 3f, Color.FromBytes(255, 236, 150), 0f, ArtBlend.Atop);
            Art.DrawStar(img, c + new Vector2(24f, 22f), 4, 8f, 2.5f, Color.FromBytes(255, 236, 150), 45f, ArtBlend.Atop);
        }

        // A soft shading low right and a bright gleam high left, as on the balls.
        Art.DrawCircle(img, c + new Vector2(20f, 22f), d * 0.5f, Color.FromBytes(40, 50, 80, 60), ArtBlend.Atop, 30f);
        Art.DrawCircle(img, c - new Vector2(24f, 26f), 10f, Color.White.WithAlpha(0.95f), ArtBlend.Atop, 8f);
        Art.DrawCapsule(img, c - new Vector2(36f, 6f), c - new Vector2(30f, 22f), 4f, Color.White.WithAlpha(0.6f), ArtBlend.Atop);
        return img.ToSprite(name);
    }

    private static PixelImage DrawRays()
    {
        const int d = RaysPx;
        const int rays = 12;
        var img = new PixelImage(d, d);
        var c = new Vector2(d / 2f);
        for (var i = 0; i < rays; i++)
        {
            var a0 = i * MathF.Tau / rays;
            var a1 = a0 + (MathF.Tau / rays * 0.45f);
            var r = d / 2f;
            Art.DrawPolygon(img, [c, c + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r), c + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r)], Color.White.WithAlpha(0.5f));
        }

        // Fade the tips so the rays melt into the background.
        Art.DrawRing(img, c, d * 0.47f, d * 0.1f, Color.White.WithAlpha(0.6f), ArtBlend.Erase, d * 0.08f);
        return img;
    }
}
