using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The forty collectible ball looks, drawn by code: a ball seen from above on a square image,
/// with a motif that fits its name and a shared highlight and rim so every one reads as a sphere.
/// Higher grades are drawn a little larger and richer; legendary balls sit in a soft glow ring.
/// </summary>
public static class BallArt
{
    public const int Count = 40;

    private const int PerGrade = 10;
    private const int SmallestDiameter = 64;
    private const int GradeStepPx = 4;

    /// <summary>Flat dark grey for balls the player has not collected yet.</summary>
    public static readonly Color SilhouetteColor = Color.FromBytes(52, 58, 68, 200);

    private static readonly Color[] Bases =
    [
        Hex("#9A958C"), Hex("#EEF3F8"), Hex("#B9783F"), Hex("#E8505B"), Hex("#35C26B"),
        Hex("#4E8F2A"), Hex("#2E86C1"), Hex("#C8A06E"), Hex("#C8102E"), Hex("#7FD0EC"),
        Hex("#1B2A5A"), Hex("#7A4A26"), Hex("#F5F9FF"), Hex("#FFD83A"), Hex("#FF6FA8"),
        Hex("#E2E8F4"), Hex("#8A4FC8"), Hex("#FF7B61"), Hex("#1E9A72"), Hex("#FF8C1A"),
        Hex("#143A52"), Hex("#6A2C8E"), Hex("#F49A45"), Hex("#3A4764"), Hex("#0E5566"),
        Hex("#9EDDF2"), Hex("#A9DDF2"), Hex("#E2541A"), Hex("#6E5E58"), Hex("#0C2244"),
        Hex("#FF8A1F"), Hex("#178A66"), Hex("#2C1E78"), Hex("#C4CDDD"), Hex("#AE95F2"),
        Hex("#120A2A"), Hex("#1A1538"), Hex("#1A0A33"), Hex("#8CCBFF"), Hex("#FFB02E"),
    ];

    // Legendary balls glow in their own colour; the rest have no glow.
    private static readonly Color[] Glows =
    [
        Hex("#FF7A2A"), Hex("#4CFFB0"), Hex("#9FD0FF"), Hex("#CFE2FF"), Hex("#C59BFF"),
        Hex("#6FE8FF"), Hex("#FFC46B"), Hex("#B45CFF"), Hex("#FFF1B0"), Hex("#FFD54A"),
    ];

    private static readonly Lazy<Sprite>[] Looks = MakeCache(i => Render(i, NativeDiameter(i)).ToSprite($"ball {i}"));

    private static readonly Lazy<Sprite>[] Silhouettes = MakeCache(i => ToSilhouette(Looks[i].Value.Image).ToSprite($"ball {i} silhouette"));

    /// <summary>The ball's look at its native size, drawn once and shared.</summary>
    public static Sprite Look(int ballIndex)
    {
        Check(ballIndex);
        return Looks[ballIndex].Value;
    }

    /// <summary>The look's outline filled with <see cref="SilhouetteColor"/>, for balls not yet owned.</summary>
    public static Sprite Silhouette(int ballIndex)
    {
        Check(ballIndex);
        return Silhouettes[ballIndex].Value;
    }

    /// <summary>The ball's main body colour, for trails, sparks and tinted labels.</summary>
    public static Color BaseColor(int ballIndex)
    {
        Check(ballIndex);
        return Bases[ballIndex];
    }

    /// <summary>0 Normal, 1 Rare, 2 Unique, 3 Legendary.</summary>
    public static int Grade(int ballIndex)
    {
        Check(ballIndex);
        return ballIndex / PerGrade;
    }

    /// <summary>
    /// Native image width in pixels: 64-68 for Normal up to 76-80 for Legendary, growing a
    /// little through each grade so later balls look slightly bigger on the info line.
    /// </summary>
    public static int NativeDiameter(int ballIndex)
    {
        var grade = Grade(ballIndex);
        var step = ballIndex % PerGrade;
        return SmallestDiameter + (grade * GradeStepPx) + (((step * GradeStepPx) + GradeStepPx) / (PerGrade - 1));
    }

    /// <summary>Draws the look afresh on a square image <paramref name="diameterPx"/> across.</summary>
    public static PixelImage Render(int ballIndex, int diameterPx)
    {
        Check(ballIndex);
        ArgumentOutOfRangeException.ThrowIfLessThan(diameterPx, 8);

        var half = diameterPx / 2f;
        var centre = new Vector2(half);
        var legendary = ballIndex / PerGrade == 3;

        // Legendary bodies shrink to leave room for the glow inside the square.
        var radius = legendary ? half * 0.86f : half - 0.5f;
        var body = new PixelImage(diameterPx, diameterPx);
        Art.DrawCircle(body, centre, radius, Bases[ballIndex]);
        var pen = new Pen(body, centre, radius);
        Decorate(ballIndex, pen);
        pen.Shade();
        if (!legendary)
        {
            return body;
        }

        var img = new PixelImage(diameterPx, diameterPx);
        PaintGlow(img, centre, radius, half - 0.25f, Glows[ballIndex - 30]);
        DrawOver(img, body);
        return img;
    }

    private static Lazy<Sprite>[] MakeCache(Func<int, Sprite> make)
    {
        var cache = new Lazy<Sprite>[Count];
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            cache[i] = new Lazy<Sprite>(() => make(index), LazyThreadSafetyMode.ExecutionAndPublication);
        }

