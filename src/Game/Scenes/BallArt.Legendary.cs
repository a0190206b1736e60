/*
 * Paints the most elaborate ball designs, one method per design, on the Pen passed in. Coordinates
 * put the ball's centre at (0, 0) and its edge near radius 1, with v growing downwards. Later
 * strokes cover earlier ones, so the order of calls is part of the picture: background first,
 * motif next, GoldRim last. Flame, ScaleCell and PlanetRing work out values for a single point
 * inside the Paint lambdas, and nothing is kept between calls.
 */
using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Scenes;

// Legendary balls: multi-colour gradients, gems, stars and gold rims.
public static partial class BallArt
{
    private static void PhoenixEgg(Pen p)
    {
        var crimson = Hex("#9E1030");
        var red = Hex("#E8342A");
        var orange = Hex("#FF8A1F");
        p.Paint((u, v) => Gradient3(crimson, red, orange, Math.Clamp((v + 1f) / 2f, 0f, 1f)));
        // Three layers of tongues, each starting lower, shorter and paler than the one before:
        // without the wobble their tips reach v = -0.65, -0.15 and 0.3. In the opposite order the
        // tall orange layer would cover the others.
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
        // Smaller v is higher, so the tongue is subtracted. With baseLine 0.15, height 0.8 and
        // phase 0, u = 0 gives tongue 1 and a tip at -0.65; where the cosine is -1, only baseLine
        // and the small sine wobble remain.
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
            // The distance, 0 to just under 1, runs from a lighter middle to the gold edge past
            // 0.82. The row's centre height shifts the tone of a whole row together.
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
        // Rows are 0.5 apart and a scale reaches 0.6, so rows beyond these five can't cover the
        // point. For q = (0.2, 0.3) the search starts at row -2; rows -2 and -1 are too far away,
        // and row 0 answers with 0.36 / 0.6 = 0.6 and centre height 0.
        var row0 = (int)MathF.Floor(q.Y / 0.5f) - 2;
        for (var row = row0; row <= row0 + 4; row++)
        {
            var cy = row * 0.5f;
            // Odd rows move half a column sideways. Testing the lowest bit also works for negative
            // rows, where a remainder could be -1.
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
        // Shades what lies more than about 1.05 from a point on the upper left, so the lower right
        // falls into half-strength night. Painted after the craters so that it darkens them too.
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
        // The body hangs from the widest line of the head disc, so its top corners must match that
        // disc's centre height -0.12 and radius 0.42. The hem runs left to right in 25 points,
        // three full waves between v = 0.35 and 0.49.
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
            // A soft ring around radius 0.45, wound into four spiral arms by the sine. It only
            // sets the opacity, so what lies beneath shows between the arms.
            var disk = MathF.Exp(-Sq((rho - 0.45f) / 0.28f)) * (0.55f + (0.45f * MathF.Sin((4f * th) + (10f * rho))));
            var c = Color.Lerp(cyan, magenta, 0.5f + (0.5f * MathF.Sin(th + 0.6f)));
            return c.WithAlpha(Math.Clamp(disk, 0f, 1f));
        });
        var jet = Hex("#C8F6FF");
        var axis = Angle(-70f);
        p.Paint((u, v) =>
        {
            var q = new Vector2(u, v);
            // Splits the point into distance along the axis and distance from it, which relies on
            // axis having length 1. The absolute values give a jet on both sides of the centre,
            // its half-width growing from 0.05 to 0.12 at the edge.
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
        // The far half of the ring goes under the planet and the near half over it, so the body
        // has to be painted between the two PlanetRing calls.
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
            // Five stripes across lat -1 to 1: lat 0.1 gives 2.75 and so stripe 2. The sine wobble
            // can push lat past either end, and the clamp keeps the index inside the array.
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
        // After turning by tilt, negative y is the far half. y = 0 counts as near, so a point
        // belongs to one half only.
        if ((y < 0f) != back)
        {
            return Color.Clear;
        }

        // q is 1 on an ellipse reaching 0.95 by 0.27 from the centre. The ring fills q from 0.7 to
        // 0.98, with a faint gap round 0.84 that keeps 0.3 of the opacity.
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
            // mid lies on the same circle as the rim corners, halfway between two of them, so the
            // two facets drawn here fill one eighth of the band from table to rim. sides and the
            // 45 degree step belong together: 8 * 45 = 360.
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
            // The dots sit in the orange gaps: at 22.5 degrees and radius 0.66 the ray sine is
            // about -0.71, and it repeats every 45 degrees.
            var d = Angle((i * 45f) + 22.5f) * 0.66f;
            p.Disc(d.X, d.Y, 0.05f, Hex("#FFF3C0"));
        }

        GoldRim(p, Hex("#FFF0A8"), Hex("#C8801E"));
    }

    /// <summary>
    /// Covers motifs that run out to the edge, so it must be the last call; inside a radius of
    /// about 0.9 it returns clear and leaves them alone.
    /// </summary>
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
}
