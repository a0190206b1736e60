using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The forty collectible ball looks, drawn by code: a ball seen from above on a square image,
/// with a motif that fits its name and a shared highlight and rim so every one reads as a sphere.
/// Higher grades are drawn a little larger and richer; legendary balls sit in a soft glow ring.
/// Each grade's painters live in their own file; <see cref="Painters"/> ties them to the catalogue.
/// </summary>
public static partial class BallArt
{
    public const int Count = 40;

    private const int PerGrade = 10;
    private const int SmallestDiameter = 64;
    private const int GradeStepPx = 4;

    /// <summary>Flat dark grey for balls the player has not collected yet.</summary>
    public static readonly Color SilhouetteColor = Color.FromBytes(52, 58, 68, 200);

    /// <summary>
    /// One row per catalogue ball, in catalogue order: the name it is drawn for, its body colour,
    /// the painter of its motif and, for legendary balls, the colour of its glow.
    /// </summary>
    private static readonly Painter[] Painters =
    [
        // Normal
        new("Pebble", Hex("#9A958C"), Pebble),
        new("Marble", Hex("#EEF3F8"), Marble),
        new("Acorn", Hex("#B9783F"), Acorn),
        new("Button", Hex("#E8505B"), Button),
        new("Gumdrop", Hex("#35C26B"), Gumdrop),
        new("Peapod", Hex("#4E8F2A"), Peapod),
        new("Bottlecap", Hex("#2E86C1"), Bottlecap),
        new("Walnut", Hex("#C8A06E"), Walnut),
        new("Cherry", Hex("#C8102E"), Cherry),
        new("Dewdrop", Hex("#7FD0EC"), Dewdrop),

        // Rare
        new("Comet", Hex("#1B2A5A"), Comet),
        new("Pinecone", Hex("#7A4A26"), Pinecone),
        new("Snowball", Hex("#F5F9FF"), Snowball),
        new("Lemon Drop", Hex("#FFD83A"), LemonDrop),
        new("Jellybean", Hex("#FF6FA8"), Jellybean),
        new("Moonstone", Hex("#E2E8F4"), Moonstone),
        new("Thistle", Hex("#8A4FC8"), Thistle),
        new("Coral", Hex("#FF7B61"), Coral),
        new("Beetle", Hex("#1E9A72"), Beetle),
        new("Tangerine", Hex("#FF8C1A"), Tangerine),

        // Unique
        new("Firefly", Hex("#143A52"), Firefly),
        new("Nebula", Hex("#6A2C8E"), Nebula),
        new("Sunstone", Hex("#F49A45"), Sunstone),
        new("Thunderegg", Hex("#3A4764"), Thunderegg),
        new("Kraken Eye", Hex("#0E5566"), KrakenEye),
        new("Wisp", Hex("#9EDDF2"), Wisp),
        new("Glacier", Hex("#A9DDF2"), Glacier),
        new("Ember", Hex("#E2541A"), Ember),
        new("Geode", Hex("#6E5E58"), Geode),
        new("Aurora", Hex("#0C2244"), Aurora),

        // Legendary
        new("Phoenix Egg", Hex("#FF8A1F"), PhoenixEgg, Hex("#FF7A2A")),
        new("Dragon Scale", Hex("#178A66"), DragonScale, Hex("#4CFFB0")),
        new("Star Core", Hex("#2C1E78"), StarCore, Hex("#9FD0FF")),
        new("Moonbeam", Hex("#C4CDDD"), Moonbeam, Hex("#CFE2FF")),
        new("Ghost Orb", Hex("#AE95F2"), GhostOrb, Hex("#C59BFF")),
        new("Quasar", Hex("#120A2A"), Quasar, Hex("#6FE8FF")),
        new("Titan Seed", Hex("#1A1538"), TitanSeed, Hex("#FFC46B")),
        new("Void Gem", Hex("#1A0A33"), VoidGem, Hex("#B45CFF")),
        new("Sky Crown", Hex("#8CCBFF"), SkyCrown, Hex("#FFF1B0")),
        new("Sunburst", Hex("#FFB02E"), Sunburst, Hex("#FFD54A")),
    ];

    // Each look's pixels are drawn when first shown and let go when the ball list closes.
    private static readonly Lazy<Sprite>[] Looks = MakeCache(i =>
    {
        var side = NativeDiameter(i);
        return new PixelImage(side, side, () => Render(i, side).Pixels).ToSprite($"ball {i}");
    });

    private static readonly Lazy<Sprite>[] Silhouettes = MakeCache(i => ToSilhouette(Looks[i].Value.Image).ToSprite($"ball {i} silhouette"));

    /// <summary>The ball's look at its native size, drawn once and shared.</summary>
    public static Sprite Look(int ballIndex)
    {
        Check(ballIndex);
        return Looks[ballIndex].Value;
    }

    /// <summary>
    /// Draws every look not yet drawn, on all cores, before a screen showing them all opens:
    /// drawn one by one in its first frame they would hold that frame up for tens of milliseconds.
    /// </summary>
    /// <returns>How many looks were drawn (the rest were drawn already).</returns>
    public static int DrawAllLooks()
    {
        var drawn = 0;
        Parallel.For(0, Count, i =>
        {
            var image = Looks[i].Value.Image;
            if (!image.HasPixels)
            {
                _ = image.Pixels;
                Interlocked.Increment(ref drawn);
            }
        });
        return drawn;
    }

    /// <summary>Lets every look's pixels go; the ones still shown are drawn again as they are next needed.</summary>
    public static void ReleaseLooks()
    {
        foreach (var look in Looks)
        {
            if (look.IsValueCreated)
            {
                look.Value.Image.Release();
            }
        }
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
        return Painters[ballIndex].Base;
    }

    /// <summary>The catalogue name each look is drawn for, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Painters.Select(p => p.Name).ToArray());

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
        var look = Painters[ballIndex];

        // Glowing bodies shrink to leave room for the glow inside the square.
        var radius = look.Glow is null ? half - 0.5f : half * 0.86f;
        var body = new PixelImage(diameterPx, diameterPx);
        Art.DrawCircle(body, centre, radius, look.Base);
        var pen = new Pen(body, centre, radius);
        look.Paint(pen);
        pen.Shade();
        if (look.Glow is not { } glow)
        {
            return body;
        }

        var img = new PixelImage(diameterPx, diameterPx);
        PaintGlow(img, centre, radius, half - 0.25f, glow);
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

    // ---- Shared pieces ----

    /// <summary>A ball's look: the name it is drawn for, its body colour, its motif and any glow.</summary>
    private sealed record Painter(string Name, Color Base, Action<Pen> Paint, Color? Glow = null);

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
