/*
 * Draws the plainer ball designs, one method per design, as layers of strokes on the Pen passed
 * in. Paint lambdas work out a colour and opacity for one point, with v growing downwards, and
 * shapes such as Disc and Line build up in call order. The methods don't call each other and share
 * no state.
 */
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Scenes;

// Normal balls: one or two colours and a simple motif.
public static partial class BallArt
{
    private static void Pebble(Pen p)
    {
        var dark = Hex("#6E6A63");
        var light = Hex("#C4BFB5");
        p.Paint((u, v) => dark.WithAlpha(0.35f * Math.Max(0f, Fbm(u * 2.5f, v * 2.5f, 3) - 0.45f) * 2f));
        foreach (var (pos, t) in Scatter(11, 16, 0.85f, 0.16f))
        {
            // The same t sets size and colour, so the light pebbles are the ones above 0.056 in
            // radius.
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
            // Subtracting core leaves a pale border on both sides of the swirl: a band of 0.5 is
            // all edge, while 0.9 is all core.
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
            // The cap's lower edge is a curve, at v = -0.15 in the middle and about -0.02 at u =
            // 0.8; points below it return early as clear.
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
        // Peas are spaced along the pod's own tilt, so this -32 must match the two ellipses.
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
            // ridge is highest where the noise crosses 0.5, which turns blotches into thin lines;
            // above 0.82 means n between 0.41 and 0.59.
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
        // The triangle's lower corners are where lines from the tip just touch the disc of radius
        // 0.34, so the two shapes join smoothly. Moving or resizing the disc means working them
        // out again.
        p.Poly(drop, 0f, new(0f, -0.56f), new(-0.297f, -0.025f), new(0.297f, -0.025f));
        p.Disc(-0.1f, 0.1f, 0.08f, Hex("#7FD0EC").WithAlpha(0.5f));
    }
}
