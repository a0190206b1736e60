/*
 * Checks generated art by drawing small images and reading single pixels back. Probes sit well
 * inside a shape, well outside it or on its rim, so they tell full, empty and partial coverage
 * apart without comparing whole pictures to stored ones. Colours are straight alpha, meaning a
 * half-covered rim pixel keeps its full colour and varies in alpha alone. Sprites made for slicing
 * are also checked for a middle that can stretch without seams.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

public class ArtTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(255)]
    public void CircleIsOpaqueInsideClearOutsideAndSoftAtTheEdge(int d)
    {
        var img = Art.Circle(d, Color.FromBytes(200, 100, 50));
        Assert.Equal((200, 100, 50, 255), Px(img, d / 2, d / 2));
        Assert.Equal(0, img.GetPixel(0, 0).A);
        Assert.Equal(0, img.GetPixel(d - 1, d - 1).A);

        // Along the diagonal the rim crosses pixels part-way; straight alpha keeps their colour.
        var partial = Enumerable.Range(0, d / 2).Select(i => img.GetPixel(i, i)).Where(p => p.A is > 0 and < 255).ToList();
        Assert.NotEmpty(partial);
        Assert.All(partial, p => Assert.Equal((200, 100, 50), (p.R, p.G, p.B)));

        // Covered area matches the disc's area to within the rim's anti-aliasing.
        var covered = img.Pixels.Where((_, i) => i % 4 == 3).Sum(a => a / 255.0);
        // The disc is drawn half a pixel inside the image, so d = 16 gives r = 7.5 and an area
        // near 176.7. The tolerance grows with d, as the rim does, but is at least one pixel.
        var r = (d / 2.0) - 0.5;
        Assert.Equal(Math.PI * r * r, covered, Math.Max(1.0, d * 0.05));
    }

    [Fact]
    public void OutlinedCircleHasTheOutlineAtTheRimAndFillInside()
    {
        var img = Art.Circle(40, Color.White, Color.Black, 4f);
        Assert.Equal((255, 255, 255, 255), Px(img, 20, 20));
        // The outline covers distances 15.5 to 19.5 from the centre. This pixel and the next are
        // both 17.5 away, one up and one to the right.
        Assert.Equal((0, 0, 0, 255), Px(img, 20, 2));
        Assert.Equal((0, 0, 0, 255), Px(img, 37, 20));
    }

    [Fact]
    public void PolygonAndStarCoverTheirInsideOnly()
    {
        // The long side is the line x + y = 40, so (8, 8) falls inside and (34, 34) far outside.
        var tri = Art.Polygon(40, 40, [new Vector2(2, 2), new Vector2(38, 2), new Vector2(2, 38)], Color.White);
        Assert.Equal(255, tri.GetPixel(8, 8).A);
        Assert.Equal(0, tri.GetPixel(34, 34).A);

        // Winding does not matter.
        var backwards = Art.Polygon(40, 40, [new Vector2(2, 38), new Vector2(38, 2), new Vector2(2, 2)], Color.White);
        Assert.Equal(tri.Pixels, backwards.Pixels);

        var star = Art.Star(5, 30f, 12f, Color.White);
        var c = star.Width / 2;
        Assert.Equal(255, star.GetPixel(c, c).A);
        // Rows count downwards, so c - 25 is in the tip that points up. The same distance below
        // the centre falls in the gap between the two lower tips.
        Assert.Equal(255, star.GetPixel(c, c - 25).A);
        Assert.Equal(0, star.GetPixel(c, c + 25).A);
    }

    [Fact]
    public void BlendModesPaintOnlyWhereTheyShould()
    {
        var img = new PixelImage(60, 40);
        Art.DrawCircle(img, new Vector2(20, 20), 15f, Color.White);
        // Kept for later: this pixel is partly covered, which makes it the one to show whether
        // Atop changes alpha.
        var rim = img.GetPixel(20, 5).A;
        Assert.InRange(rim, 1, 254);

        // Atop keeps the coverage it paints on: the stripe stops at the ball's edge.
        Art.DrawCapsule(img, new Vector2(0, 20), new Vector2(60, 20), 3f, Color.Red, ArtBlend.Atop);
        Assert.Equal((255, 0, 0, 255), Px(img, 20, 20));
        // The stripe runs across the whole image, but this pixel is 30 from the ball's centre and
        // had no coverage to paint on.
        Assert.Equal(0, img.GetPixel(50, 20).A);
        Art.DrawCircle(img, new Vector2(20, 5), 2f, Color.Blue, ArtBlend.Atop);
        Assert.Equal(rim, img.GetPixel(20, 5).A);

        Art.DrawCircle(img, new Vector2(20, 20), 5f, Color.White, ArtBlend.Erase);
        Assert.Equal(0, img.GetPixel(20, 20).A);
        // Ten pixels from the centre, this lies beyond both the erased disc and the stripe, so the
        // ball must be untouched here.
        Assert.Equal(255, img.GetPixel(20, 30).A);

        // Over onto empty pixels keeps the painted colour whole (straight alpha, no darkening).
        Art.DrawCircle(img, new Vector2(50, 20), 6f, Color.FromBytes(0, 200, 0));
        var edge = img.GetPixel(50, 14);
        Assert.InRange(edge.A, 1, 254);
        Assert.Equal((0, 200, 0), (edge.R, edge.G, edge.B));
    }

    [Fact]
    public void ShadowFadesOutBeforeItsPaddedEdge()
    {
        var img = Art.Shadow(60, 40, 8f, 10f, 0.5f);
        // The blur of 10 pads each side, so 60 by 40 becomes 80 by 60 and the middle moves to (40,
        // 30).
        Assert.Equal((80, 60), (img.Width, img.Height));
        Assert.InRange(img.GetPixel(40, 30).A, 126, 129);
        Assert.Equal(0, img.GetPixel(0, 30).A);
        Assert.Equal(0, img.GetPixel(40, 0).A);

        // Falloff is monotonic from the middle out.
        var row = Enumerable.Range(0, 40).Select(x => (int)img.GetPixel(x, 30).A).ToList();
        // Sorting must change nothing: alpha may stay level from one pixel to the next but never
        // drop on the way in from the left edge.
        Assert.Equal(row.OrderBy(a => a), row);
    }

    [Theory]
    [MemberData(nameof(SlicedSprites))]
    public void SlicedArtHasAFlatCentre(Sprite sprite)
    {
        var img = sprite.Image;
        var b = sprite.Border;
        // Opposite borders must leave some middle between them, or there would be nothing to
        // stretch.
        Assert.True(b.Left * 2 < img.Width && b.Top * 2 < img.Height);

        // Middle rows and columns repeat exactly, so stretching them shows no seams.
        for (var x = 0; x < img.Width; x++)
        {
            // Compares the first row inside the top border with the last one inside the bottom
            // border, at each column. The loop below does the same for columns.
            Assert.Equal(img.GetPixel(x, (int)b.Top), img.GetPixel(x, img.Height - (int)b.Bottom - 1));
        }

        for (var y = 0; y < img.Height; y++)
        {
            Assert.Equal(img.GetPixel((int)b.Left, y), img.GetPixel(img.Width - (int)b.Right - 1, y));
        }
    }

    public static TheoryData<Sprite> SlicedSprites() => new()
    {
        Art.SlicedRoundedRect("plain", 12f, Color.White),
        Art.SlicedRoundedRect("outlined", 10f, Color.White, Color.Black, 3f),
        Art.SlicedShadow("shadow", 12f, 18f, 0.3f),
    };

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    public void AnOutlineRoundASeeThroughFillLeavesTheMiddleSeeThrough(float fillAlpha)
    {
        // A focus ring is an outline round a clear middle: the label under it must show through.
        var ring = Art.SlicedRoundedRect("ring", 20f, Color.Black.WithAlpha(fillAlpha), Color.White, 5f);
        var img = ring.Image;
        var centre = Px(img, img.Width / 2, img.Height / 2);
        // An alpha of 0.4 must come out as 102, so the outline adds no coverage in the middle.
        Assert.Equal((int)MathF.Round(fillAlpha * 255f), centre.A);
        // The fill is black, so any red here would come from the white outline. At zero alpha the
        // colour cannot be seen and is not checked.
        Assert.True(centre.A == 0 || centre.R == 0, $"the middle shows the outline's white: {centre}");
        Assert.Equal((255, 255), (Px(img, img.Width / 2, 2).R, Px(img, img.Width / 2, 2).A));
    }

    [Fact]
    public void GradientRunsBetweenItsEnds()
    {
        // With 101 rows, row 50 is the exact midpoint, where the grey should be about 127.5.
        var img = Art.VerticalGradient(4, 101, Color.Black, Color.White);
        Assert.Equal(0, img.GetPixel(2, 0).R);
        Assert.Equal(255, img.GetPixel(2, 100).R);
        Assert.InRange(img.GetPixel(2, 50).R, 126, 129);
    }

    private static (int R, int G, int B, int A) Px(PixelImage img, int x, int y)
    {
        var p = img.GetPixel(x, y);
        return (p.R, p.G, p.B, p.A);
    }
}