        return cache;
    }

    private static void Check(int ballIndex) =>
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)ballIndex, (uint)Count, nameof(ballIndex));

    private static PixelImage ToSilhouette(PixelImage look)
    {
        var img = new PixelImage(look.Width, look.Height);
        var r = ToByte(SilhouetteColor.R);
        var g = ToByte(SilhouetteColor.G);
        var b = ToByte(SilhouetteColor.B);
        for (var i = 0; i < look.Pixels.Length; i += 4)
        {
            var a = look.Pixels[i + 3];
            if (a == 0)
            {
                continue;
            }

            img.Pixels[i] = r;
            img.Pixels[i + 1] = g;
            img.Pixels[i + 2] = b;
            img.Pixels[i + 3] = ToByte(a / 255f * SilhouetteColor.A);
        }

        img.MarkChanged();
        return img;
    }

    private static void PaintGlow(PixelImage img, Vector2 centre, float inner, float outer, Color glow)
    {
        var px = img.Pixels;
        var (r, g, b) = (ToByte(glow.R), ToByte(glow.G), ToByte(glow.B));
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                if (d >= outer)
                {
                    continue;
                }

                // Full strength under the body's edge, fading out by the square's border.
                var t = Math.Clamp((d - inner + 1f) / (outer - inner + 1f), 0f, 1f);
                var fade = 1f - t;
                var i = ((y * img.Width) + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = ToByte(0.85f * fade * MathF.Sqrt(fade));
            }
        }

        img.MarkChanged();
    }

    private static void DrawOver(PixelImage dst, PixelImage src)
    {
        var d = dst.Pixels;
        var s = src.Pixels;
        for (var i = 0; i < s.Length; i += 4)
        {
            var sa = s[i + 3] / 255f;
            if (sa <= 0f)
            {
                continue;
            }

            var da = d[i + 3] / 255f;
            var oa = sa + (da * (1f - sa));
            for (var c = 0; c < 3; c++)
            {
                d[i + c] = ToByte(((s[i + c] / 255f * sa) + (d[i + c] / 255f * da * (1f - sa))) / oa);
            }

            d[i + 3] = ToByte(oa);
        }

        dst.MarkChanged();
    }

    private static void Decorate(int index, Pen p)
    {
        switch (index)
        {
            case 0: Pebble(p); break;
            case 1: Marble(p); break;
            case 2: Acorn(p); break;
            case 3: Button(p); break;
            case 4: Gumdrop(p); break;
            case 5: Peapod(p); break;
            case 6: Bottlecap(p); break;
            case 7: Walnut(p); break;
            case 8: Cherry(p); break;
            case 9: Dewdrop(p); break;
            case 10: Comet(p); break;
            case 11: Pinecone(p); break;
            case 12: Snowball(p); break;
            case 13: LemonDrop(p); break;
            case 14: Jellybean(p); break;
            case 15: Moonstone(p); break;
            case 16: Thistle(p); break;
            case 17: Coral(p); break;
            case 18: Beetle(p); break;
            case 19: Tangerine(p); break;
            case 20: Firefly(p); break;
            case 21: Nebula(p); break;
            case 22: Sunstone(p); break;
            case 23: Thunderegg(p); break;
            case 24: KrakenEye(p); break;
            case 25: Wisp(p); break;
            case 26: Glacier(p); break;
            case 27: Ember(p); break;
            case 28: Geode(p); break;
            case 29: Aurora(p); break;
            case 30: PhoenixEgg(p); break;
            case 31: DragonScale(p); break;
            case 32: StarCore(p); break;
            case 33: Moonbeam(p); break;
            case 34: GhostOrb(p); break;
            case 35: Quasar(p); break;
            case 36: TitanSeed(p); break;
            case 37: VoidGem(p); break;
            case 38: SkyCrown(p); break;
            default: Sunburst(p); break;
        }
    }

    // ---- Normal: one or two colours and a simple motif ----

    private static void Pebble(Pen p)
    {
        var dark = Hex("#6E6A63");
        var light = Hex("#C4BFB5");
        p.Paint((u, v) => dark.WithAlpha(0.35f * Math.Max(0f, Fbm(u * 2.5f, v * 2.5f, 3) - 0.45f) * 2f));
        foreach (var (pos, t) in Scatter(11, 16, 0.85f, 0.16f))
        {
            p.Disc(pos.X, pos.Y, 0.035f + (0.035f * t), t > 0.6f ? light : dark);
        }
    }

    private static void Marble(Pen p)
    {
        var swirl = Hex("#2F6FD6");
        var pale = Hex("#9CC3F5");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var band = MathF.Sin((2f * th) + (4.5f * rho));
            var core = Step(0.62f, band, 0.08f);
            var edge = Step(0.35f, band, 0.08f) - core;
            return core > 0f ? swirl.WithAlpha(core) : pale.WithAlpha(edge * 0.9f);
        });
    }

    private static void Acorn(Pen p)
    {
        var cap = Hex("#6B4423");
        var capLight = Hex("#8A5A30");
        p.Paint((u, v) =>
        {
            var inCap = Step(0f, -0.15f + (0.2f * u * u) - v, 2f * p.PxUnit);
            if (inCap <= 0f)
            {
                return Color.Clear;
            }

            var hatch = MathF.Sin(17f * (u + v)) * MathF.Sin(17f * (u - v));
            return Color.Lerp(cap, capLight, Step(0.2f, hatch, 0.2f)).WithAlpha(inCap);
        });
        p.Line(0.02f, -0.6f, 0.14f, -0.86f, 0.11f, Hex("#4A2E17"));
    }

    private static void Button(Pen p)
    {
        var dark = Hex("#A8323D");
        p.Disc(0f, 0f, 0.74f, Hex("#D94450"));
        p.Ring(0f, 0f, 0.76f, 0.06f, dark);
        foreach (var (u, v) in new[] { (-0.2f, -0.2f), (0.2f, -0.2f), (-0.2f, 0.2f), (0.2f, 0.2f) })
        {
            p.Disc(u, v, 0.1f, Hex("#6E1A22"));
        }
    }

    private static void Gumdrop(Pen p)
    {
        foreach (var (pos, t) in Scatter(4, 60, 0.94f, 0.1f))
        {
            p.Disc(pos.X, pos.Y, 0.028f + (0.02f * t), Color.White.WithAlpha(0.85f));
        }
    }

    private static void Peapod(Pen p)
    {
        p.Ellipse(0f, 0f, 0.86f, 0.42f, -32f, Hex("#3A6E1E"));
        p.Ellipse(0f, 0f, 0.8f, 0.36f, -32f, Hex("#B5DE7A"));
        var dir = Angle(-32f);
        foreach (var t in new[] { -0.46f, 0f, 0.46f })
        {
            var c = dir * t;
            p.Disc(c.X, c.Y, 0.21f, Hex("#7CC242"));
            p.Disc(c.X - 0.07f, c.Y - 0.07f, 0.05f, Hex("#C9EE96"));
        }
    }

    private static void Bottlecap(Pen p)
    {
        p.Star(0f, 0f, 22, 1.02f, 0.88f, Hex("#1E5D8A"));
        p.Disc(0f, 0f, 0.78f, Hex("#3E9AD6"));
        p.Ring(0f, 0f, 0.78f, 0.035f, Hex("#1E5D8A"));
        p.Ring(0f, 0f, 0.5f, 0.07f, Color.White.WithAlpha(0.85f));
    }

    private static void Walnut(Pen p)
    {
        var dark = Hex("#7A5530");
        p.Paint((u, v) =>
        {
            var n = Fbm(u * 3.2f, v * 3.2f, 7);
            var ridge = 1f - MathF.Abs((2f * n) - 1f);
            var wrinkle = Step(0.82f, ridge, 0.06f) * 0.7f;
            var seam = 1f - Step(0.035f, MathF.Abs(u - (0.05f * MathF.Sin(8f * v))), 1.5f * p.PxUnit);
            return dark.WithAlpha(Math.Max(wrinkle, seam));
        });
    }

    private static void Cherry(Pen p)
    {
        p.Disc(0.04f, -0.5f, 0.14f, Hex("#8E0A20").WithAlpha(0.6f), 0.12f);
        p.Line(0.04f, -0.52f, 0.2f, -0.9f, 0.075f, Hex("#5B3A1A"));
        p.Ellipse(0.42f, -0.7f, 0.24f, 0.1f, -28f, Hex("#3FA34D"));
        p.Line(0.24f, -0.62f, 0.58f, -0.78f, 0.025f, Hex("#2A7A36"));
    }

    private static void Dewdrop(Pen p)
    {
        var light = Hex("#C8F1FB");
        p.Paint((u, v) => light.WithAlpha(0.6f * Sq(1f - Math.Min(1f, Polar(u, v).Rho))));
        var drop = Hex("#E6FAFF").WithAlpha(0.92f);
        p.Disc(0f, 0.14f, 0.34f, drop);
        p.Poly(drop, 0f, new(0f, -0.56f), new(-0.297f, -0.025f), new(0.297f, -0.025f));
        p.Disc(-0.1f, 0.1f, 0.08f, Hex("#7FD0EC").WithAlpha(0.5f));
    }

    // ---- Rare: two or three colours, stripes, spots and faces ----

    private static void Comet(Pen p)
    {
        foreach (var (pos, t) in Scatter(21, 14, 0.92f, 0.12f))
        {
            p.Disc(pos.X, pos.Y, 0.015f + (0.02f * t), Color.White.WithAlpha(0.5f + (0.4f * t)));
        }

        var head = new Vector2(0.32f, -0.32f);
        var back = Vector2.Normalize(new Vector2(-1f, 1f));
        var cyan = Hex("#7FD3FF");
        p.Paint((u, v) =>
        {
            var d = new Vector2(u, v) - head;
            var s = Vector2.Dot(d, back);
            if (s < 0f)
            {
                return Color.Clear;
            }

            var across = MathF.Abs((d.X * back.Y) - (d.Y * back.X));
            var width = 0.14f + (0.26f * s);
            var fade = Math.Max(0f, 1f - (s / 1.6f));
            var body = Step(0f, width - across, 2f * p.PxUnit) * fade;
            var core = Step(0f, (width * 0.4f) - across, 2f * p.PxUnit) * fade;
            return Color.Lerp(cyan, Color.White, core).WithAlpha(body * 0.9f);
        });
        p.Disc(head.X, head.Y, 0.3f, cyan.WithAlpha(0.55f), 0.25f);
        p.Disc(head.X, head.Y, 0.15f, Color.White);
    }

    private static void Pinecone(Pen p)
    {
        var a = Hex("#7A4A26");
        var b = Hex("#5C3519");
        var tip = Hex("#B47E48");
        var line = Hex("#3A210E");
        p.Paint((u, v) =>
        {
            var (lon, lat) = Surface(u, v);
            var x = (lon + lat) / 0.42f;
            var y = (lon - lat) / 0.42f;
            var fx = x - MathF.Floor(x);
            var fy = y - MathF.Floor(y);
            var odd = ((int)MathF.Floor(x) + (int)MathF.Floor(y)) % 2 != 0;
            var c = Color.Lerp(odd ? b : a, tip, Step(1.35f, fx + fy, 0.15f));
            var edge = Math.Min(Math.Min(fx, 1f - fx), Math.Min(fy, 1f - fy));
            return Color.Lerp(line, c, Step(0.06f, edge, 0.05f));
        });
    }

    private static void Snowball(Pen p)
    {
        var shade = Hex("#B9D3F0");
        p.Paint((u, v) => shade.WithAlpha(0.55f * Step(0.1f, v + (0.3f * u), 0.9f)));
        foreach (var (pos, t) in Scatter(5, 10, 0.9f, 0.2f))
        {
            p.Disc(pos.X, pos.Y, 0.02f + (0.02f * t), shade.WithAlpha(0.7f));
        }

        Face(p, 0f, 0.08f, 1f, Hex("#26303E"), Hex("#FF9DB5"));
    }

    private static void LemonDrop(Pen p)
    {
        var pith = Hex("#FFF6C8");
        p.Disc(0f, 0f, 0.84f, pith);
        p.Disc(0f, 0f, 0.76f, Hex("#FFE97A"));
        for (var i = 0; i < 10; i++)
        {
            var d = Angle(i * 36f);
            p.Line(d.X * 0.08f, d.Y * 0.08f, d.X * 0.74f, d.Y * 0.74f, 0.05f, pith);
        }

        p.Disc(0f, 0f, 0.1f, pith);
    }

    private static void Jellybean(Pen p)
    {
        foreach (var (pos, t) in Scatter(14, 18, 0.9f, 0.15f))
        {
            p.Disc(pos.X, pos.Y, 0.025f + (0.02f * t), Hex("#D93A7A"));
        }

        Face(p, 0f, 0.05f, 0.95f, Hex("#3A1A2A"), Hex("#FF3D7F"));
    }

    private static void Moonstone(Pen p)
    {
        var blue = Hex("#6E9BF0");
        var lilac = Hex("#B9A4F5");
        p.Paint((u, v) =>
        {
            var t = (u * 0.6f) + (v * 0.8f);
            var g1 = MathF.Exp(-Sq((t + 0.1f) / 0.22f));
            var g2 = MathF.Exp(-Sq((t - 0.45f) / 0.12f));
            return g1 > g2 ? blue.WithAlpha(0.8f * g1) : lilac.WithAlpha(0.6f * g2);
        });
    }

    private static void Thistle(Pen p)
    {
        var spike = Hex("#D9B8F5");
        for (var i = 0; i < 13; i++)
        {
            var d = Angle(-165f + (i * 12.5f));
            p.Line(0f, 0.3f, d.X * 0.95f, 0.3f + (d.Y * 0.95f), 0.045f, spike);
            p.Disc(d.X * 0.95f, 0.3f + (d.Y * 0.95f), 0.045f, Color.White);
        }

        var green = Hex("#5C8F3A");
        var greenDark = Hex("#3F6A24");
        p.Paint((u, v) =>
        {
            var top = 0.28f + (0.12f * MathF.Cos(MathF.PI * u));
            var inside = Step(0f, v - top, 2f * p.PxUnit);
            var scale = MathF.Sin(14f * u) * MathF.Sin(14f * v);
            return Color.Lerp(green, greenDark, Step(0.3f, scale, 0.3f)).WithAlpha(inside);
        });
    }

    private static void Coral(Pen p)
    {
        foreach (var (pos, t) in Scatter(17, 14, 0.78f, 0.3f))
        {
            var r = 0.1f + (0.05f * t);
            p.Disc(pos.X, pos.Y, r, Hex("#FFBFAE"));
            p.Disc(pos.X, pos.Y, r * 0.45f, Hex("#D9463A"));
        }
    }

    private static void Beetle(Pen p)
    {
        var sheen = Hex("#5B3FA8");
        var head = Hex("#123A36");
        p.Paint((u, v) => sheen.WithAlpha(0.45f * Step(0.4f, u - v, 0.8f)));
        p.Paint((u, v) => head.WithAlpha(Step(0f, -0.58f - v + (0.08f * u * u), 2f * p.PxUnit)));
        p.Line(0f, -0.58f, 0f, 1.1f, 0.045f, Hex("#0E2B28"));
        var spot = Hex("#0E1E1C");
        foreach (var s in new[] { -1f, 1f })
        {
            p.Disc(s * 0.38f, -0.15f, 0.13f, spot);
            p.Disc(s * 0.42f, 0.38f, 0.11f, spot);
        }
    }

    private static void Tangerine(Pen p)
    {
        var light = Hex("#FFB35E");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            return light.WithAlpha(0.45f * Sq(MathF.Cos(4f * th)) * Math.Min(1f, rho * 3f));
        });
        foreach (var (pos, _) in Scatter(19, 45, 0.92f, 0.1f))
        {
            p.Disc(pos.X, pos.Y, 0.022f, Hex("#D96A0C").WithAlpha(0.6f));
        }

        p.Star(0f, 0f, 5, 0.15f, 0.06f, Hex("#4E9A2C"), 10f);
    }

    // ---- Unique: gradients, patterns and small glows ----

    private static void Firefly(Pen p)
    {
        var centre = Hex("#2A6078");
        var edge = Hex("#081A2C");
        p.Paint((u, v) => Color.Lerp(centre, edge, Math.Min(1f, Polar(u + 0.1f, v + 0.1f).Rho)));
        var glow = Hex("#C8F04A");
        var spark = Hex("#F4FFB0");
        for (var i = 0; i < 9; i++)
        {
            var t = i / 8f;
            p.Disc(-0.7f + (0.7f * t), 0.55f - (0.5f * t) + (0.12f * MathF.Sin(t * 9f)), 0.022f, spark.WithAlpha(0.55f));
        }

        p.Disc(0.12f, 0.05f, 0.5f, glow.WithAlpha(0.45f), 0.45f);
        p.Disc(0.12f, 0.05f, 0.14f, spark);
        foreach (var (u, v, r) in new[] { (-0.45f, -0.4f, 0.07f), (0.55f, -0.45f, 0.06f), (0.5f, 0.55f, 0.05f), (-0.2f, 0.62f, 0.045f) })
        {
            p.Disc(u, v, r * 3f, glow.WithAlpha(0.5f), r * 2.5f);
            p.Disc(u, v, r, spark);
        }
    }

    private static void Nebula(Pen p)
    {
        var purple = Hex("#4B1F78");
        var magenta = Hex("#E0509E");
        var blue = Hex("#2E5BBA");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var t = Fbm((u * 1.8f) + 0.4f, (v * 1.8f) + 0.9f, 21) + (0.28f * MathF.Sin((2f * th) + (4f * rho)));
            var c = t < 0.5f ? Color.Lerp(purple, magenta, Math.Clamp((t - 0.15f) / 0.35f, 0f, 1f)) : Color.Lerp(magenta, blue, Math.Clamp((t - 0.5f) / 0.35f, 0f, 1f));
            return Color.Lerp(c, purple, 0.4f * Sq(rho));
        });
        foreach (var (pos, t) in Scatter(22, 18, 0.9f, 0.1f))
        {
            p.Disc(pos.X, pos.Y, 0.012f + (0.025f * t), Color.White.WithAlpha(0.6f + (0.4f * t)));
        }

        p.Star(-0.3f, -0.25f, 4, 0.16f, 0.04f, Color.White);
        p.Star(0.38f, 0.3f, 4, 0.11f, 0.03f, Color.White);
    }

    private static void Sunstone(Pen p)
    {
        var core = Hex("#FFD27A");
        var mid = Hex("#F08A3A");
        var edge = Hex("#B8402A");
        p.Paint((u, v) => Gradient3(core, mid, edge, Math.Min(1f, Polar(u, v).Rho)));
        p.Disc(0f, 0f, 0.5f, Hex("#FFE9A8").WithAlpha(0.45f), 0.5f);
        foreach (var (pos, t) in Scatter(23, 26, 0.88f, 0.13f))
        {
            p.Star(pos.X, pos.Y, 4, 0.05f + (0.04f * t), 0.018f, Hex("#FFF3C4").WithAlpha(0.95f), t * 45f);
        }
    }

    private static void Thunderegg(Pen p)
    {
        var top = Hex("#566687");
        var bottom = Hex("#1B2133");
        p.Paint((u, v) => Color.Lerp(top, bottom, Math.Clamp((v + 1f) / 2f, 0f, 1f)));
        var cloud = Hex("#8B98B5");
        foreach (var (u, v, r) in new[] { (-0.5f, -0.55f, 0.25f), (-0.2f, -0.66f, 0.28f), (0.15f, -0.6f, 0.25f), (0.45f, -0.5f, 0.22f), (0.7f, -0.38f, 0.18f) })
        {
            p.Disc(u, v, r, cloud);
        }

        Vector2[] bolt = [new(0.14f, -0.62f), new(-0.3f, 0.08f), new(-0.03f, 0.08f), new(-0.2f, 0.74f), new(0.32f, -0.1f), new(0.05f, -0.1f), new(0.24f, -0.62f)];
        p.Poly(Hex("#FFE34D").WithAlpha(0.55f), 0.3f, bolt);
        p.Poly(Hex("#FFE34D"), 0f, bolt);
    }

    private static void KrakenEye(Pen p)
    {
        var top = Hex("#13707F");
        var bottom = Hex("#062F3D");
        p.Paint((u, v) => Color.Lerp(top, bottom, Math.Clamp((v + 1f) / 2f, 0f, 1f)));
        for (var i = 0; i < 12; i++)
        {
            var d = Angle(i * 30f) * 0.83f;
            p.Ring(d.X, d.Y, 0.06f, 0.03f, Hex("#5FC4C8"));
        }

        p.Ellipse(0f, 0f, 0.66f, 0.46f, 0f, Hex("#0A3B48"));
        p.Ellipse(0f, 0f, 0.6f, 0.4f, 0f, Hex("#F1E9C8"));
        var gold = Hex("#FFD34A");
        var amber = Hex("#D8601A");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var inside = Step(0f, 0.36f - rho, 2f * p.PxUnit);
            var c = Color.Lerp(gold, amber, rho / 0.36f);
            return Color.Lerp(c, amber, 0.35f * Step(0.5f, MathF.Sin(26f * th), 0.4f)).WithAlpha(inside);
        });
        p.Ellipse(0f, 0f, 0.07f, 0.31f, 0f, Hex("#0B0B12"));
        p.Disc(-0.14f, -0.14f, 0.06f, Color.White);
    }

    private static void Wisp(Pen p)
    {
        var centre = Hex("#E4FDFF");
        var edge = Hex("#4FA9D6");
        p.Paint((u, v) => Color.Lerp(centre, edge, Sq(Math.Min(1f, Polar(u, v).Rho))));
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var s = MathF.Sin((3f * th) - (7f * rho));
            return Color.White.WithAlpha(0.75f * Step(0.75f, s, 0.2f) * Math.Min(1f, rho * 2.5f));
        });
        p.Disc(0f, 0f, 0.36f, Color.White.WithAlpha(0.6f), 0.36f);
        foreach (var (pos, t) in Scatter(25, 7, 0.85f, 0.25f))
        {
            p.Disc(pos.X, pos.Y, 0.1f, Color.White.WithAlpha(0.4f), 0.1f);
            p.Disc(pos.X, pos.Y, 0.02f + (0.02f * t), Color.White);
        }
    }

    private static void Glacier(Pen p)
    {
        var top = Hex("#F2FDFF");
        var bottom = Hex("#4F9ED0");
        var deep = Hex("#2D6E9E");
        var seeds = Scatter(26, 16, 1.05f, 0.32f).Select(s => s.Pos).ToArray();
        p.Paint((u, v) =>
        {
            var q = new Vector2(u, v);
            var (best, second, cell) = (float.MaxValue, float.MaxValue, 0);
            for (var i = 0; i < seeds.Length; i++)
            {
                var d = Vector2.Distance(q, seeds[i]);
                if (d < best)
                {
                    (second, best, cell) = (best, d, i);
                }
                else if (d < second)
                {
                    second = d;
                }
            }

            var tone = Hash(cell, 3, 26);
            var c = Color.Lerp(top, bottom, Math.Clamp((v + 1f) / 2f, 0f, 1f));
            c = tone > 0.5f ? Color.Lerp(c, Color.White, (tone - 0.5f) * 0.8f) : Color.Lerp(c, deep, (0.5f - tone) * 0.7f);
            return Color.Lerp(Color.White, c, Step(0.035f, second - best, 0.03f));
        });
    }

    private static void Ember(Pen p)
    {
        var core = Hex("#FFE07A");
        var mid = Hex("#FF7A1A");
        var edge = Hex("#7E1606");
        var crust = Hex("#3A0F08");
        p.Paint((u, v) =>
        {
            var c = Gradient3(core, mid, edge, Math.Min(1f, Polar(u, v).Rho));
            var n = Fbm(u * 2.6f, v * 2.6f, 27);
            return Color.Lerp(c, crust, 0.92f * Step(0.52f, n, 0.04f));
        });
        foreach (var (pos, t) in Scatter(28, 6, 0.75f, 0.3f))
        {
            p.Disc(pos.X, pos.Y, 0.12f, Hex("#FFB23A").WithAlpha(0.5f), 0.1f);
            p.Disc(pos.X, pos.Y, 0.025f + (0.02f * t), Hex("#FFF0A0"));
        }
    }

    private static void Geode(Pen p)
    {
        var rind = Hex("#4E423E");
        p.Paint((u, v) => rind.WithAlpha(0.6f * Fbm(u * 4f, v * 4f, 29)));
        p.Disc(0f, 0f, 0.8f, Hex("#F1ECF7"));
        p.Disc(0f, 0f, 0.72f, Hex("#C9B3E8"));
        p.Disc(0f, 0f, 0.65f, Hex("#8E57C9"));
        const int facets = 12;
        for (var i = 0; i < facets; i++)
        {
            var a = Angle(i * 360f / facets) * 0.64f;
            var b = Angle((i + 1) * 360f / facets) * 0.64f;
            var inner = Angle((i + 0.5f) * 360f / facets) * 0.18f;
            p.Poly(Hex(i % 2 == 0 ? "#A673E6" : "#6E35A8"), 0f, new(inner.X, inner.Y), new(a.X, a.Y), new(b.X, b.Y));
        }

        p.Disc(0f, 0f, 0.2f, Hex("#4A1F7A"));
        p.Star(-0.22f, -0.28f, 4, 0.14f, 0.035f, Color.White);
        p.Star(0.3f, 0.18f, 4, 0.09f, 0.025f, Color.White.WithAlpha(0.9f));
    }

    private static void Aurora(Pen p)
    {
        var sky = Hex("#071632");
        var low = Hex("#154267");
        var green = Hex("#46F2A8");
        var violet = Hex("#B77BFF");
        p.Paint((u, v) => Color.Lerp(sky, low, Math.Clamp((v + 1f) / 2f, 0f, 1f)));
        foreach (var (pos, t) in Scatter(30, 14, 0.9f, 0.12f))
        {
            p.Disc(pos.X, pos.Y * 0.6f - 0.35f, 0.012f + (0.018f * t), Color.White.WithAlpha(0.8f));
        }

        p.Paint((u, v) => Curtain(u, v, -0.05f, 0f, green));
        p.Paint((u, v) => Curtain(u, v, 0.32f, 2.1f, violet));
    }

    private static Color Curtain(float u, float v, float y, float phase, Color c)
    {
        var line = y + (0.13f * MathF.Sin((3.2f * u) + phase)) + (0.05f * MathF.Sin((7f * u) + (2f * phase)));
        var d = v - line;

        // A bright lower edge with a glow trailing upwards, like a curtain of light.
        var glow = d > 0f ? MathF.Exp(-Sq(d / 0.06f)) : MathF.Exp(d / 0.3f);
        var ripple = 0.75f + (0.25f * MathF.Sin(22f * u));
        return c.WithAlpha(Math.Clamp(0.9f * glow * ripple, 0f, 1f));
    }

    // ---- Legendary: multi-colour gradients, gems, stars, gold rims ----

    private static void PhoenixEgg(Pen p)
    {
        var crimson = Hex("#9E1030");
        var red = Hex("#E8342A");
        var orange = Hex("#FF8A1F");
        p.Paint((u, v) => Gradient3(crimson, red, orange, Math.Clamp((v + 1f) / 2f, 0f, 1f)));
        p.Paint((u, v) => Flame(u, v, 0.15f, 0.8f, 0f, Hex("#FF8A1F"), p.PxUnit));
        p.Paint((u, v) => Flame(u, v, 0.45f, 0.6f, 0.45f, Hex("#FFD24A"), p.PxUnit));
        p.Paint((u, v) => Flame(u, v, 0.75f, 0.45f, 0.45f, Hex("#FFF4C2"), p.PxUnit));
        foreach (var (u, v) in new[] { (-0.42f, -0.55f), (0.3f, -0.7f), (0.55f, -0.35f) })
        {
            p.Disc(u, v, 0.035f, Hex("#FFD24A"));
        }

        GoldRim(p, Hex("#FFF0A8"), Hex("#C8801E"));
    }

    private static Color Flame(float u, float v, float baseLine, float height, float phase, Color c, float px)
    {
        // Tongues rise from the bottom, pointed where the cosine peaks.
        var tongue = MathF.Pow(0.5f + (0.5f * MathF.Cos((6.5f * u) + phase)), 3f);
        var top = baseLine - (height * tongue) + (0.06f * MathF.Sin((3f * u) + phase));
        return c.WithAlpha(0.95f * Step(0f, v - top, 2f * px));
    }

    private static void DragonScale(Pen p)
    {
        var light = Hex("#38D9A0");
        var dark = Hex("#0B5446");
        var gold = Hex("#F5CF5A");
        p.Paint((u, v) =>
        {
            var (lon, lat) = Surface(u, v);
            var q = new Vector2(lon, lat) * 3.4f;
            var (dist, centreY) = ScaleCell(q);
            var body = Color.Lerp(light, dark, Math.Clamp(((u + v) * 0.5f) + 0.5f, 0f, 1f));
            body = Color.Lerp(body, dark, 0.35f * (0.5f + (0.5f * MathF.Sin(centreY * 2.3f))));
            var shade = Color.Lerp(Color.Lerp(body, Color.White, 0.18f), body, dist);
            return Color.Lerp(shade, gold, Step(0.82f, dist, 0.08f));
        });
        GoldRim(p, Hex("#FFF0A8"), Hex("#B07814"));
    }

    private static (float Dist, float CentreY) ScaleCell(Vector2 q)
    {
        // Scales overlap like roof tiles: the highest row that covers a point wins.
        const float radius = 0.6f;
        var row0 = (int)MathF.Floor(q.Y / 0.5f) - 2;
        for (var row = row0; row <= row0 + 4; row++)
        {
            var cy = row * 0.5f;
            var shift = (row & 1) == 0 ? 0f : 0.5f;
            var cx = MathF.Round(q.X - shift) + shift;
            var d = Vector2.Distance(q, new Vector2(cx, cy));
            if (d < radius && q.Y >= cy - 0.05f)
            {
                return (d / radius, cy);
            }
        }

        return (0f, 0f);
    }

    private static void StarCore(Pen p)
    {
        var centre = Hex("#6B4FE0");
        var edge = Hex("#160E46");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var c = Color.Lerp(centre, edge, Math.Min(1f, rho));
            var ray = Step(0.86f, MathF.Cos(8f * th), 0.12f) * (1f - Math.Min(1f, rho));
            return Color.Lerp(c, Hex("#CFC2FF"), 0.6f * ray);
        });
        foreach (var (pos, t) in Scatter(32, 12, 0.85f, 0.15f))
        {
            p.Star(pos.X, pos.Y, 4, 0.04f + (0.04f * t), 0.012f, Color.White.WithAlpha(0.85f), t * 40f);
        }

        p.Disc(0f, 0f, 0.55f, Hex("#FFF3B0").WithAlpha(0.5f), 0.5f);
        p.Star(0f, 0.02f, 5, 0.46f, 0.2f, Hex("#FFD84A"));
        p.Star(0f, 0.02f, 5, 0.28f, 0.12f, Hex("#FFF8D8"));
        GoldRim(p, Hex("#FFF0A8"), Hex("#C8901E"));
    }

    private static void Moonbeam(Pen p)
    {
        var bright = Hex("#F2F5FB");
        var dim = Hex("#8391AE");
        p.Paint((u, v) => Color.Lerp(bright, dim, Math.Clamp(((u + v) * 0.45f) + 0.45f, 0f, 1f)));
        foreach (var (u, v, r) in new[] { (-0.3f, -0.1f, 0.2f), (0.28f, -0.42f, 0.13f), (0.1f, 0.4f, 0.16f), (-0.5f, 0.4f, 0.09f), (0.52f, 0.12f, 0.1f) })
        {
            p.Disc(u, v, r, Hex("#A4AEC4"));
            p.Disc(u + (0.22f * r), v + (0.22f * r), r * 0.8f, Hex("#B8C1D4"));
            p.Ring(u, v, r, 0.03f, Hex("#F6F8FC").WithAlpha(0.7f));
        }

        var night = Hex("#3C4E86");
        p.Paint((u, v) => night.WithAlpha(0.5f * Step(1.05f, Vector2.Distance(new Vector2(u, v), new Vector2(-0.62f, -0.38f)), 0.12f)));
        GoldRim(p, Hex("#FFFFFF"), Hex("#8F9BB8"));
    }

    private static void GhostOrb(Pen p)
    {
        var top = Hex("#E2D8FF");
        var bottom = Hex("#6E4FCF");
        p.Paint((u, v) => Color.Lerp(top, bottom, Math.Clamp((v + 1f) / 2f, 0f, 1f)));
        var ghost = Hex("#FBF8FF");
        p.Disc(0f, -0.12f, 0.42f, ghost);
        var outline = new List<Vector2> { new(-0.42f, -0.12f) };
        for (var i = 0; i <= 24; i++)
        {
            var t = i / 24f;
            var x = -0.42f + (0.84f * t);
            outline.Add(new Vector2(x, 0.42f + (0.07f * MathF.Cos(t * MathF.PI * 6f))));
        }

        outline.Add(new Vector2(0.42f, -0.12f));
        p.Poly(ghost, 0f, [.. outline]);
        p.Disc(0.0f, 0.2f, 0.2f, Hex("#DCD0FF").WithAlpha(0.5f), 0.3f);
        Face(p, 0f, -0.1f, 0.8f, Hex("#3A2A6A"), Hex("#FF9DD0"));
        p.Star(-0.62f, -0.3f, 4, 0.12f, 0.03f, Color.White);
        p.Star(0.6f, 0.1f, 4, 0.09f, 0.025f, Color.White);
        GoldRim(p, Hex("#FFF0A8"), Hex("#C8901E"));
    }

    private static void Quasar(Pen p)
    {
        var cyan = Hex("#4FE3FF");
        var magenta = Hex("#FF4FD8");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var disk = MathF.Exp(-Sq((rho - 0.45f) / 0.28f)) * (0.55f + (0.45f * MathF.Sin((4f * th) + (10f * rho))));
            var c = Color.Lerp(cyan, magenta, 0.5f + (0.5f * MathF.Sin(th + 0.6f)));
            return c.WithAlpha(Math.Clamp(disk, 0f, 1f));
        });
        var jet = Hex("#C8F6FF");
        var axis = Angle(-70f);
        p.Paint((u, v) =>
        {
            var q = new Vector2(u, v);
            var along = MathF.Abs(Vector2.Dot(q, axis));
            var across = MathF.Abs((q.X * axis.Y) - (q.Y * axis.X));
            var width = 0.05f + (0.07f * along);
            return jet.WithAlpha(0.9f * Step(0f, width - across, 3f * p.PxUnit) * (1f - (0.5f * along)));
        });
        p.Disc(0f, 0f, 0.34f, Color.White.WithAlpha(0.8f), 0.34f);
        p.Disc(0f, 0f, 0.09f, Color.White);
        GoldRim(p, Hex("#FFF0A8"), Hex("#C8901E"));
    }

    private static void TitanSeed(Pen p)
    {
        foreach (var (pos, t) in Scatter(36, 16, 0.9f, 0.12f))
        {
            p.Disc(pos.X, pos.Y, 0.012f + (0.018f * t), Color.White.WithAlpha(0.75f));
        }

        var tilt = Angle(-18f);
        p.Paint((u, v) => PlanetRing(u, v, tilt, back: true, p.PxUnit));
        var bands = new[] { Hex("#F3DDA8"), Hex("#E8B76A"), Hex("#C98A4A"), Hex("#F0CF8E"), Hex("#A8643A") };
        p.Paint((u, v) =>
        {
            var q = new Vector2(u, v) / 0.56f;
            var rho = q.Length();
            var inside = Step(0f, 1f - rho, 2.5f * p.PxUnit / 0.56f);
            if (inside <= 0f)
            {
                return Color.Clear;
            }

            var lat = ((q.Y * tilt.X) - (q.X * tilt.Y)) + (0.06f * MathF.Sin(6f * q.X));
            var band = bands[Math.Clamp((int)((lat + 1f) * 2.5f), 0, bands.Length - 1)];
            var dim = 1f - (0.45f * Step(0.2f, (q.X + q.Y) * 0.7f, 1.2f));
            return new Color(band.R * dim, band.G * dim, band.B * dim, inside);
        });
        p.Paint((u, v) => PlanetRing(u, v, tilt, back: false, p.PxUnit));
        p.Line(0.02f, -0.52f, 0.06f, -0.7f, 0.05f, Hex("#3F8F3A"));
        p.Ellipse(0.16f, -0.72f, 0.11f, 0.05f, -20f, Hex("#6FD35A"));
        GoldRim(p, Hex("#FFF0A8"), Hex("#C8901E"));
    }

    private static Color PlanetRing(float u, float v, Vector2 tilt, bool back, float px)
    {
        var x = (u * tilt.X) + (v * tilt.Y);
        var y = (v * tilt.X) - (u * tilt.Y);
        if ((y < 0f) != back)
        {
            return Color.Clear;
        }

        var q = MathF.Sqrt(Sq(x / 0.95f) + Sq(y / 0.27f));
        var band = Step(0.7f, q, 3f * px) * Step(0f, 0.98f - q, 3f * px);
        var gap = 1f - (0.7f * Step(0f, 0.03f - MathF.Abs(q - 0.84f), 2f * px));
        var c = Color.Lerp(Hex("#FCE7B8"), Hex("#C99B5A"), Math.Clamp((q - 0.7f) / 0.28f, 0f, 1f));
        return c.WithAlpha(band * gap * (back ? 0.8f : 1f));
    }

    private static void VoidGem(Pen p)
    {
        var inner = Hex("#3A1670");
        var outer = Hex("#07030F");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var c = Color.Lerp(inner, outer, Math.Min(1f, rho));
            return Color.Lerp(c, Hex("#6A2FB0"), 0.3f * Step(0.7f, MathF.Sin((3f * th) - (6f * rho)), 0.3f) * rho);
        });

        const int sides = 8;
        var rim = new Vector2[sides];
        var table = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            rim[i] = Angle((i * 45f) + 22.5f) * 0.62f;
            table[i] = Angle((i * 45f) + 22.5f) * 0.3f;
        }

        p.Poly(Hex("#5A1E9E"), 0f, rim);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var mid = Angle((i * 45f) + 45f) * 0.62f;
            p.Poly(Hex(i % 2 == 0 ? "#9B4FF0" : "#7A2FD0"), 0f, table[i], rim[i], mid, table[j]);
            p.Poly(Hex(i % 2 == 0 ? "#6A25B8" : "#B277FF"), 0f, table[j], mid, rim[j]);
        }

        p.Poly(Hex("#C48BFF"), 0f, table);
        p.Poly(Hex("#E2C6FF"), 0f, table[4], table[5], table[6], Vector2.Zero);
        p.Star(-0.18f, -0.2f, 4, 0.16f, 0.035f, Color.White);
        p.Star(0.4f, 0.36f, 4, 0.08f, 0.02f, Color.White.WithAlpha(0.9f));
        GoldRim(p, Hex("#FFF0A8"), Hex("#C8901E"));
    }

    private static void SkyCrown(Pen p)
    {
        var high = Hex("#4FAEFF");
        var low = Hex("#D6F1FF");
        p.Paint((u, v) => Color.Lerp(high, low, Math.Clamp((v + 1f) / 2f, 0f, 1f)));
        foreach (var (u, v, r) in new[] { (-0.6f, 0.62f, 0.26f), (-0.25f, 0.72f, 0.3f), (0.15f, 0.68f, 0.28f), (0.5f, 0.6f, 0.26f), (0.8f, 0.4f, 0.2f), (-0.55f, -0.55f, 0.12f), (-0.38f, -0.6f, 0.15f) })
        {
            p.Disc(u, v, r, Color.White.WithAlpha(0.95f));
        }

        Vector2[] crown = [new(-0.46f, 0.26f), new(-0.52f, -0.26f), new(-0.23f, -0.02f), new(0f, -0.4f), new(0.23f, -0.02f), new(0.52f, -0.26f), new(0.46f, 0.26f)];
        p.Poly(Hex("#B8780E"), 0.12f, crown);
        p.Poly(Hex("#FFC93A"), 0f, crown);
        p.Line(-0.44f, 0.2f, 0.44f, 0.2f, 0.1f, Hex("#E8A21C"));
        p.Disc(0f, 0.08f, 0.08f, Hex("#E8354A"));
        p.Disc(-0.26f, 0.13f, 0.055f, Hex("#3A7BFF"));
        p.Disc(0.26f, 0.13f, 0.055f, Hex("#3A7BFF"));
        foreach (var (u, v) in new[] { (-0.52f, -0.28f), (0f, -0.42f), (0.52f, -0.28f) })
        {
            p.Disc(u, v, 0.065f, Hex("#FFF0A8"));
        }

        GoldRim(p, Hex("#FFF0A8"), Hex("#C8901E"));
    }

    private static void Sunburst(Pen p)
    {
        var gold = Hex("#FFCB3A");
        var orange = Hex("#FF7E1A");
        p.Paint((u, v) =>
        {
            var (rho, th) = Polar(u, v);
            var ray = MathF.Sin((8f * th) + (1.2f * rho));
            return Color.Lerp(orange, gold, Step(0f, ray, 0.12f + (0.2f * (1f - rho))));
        });
        p.Disc(0f, 0f, 0.46f, Hex("#FFF6C2").WithAlpha(0.9f), 0.42f);
        p.Disc(0f, 0f, 0.2f, Hex("#FFFBE6"));
        for (var i = 0; i < 8; i++)
        {
            var d = Angle((i * 45f) + 22.5f) * 0.66f;
            p.Disc(d.X, d.Y, 0.05f, Hex("#FFF3C0"));
        }

        GoldRim(p, Hex("#FFF0A8"), Hex("#C8801E"));
    }

    private static void GoldRim(Pen p, Color light, Color dark)
    {
        p.Paint((u, v) =>
        {
            var (rho, _) = Polar(u, v);
            var band = Step(0f, rho - 0.9f, 1.5f * p.PxUnit);
            if (band <= 0f)
            {
                return Color.Clear;
            }

            // Lit from the top left like the highlight, with a thin dark seam on the inside.
            var t = Math.Clamp(0.5f + ((u + v) * 0.45f), 0f, 1f);
            var c = Color.Lerp(light, dark, t);
            var seam = 1f - Step(0f, MathF.Abs(rho - 0.905f) - (0.012f + p.PxUnit), 1.5f * p.PxUnit);
            return Color.Lerp(c, dark, 0.7f * seam).WithAlpha(band);
        });
    }

    // ---- Shared pieces ----

    private static void Face(Pen p, float u, float v, float s, Color ink, Color cheek)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            p.Ellipse(u + (side * 0.27f * s), v - (0.08f * s), 0.085f * s, 0.12f * s, 0f, ink);
            p.Disc(u + (side * 0.27f * s) - (0.03f * s), v - (0.13f * s), 0.035f * s, Color.White);
            p.Ellipse(u + (side * 0.46f * s), v + (0.12f * s), 0.1f * s, 0.06f * s, 0f, cheek.WithAlpha(0.6f));
        }

        p.Arc(u, v + (0.02f * s), 0.15f * s, 30f, 150f, 0.05f * s, ink);
    }

    private sealed class Pen(PixelImage img, Vector2 centre, float radius)
    {
        /// <summary>One pixel in ball units, for anti-aliasing per-pixel patterns.</summary>
        public float PxUnit { get; } = 1f / radius;

        public void Disc(float u, float v, float r, Color c, float soft = 0f) =>
            Art.DrawCircle(img, At(u, v), r * radius, c, ArtBlend.Atop, Math.Max(1f, soft * radius));

        public void Ring(float u, float v, float r, float width, Color c) =>
            Art.DrawRing(img, At(u, v), r * radius, width * radius, c, ArtBlend.Atop);

        public void Line(float u0, float v0, float u1, float v1, float width, Color c) =>
            Art.DrawCapsule(img, At(u0, v0), At(u1, v1), width * radius / 2f, c, ArtBlend.Atop);

        public void Star(float u, float v, int points, float outer, float inner, Color c, float rotationDeg = 0f) =>
            Art.DrawStar(img, At(u, v), points, outer * radius, inner * radius, c, rotationDeg, ArtBlend.Atop);

        public void Poly(Color c, float soft, params Vector2[] points)
        {
            var px = points.Select(q => At(q.X, q.Y)).ToArray();
            Art.DrawPolygon(img, px, c, ArtBlend.Atop, Math.Max(1f, soft * radius));
        }

        public void Ellipse(float u, float v, float a, float b, float rotationDeg, Color c)
        {
            var rot = Angle(-rotationDeg);
            var at = At(u, v);
            var (ax, bx) = (a * radius, b * radius);
            var reach = Math.Max(ax, bx);

            // Distance measured in the stretched frame, scaled back by the short axis: close enough for a clean edge.
            Art.Fill(img, at.X - reach, at.Y - reach, at.X + reach, at.Y + reach, (x, y) =>
            {
                var d = new Vector2(x, y) - at;
                var lx = (d.X * rot.X) - (d.Y * rot.Y);
                var ly = (d.X * rot.Y) + (d.Y * rot.X);
                return (MathF.Sqrt(Sq(lx / ax) + Sq(ly / bx)) - 1f) * Math.Min(ax, bx);
            }, c, ArtBlend.Atop);
        }

        public void Arc(float u, float v, float r, float fromDeg, float toDeg, float width, Color c)
        {
            var at = At(u, v);
            var rad = r * radius;
            var half = width * radius / 2f;
            var from = fromDeg * MathF.PI / 180f;
            var to = toDeg * MathF.PI / 180f;
            var ends = (at + (new Vector2(MathF.Cos(from), MathF.Sin(from)) * rad), at + (new Vector2(MathF.Cos(to), MathF.Sin(to)) * rad));
            Art.Fill(img, at.X - rad - half, at.Y - rad - half, at.X + rad + half, at.Y + rad + half, (x, y) =>
            {
                var d = new Vector2(x, y) - at;
                var angle = MathF.Atan2(d.Y, d.X);
                if (angle >= from && angle <= to)
                {
                    return MathF.Abs(d.Length() - rad) - half;
                }

                var q = new Vector2(x, y);
                return Math.Min(Vector2.Distance(q, ends.Item1), Vector2.Distance(q, ends.Item2)) - half;
            }, c, ArtBlend.Atop);
        }

        /// <summary>Paints a colour per pixel over the ball, given ball units with (0, 0) at the centre and y down.</summary>
        public void Paint(Func<float, float, Color> colour)
        {
            ForEachBodyPixel((i, u, v) =>
            {
                var c = colour(u, v);
                if (c.A > 0f)
                {
                    Blend(img.Pixels, i, c);
                }
            });
            img.MarkChanged();
        }

        /// <summary>The look shared by every ball: light from the top left, a thin darker rim and a soft shine.</summary>
        public void Shade()
        {
            var light = Vector3.Normalize(new Vector3(-0.55f, -0.65f, 0.55f));
            var rimPx = Math.Max(1.5f, radius * 0.05f);
            var px = img.Pixels;
            ForEachBodyPixel((i, u, v) =>
            {
                var rho = MathF.Sqrt((u * u) + (v * v));
                var z = MathF.Sqrt(Math.Max(0f, 1f - (rho * rho)));
                var lit = Math.Max(0f, Vector3.Dot(new Vector3(u, v, z), light));
                var tone = 0.62f + (0.45f * lit);
                var fromEdge = (1f - rho) * radius;
                if (fromEdge < rimPx)
                {
                    tone *= 0.72f + (0.28f * Math.Max(0f, fromEdge) / rimPx);
                }

                for (var k = 0; k < 3; k++)
                {
                    px[i + k] = ToByte(px[i + k] / 255f * tone);
                }
            });
            Disc(-0.36f, -0.4f, 0.34f, Color.White.WithAlpha(0.42f), 0.42f);
            Disc(-0.42f, -0.47f, 0.1f, Color.White.WithAlpha(0.85f), 0.08f);
            img.MarkChanged();
        }

        private void ForEachBodyPixel(Action<int, float, float> visit)
        {
            var px = img.Pixels;
            var y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius - 1f));
            var y1 = Math.Min(img.Height, (int)MathF.Ceiling(centre.Y + radius + 1f));
            var x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius - 1f));
            var x1 = Math.Min(img.Width, (int)MathF.Ceiling(centre.X + radius + 1f));
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var i = ((y * img.Width) + x) * 4;
                    if (px[i + 3] == 0)
                    {
                        continue;
                    }

                    visit(i, (x + 0.5f - centre.X) / radius, (y + 0.5f - centre.Y) / radius);
                }
            }
        }

        private Vector2 At(float u, float v) => centre + (new Vector2(u, v) * radius);

        private static void Blend(byte[] px, int i, Color c)
        {
            var a = Math.Clamp(c.A, 0f, 1f);
            px[i] = ToByte((px[i] / 255f * (1f - a)) + (c.R * a));
            px[i + 1] = ToByte((px[i + 1] / 255f * (1f - a)) + (c.G * a));
            px[i + 2] = ToByte((px[i + 2] / 255f * (1f - a)) + (c.B * a));
        }
    }

    private static Vector2 Angle(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static (float Rho, float Theta) Polar(float u, float v) => (MathF.Sqrt((u * u) + (v * v)), MathF.Atan2(v, u));

    /// <summary>Longitude and latitude on the sphere under a point, so patterns wrap round the ball.</summary>
    private static (float Lon, float Lat) Surface(float u, float v)
    {
        var z = MathF.Sqrt(Math.Max(0.0001f, 1f - (u * u) - (v * v)));
        return (MathF.Atan2(u, z), MathF.Asin(Math.Clamp(v, -1f, 1f)));
    }

    private static Color Gradient3(Color a, Color b, Color c, float t) =>
        t < 0.5f ? Color.Lerp(a, b, t * 2f) : Color.Lerp(b, c, (t - 0.5f) * 2f);

    /// <summary>0 below the edge and 1 above, blended over <paramref name="width"/>.</summary>
    private static float Step(float edge, float x, float width) => Math.Clamp(((x - edge) / width) + 0.5f, 0f, 1f);

    private static float Sq(float x) => x * x;

    /// <summary>Fixed pseudo-random points in a disc, kept apart so spots do not pile up.</summary>
    private static List<(Vector2 Pos, float T)> Scatter(int seed, int count, float reach, float minGap)
    {
        var state = unchecked(((uint)seed * 2654435761u) + 12345u);
        float Next()
        {
            state = unchecked((state * 1664525u) + 1013904223u);
            return (state >> 8) / 16777216f;
        }

        var found = new List<(Vector2 Pos, float T)>(count);
        for (var attempt = 0; attempt < count * 40 && found.Count < count; attempt++)
        {
            var angle = Next() * MathF.Tau;
            var pos = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (reach * MathF.Sqrt(Next()));
            var t = Next();
            if (found.TrueForAll(f => Vector2.Distance(f.Pos, pos) >= minGap))
            {
                found.Add((pos, t));
            }
        }

        return found;
    }

    private static float Hash(int x, int y, int seed)
    {
        var h = unchecked((uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041)));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static float ValueNoise(float x, float y, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        var top = float.Lerp(Hash(ix, iy, seed), Hash(ix + 1, iy, seed), fx);
        var bottom = float.Lerp(Hash(ix, iy + 1, seed), Hash(ix + 1, iy + 1, seed), fx);
        return float.Lerp(top, bottom, fy);
    }

    private static float Fbm(float x, float y, int seed) =>
        (ValueNoise(x, y, seed) * 0.57f) + (ValueNoise(x * 2.1f, y * 2.1f, seed + 1) * 0.29f) + (ValueNoise(x * 4.3f, y * 4.3f, seed + 2) * 0.14f);

    private static Color Hex(string hex) => Color.FromHex(hex);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
