/*
 * Draws ball designs that lean on soft light: gradients, noise, spirals and halos. A method often
 * starts with a Paint over the whole ball and then adds marks in call order, with a wide soft disc
 * before the small bright one at its centre. Angular patterns multiply th by whole numbers, so
 * they join up where the angle wraps round. Curtain serves Aurora's two light bands, and nothing
 * is stored between calls.
 */
using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Scenes;

// Unique balls: gradients, patterns and small glows.
public static partial class BallArt
{
    private static void Firefly(Pen p)
    {
        var centre = Hex("#2A6078");
        var edge = Hex("#081A2C");
        // Adding 0.1 to both coordinates moves the light centre to (-0.1, -0.1), up and left.
        p.Paint((u, v) => Color.Lerp(centre, edge, Math.Min(1f, Polar(u + 0.1f, v + 0.1f).Rho)));
        var glow = Hex("#C8F04A");
        var spark = Hex("#F4FFB0");
        for (var i = 0; i < 9; i++)
        {
            // Nine dots over i / 8 include both ends: the trail starts at (-0.7, 0.55) and stops
            // at about (0, 0.1), under the bright spot drawn next.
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
            // Two ramps that meet in magenta at t = 0.5: 0.15 or less is purple, 0.325 is halfway
            // to magenta, 0.85 or more is blue. The clamps matter because the sine shifts t by up
            // to 0.28 either way.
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
        // The same outline twice, first as a faint spread glow, then sharp on top.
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
            // rho / 0.36 passes 1 outside the iris, but there inside takes the opacity to 0.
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
            // Three arms, shown only near the sine's peaks and faded out within radius 0.4, where
            // they would crowd together.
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
        // Computed once here, because the lambda below runs point by point and scans the whole
        // array each time.
        var seeds = Scatter(26, 16, 1.05f, 0.32f).Select(s => s.Pos).ToArray();
        p.Paint((u, v) =>
        {
            var q = new Vector2(u, v);
            // Finds the nearest and second nearest seed; the nearest one owns the point. Starting
            // at MaxValue lets the first seed win whatever its distance.
            var (best, second, cell) = (float.MaxValue, float.MaxValue, 0);
            for (var i = 0; i < seeds.Length; i++)
            {
                var d = Vector2.Distance(q, seeds[i]);
                // The old best becomes second, so the pair stays in order; the tuple reads best
                // before overwriting it.
                if (d < best)
                {
                    (second, best, cell) = (best, d, i);
                }
                else if (d < second)
                {
                    second = d;
                }
            }

            // One tone per cell: 0.75 mixes in 20% white, 0.25 mixes in 17.5% of the deep blue.
            var tone = Hash(cell, 3, 26);
            var c = Color.Lerp(top, bottom, Math.Clamp((v + 1f) / 2f, 0f, 1f));
            c = tone > 0.5f ? Color.Lerp(c, Color.White, (tone - 0.5f) * 0.8f) : Color.Lerp(c, deep, (0.5f - tone) * 0.7f);
            // The two distances are nearly equal along a border between cells, so a small
            // difference is painted as a white crack: 0.20 and 0.21 give white, 0.20 and 0.40 the
            // plain cell colour.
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
            // The inner corner lies halfway between a and b in angle. At 0.18 it falls under the
            // 0.2 disc drawn after the loop, which hides the facet tips; facets must stay even for
            // the two colours to alternate all the way round.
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
            // Squeezed and lifted to keep the stars high: a pos.Y of 0.9 lands at 0.19.
            p.Disc(pos.X, pos.Y * 0.6f - 0.35f, 0.012f + (0.018f * t), Color.White.WithAlpha(0.8f));
        }

        p.Paint((u, v) => Curtain(u, v, -0.05f, 0f, green));
        p.Paint((u, v) => Curtain(u, v, 0.32f, 2.1f, violet));
    }

    private static Color Curtain(float u, float v, float y, float phase, Color c)
    {
        var line = y + (0.13f * MathF.Sin((3.2f * u) + phase)) + (0.05f * MathF.Sin((7f * u) + (2f * phase)));
        // Positive d is below the curtain's edge. Both branches give 1 at d = 0, so they meet
        // without a step; brightness falls to 0.37 only 0.06 below the edge but 0.3 above it.
        var d = v - line;

        // A bright lower edge with a glow trailing upwards, like a curtain of light.
        var glow = d > 0f ? MathF.Exp(-Sq(d / 0.06f)) : MathF.Exp(d / 0.3f);
        // Varies between 0.5 and 1 along u only, which gives upright streaks.
        var ripple = 0.75f + (0.25f * MathF.Sin(22f * u));
        return c.WithAlpha(Math.Clamp(0.9f * glow * ripple, 0f, 1f));
    }
}
