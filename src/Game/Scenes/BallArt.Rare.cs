/*
 * Builds ball designs from short formulas run per point in Paint and from shapes placed by loops
 * or Scatter. Layers go onto the Pen in call order, so speckles and shading come before the faces,
 * heads or stems that must stay visible. Positions are relative to the ball's centre with v
 * growing downwards, and the methods keep no state.
 */
using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Scenes;

// Rare balls: two or three colours, stripes, spots and faces.
public static partial class BallArt
{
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
            // s is the distance down the tail from the head, and across the distance from its
            // middle line; both are true lengths because back is normalised. At s = 0.8 the
            // half-width is 0.348 and fade is 0.5, so the tail peaks at 0.45 opacity.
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
        // Drawn after the tail to hide its cut end: the tail starts with a half-width of 0.14,
        // just inside the white head's radius of 0.15.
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
            // Adding and subtracting lon and lat turns a square grid into diamonds; fx and fy are
            // then the position inside one diamond, from 0 up to 1.
            var x = (lon + lat) / 0.42f;
            var y = (lon - lat) / 0.42f;
            var fx = x - MathF.Floor(x);
            var fy = y - MathF.Floor(y);
            // Tested against 0, not 1, because a negative odd sum leaves -1 in C#.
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
            // 0.6 and 0.8 form a vector of length 1, so t measures true distance across the stone.
            // The stronger of two soft bands, centred at t = -0.1 and 0.45, supplies the colour;
            // at 0.45 g1 is about 0.002 and lilac wins with 0.6 opacity.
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
            // The thirteen spikes run from -165 to -15 degrees, a fan centred on straight up.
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
            // Squaring the cosine gives eight light segments; the last factor fades them in over
            // the first third of the radius, where they would crowd together.
            return light.WithAlpha(0.45f * Sq(MathF.Cos(4f * th)) * Math.Min(1f, rho * 3f));
        });
        foreach (var (pos, _) in Scatter(19, 45, 0.92f, 0.1f))
        {
            p.Disc(pos.X, pos.Y, 0.022f, Hex("#D96A0C").WithAlpha(0.6f));
        }

        p.Star(0f, 0f, 5, 0.15f, 0.06f, Hex("#4E9A2C"), 10f);
    }
}
