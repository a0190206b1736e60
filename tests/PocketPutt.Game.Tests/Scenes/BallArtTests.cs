/*
 * Checks the drawn balls by their properties: size, soft outline, lighting, distinctness,
 * silhouette and base colour. The tests read RGBA bytes, four per pixel with alpha last, either
 * from the cached sprites of Look and Silhouette or from a fresh Render at a chosen size. Small
 * helpers reduce those bytes to alphas, a mean difference or a luminance, which the tests compare
 * with a threshold. No test here sets up a world, so BallArt has to work without one.
 */
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Scenes;

public sealed class BallArtTests
{
    private static readonly int[] AllBalls = [.. Enumerable.Range(0, BallArt.Count)];

    [Theory]
    [InlineData(0, 64, 68)]
    [InlineData(1, 68, 72)]
    [InlineData(2, 72, 76)]
    [InlineData(3, 76, 80)]
    public void LooksAreSquareCachedAndSizedByGrade(int grade, int min, int max)
    {
        // Integer division groups the balls in tens, so ball 23 belongs to grade 2. A ball added
        // to or taken from the table breaks the count of ten per grade.
        var balls = AllBalls.Where(i => i / 10 == grade).ToArray();
        Assert.Equal(10, balls.Length);
        var widths = new List<int>();
        foreach (var i in balls)
        {
            var look = BallArt.Look(i);
            Assert.Equal(grade, BallArt.Grade(i));
            // The second call must give back the same object, not an equal copy, so callers share
            // one sprite per ball.
            Assert.Same(look, BallArt.Look(i));
            Assert.Equal(look.Width, look.Height);
            Assert.Equal(BallArt.NativeDiameter(i), look.Width);
            Assert.InRange(look.Width, min, max);
            // The cached look must match a fresh render byte for byte, so drawing has to give the
            // same result on each run.
            Assert.Equal(look.Image.Pixels, BallArt.Render(i, look.Width).Pixels);
            widths.Add(look.Width);
        }

        // Sizes grow through the grade and use both ends of its range.
        Assert.Equal(widths.Order(), widths);
        Assert.Equal(min, widths[0]);
        Assert.Equal(max, widths[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    [InlineData(160)]
    public void EveryLookFillsItsSquareWithASoftEdge(int size)
    {
        foreach (var i in AllBalls)
        {
            // Size 0 picks the cached look at its native width. The other two sizes are drawn
            // afresh, one below and one above the native range of 64 to 80.
            var img = size == 0 ? BallArt.Look(i).Image : BallArt.Render(i, size);
            var (w, h) = (img.Width, img.Height);
            Assert.Equal(w, h);
            Assert.Equal(255, img.GetPixel(w / 2, h / 2).A);
            foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
            {
                Assert.Equal(0, img.GetPixel(x, y).A);
            }

            // These points lie two pixels in from the middle of each side. At 24 px they are (12,
            // 2), (12, 21), (2, 12) and (21, 12).
            foreach (var (x, y) in new[] { (w / 2, 2), (w / 2, h - 3), (2, h / 2), (w - 3, h / 2) })
            {
                Assert.True(img.GetPixel(x, y).A > 0, $"ball {i} at {size}px leaves more than 2px empty at ({x}, {y})");
            }

            // A circle's rim is about 3.14 times as long as its width, so asking for w soft pixels
            // leaves a smoothed edge plenty of room, while a hard edge has none.
            var partial = Alphas(img).Count(a => a is > 0 and < 255);
            Assert.True(partial >= w, $"ball {i} at {size}px has a hard, aliased outline ({partial} soft pixels)");
        }
    }

    [Fact]
    public void NoTwoLooksAreAlike()
    {
        const int size = 64;
        var images = AllBalls.Select(i => BallArt.Render(i, size)).ToArray();
        // The huge starting value lets the first pair replace it. The two indices are kept so that
        // a failure can name the balls to compare.
        var closest = (Difference: double.MaxValue, A: -1, B: -1);
        for (var a = 0; a < images.Length; a++)
        {
            // Starting after a compares each pair once and no ball with itself: 780 pairs for
            // forty balls.
            for (var b = a + 1; b < images.Length; b++)
            {
                var d = MeanDifference(images[a], images[b]);
                if (d < closest.Difference)
                {
                    closest = (d, a, b);
                }
            }
        }

        // A copied look, or one only lightly recoloured, falls under this; the closest real pair is about 12.7.
        Assert.True(closest.Difference > 8.0, $"balls {closest.A} and {closest.B} differ by only {closest.Difference:F1} per channel");
    }

    [Fact]
    public void EveryLookIsLitFromTheTopLeft()
    {
        foreach (var i in AllBalls)
        {
            // The centre of a 100 px render is (50, 50). The offsets of 19 and 22 pixels used
            // below match the shine's position for a body radius of about 46.
            var img = BallArt.Render(i, 100);

            // The shine sits near (-0.42, -0.47) of the body's radius; the mirrored spot is in shade.
            var lit = Luminance(img.GetPixel(50 - 19, 50 - 22));
            var shaded = Luminance(img.GetPixel(50 + 19, 50 + 22));
            Assert.True(lit > shaded + 40, $"ball {i}: shine {lit:F0} against shade {shaded:F0}");
            // The gap alone would pass a dull ball with a shine of 90 over a shade of 40, so the
            // shine must also be bright in itself.
            Assert.True(lit > 200, $"ball {i}: shine is only {lit:F0}");
        }
    }

    [Fact]
    public void SilhouettesKeepTheOutlineInFlatGrey()
    {
        var grey = (R: Byte(BallArt.SilhouetteColor.R), G: Byte(BallArt.SilhouetteColor.G), B: Byte(BallArt.SilhouetteColor.B));
        foreach (var i in AllBalls)
        {
            var look = BallArt.Look(i).Image;
            var shadow = BallArt.Silhouette(i);
            Assert.Same(shadow, BallArt.Silhouette(i));
            Assert.Equal((look.Width, look.Height), (shadow.Width, shadow.Height));
            for (var p = 0; p < look.Pixels.Length; p += 4)
            {
                // The shadow's alpha is the look's alpha scaled by the silhouette colour's own
                // alpha. With 128 and 0.5 that gives 64, and one step either way is allowed for
                // rounding.
                var expected = look.Pixels[p + 3] / 255f * BallArt.SilhouetteColor.A * 255f;
                var alpha = shadow.Image.Pixels[p + 3];
                Assert.InRange(alpha, expected - 1f, expected + 1f);
                // Colour is compared only where the shadow shows, as a fully transparent pixel may
                // hold any colour.
                if (alpha > 0)
                {
                    Assert.Equal(grey, (shadow.Image.Pixels[p], shadow.Image.Pixels[p + 1], shadow.Image.Pixels[p + 2]));
                }
            }
        }

        // The shadow colour has limits of its own: partly see-through but not faint, and dark,
        // with a luminance under 90 out of 255.
        Assert.InRange(BallArt.SilhouetteColor.A, 0.3f, 0.95f);
        Assert.True(Luminance((grey.R, grey.G, grey.B, 255)) < 90);
    }

    [Fact]
    public void BaseColoursAreOpaqueDistinctAndShowOnTheirBall()
    {
        var colours = AllBalls.Select(BallArt.BaseColor).ToArray();
        Assert.All(colours, c => Assert.Equal(1f, c.A));
        Assert.Equal(colours.Length, colours.Distinct().Count());
        foreach (var i in AllBalls)
        {
            var img = BallArt.Look(i).Image;
            var c = colours[i];
            var opaque = 0;
            var near = 0;
            for (var p = 0; p < img.Pixels.Length; p += 4)
            {
                // Pixels on the soft rim are left out of both counts, so the share is taken over
                // the solid body alone.
                if (img.Pixels[p + 3] < 255)
                {
                    continue;
                }

                opaque++;
                var dr = img.Pixels[p] - (c.R * 255f);
                var dg = img.Pixels[p + 1] - (c.G * 255f);
                var db = img.Pixels[p + 2] - (c.B * 255f);
                // Squared distances are compared to avoid a square root. Differences of 30, 40 and
                // 20 give 2900, which is under 3600 and counts as near.
                if ((dr * dr) + (dg * dg) + (db * db) < 60f * 60f)
                {
                    near++;
                }
            }

            Assert.True(near >= opaque * 0.05, $"ball {i}: only {near} of {opaque} pixels are near its base colour");
        }
    }

    [Fact]
    public void AllFortyRenderAndShareOneLookAcrossThreads()
    {
        foreach (var i in AllBalls)
        {
            var art = BallArt.Render(i, BallArt.NativeDiameter(i));
            Assert.Equal(BallArt.NativeDiameter(i), art.Width);
        }

        var seen = new Sprite[8];
        // Eight parallel calls ask for the same ball, and each must receive the one shared sprite
        // even when they overlap.
        Parallel.For(0, seen.Length, t => seen[t] = BallArt.Look(BallArt.Count - 1));
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    /// <summary>
    /// The first two rows sit just outside either end of the index range. The third has a good
    /// index with a size too small to draw.
    /// </summary>
    [Theory]
    [InlineData(-1, 64)]
    [InlineData(BallArt.Count, 64)]
    [InlineData(0, 4)]
    public void BadIndicesAndSizesAreRefused(int index, int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BallArt.Render(index, size));
        // Look, Silhouette and BaseColor take no size, so only the rows with a bad index apply to
        // them.
        if (index is < 0 or >= BallArt.Count)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => BallArt.Look(index));
            Assert.Throws<ArgumentOutOfRangeException>(() => BallArt.Silhouette(index));
            Assert.Throws<ArgumentOutOfRangeException>(() => BallArt.BaseColor(index));
        }
    }

    private static IEnumerable<byte> Alphas(PixelImage img)
    {
        for (var p = 3; p < img.Pixels.Length; p += 4)
        {
            yield return img.Pixels[p];
        }
    }

    // Colours weighted by alpha, so differences in see-through pixels count for little.
    private static double MeanDifference(PixelImage a, PixelImage b)
    {
        double sum = 0;
        // The loop is bounded by the first image alone, so both must have the same size.
        for (var p = 0; p < a.Pixels.Length; p += 4)
        {
            var wa = a.Pixels[p + 3] / 255.0;
            var wb = b.Pixels[p + 3] / 255.0;
            for (var k = 0; k < 3; k++)
            {
                sum += Math.Abs((a.Pixels[p + k] * wa) - (b.Pixels[p + k] * wb));
            }
        }

        // Averages over colour channels, leaving alpha out: a 64 by 64 image has 16384 bytes,
        // hence 4096 pixels and 12288 channels.
        return sum / (a.Pixels.Length / 4 * 3);
    }

    /// <summary>
    /// The weights add up to 1, so white gives 255 and the thresholds read on the byte scale. Alpha
    /// is ignored.
    /// </summary>
    private static double Luminance((byte R, byte G, byte B, byte A) px) => (0.299 * px.R) + (0.587 * px.G) + (0.114 * px.B);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
