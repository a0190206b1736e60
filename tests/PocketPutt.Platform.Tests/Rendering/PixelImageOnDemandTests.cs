/*
 * Pins down when a PixelImage runs its drawing function and when it lets the pixels go. An image
 * built with a function draws on the first read of Pixels, keeps the array, and draws again after
 * Release. An image built without one has nothing to redraw from, so Release leaves its pixels
 * alone.
 */
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

public sealed class PixelImageOnDemandTests
{
    [Fact]
    public void PixelsAreDrawnWhenFirstReadAndAgainAfterARelease()
    {
        var draws = 0;
        var image = new PixelImage(2, 1, () =>
        {
            draws++;
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });

        Assert.False(image.HasPixels);
        Assert.Equal(0, draws);

        Assert.Equal(5, image.Pixels[4]);
        Assert.Same(image.Pixels, image.Pixels);
        Assert.Equal(1, draws);

        var releases = PixelImage.Releases;
        image.Release();
        Assert.False(image.HasPixels);
        // The counter is static and other tests may raise it too, so the check asks for growth and
        // not for an exact step of one.
        Assert.True(PixelImage.Releases > releases);

        Assert.Equal(8, image.Pixels[7]);
        Assert.Equal(2, draws);
    }

    [Fact]
    public void AnOrdinaryImageKeepsItsPixelsThroughARelease()
    {
        var image = new PixelImage(1, 1);
        image.Pixels[0] = 9;

        image.Release();

        Assert.True(image.HasPixels);
        Assert.Equal(9, image.Pixels[0]);
    }

    [Fact]
    public void ADrawingOfTheWrongSizeIsRefused()
    {
        // A 2 x 2 image needs 2 * 2 * 4 = 16 bytes, and this drawing returns 4.
        var image = new PixelImage(2, 2, () => new byte[4]);

        Assert.Throws<InvalidOperationException>(() => image.Pixels);
        Assert.False(image.HasPixels);
    }

    [Fact]
    public void ReadersOnManyThreadsShareOneDrawing()
    {
        var draws = 0;
        var image = new PixelImage(64, 64, () =>
        {
            Interlocked.Increment(ref draws);
            // Holds the drawing open long enough for other readers to arrive while it is still
            // running.
            Thread.Sleep(20);
            return new byte[64 * 64 * 4];
        });

        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = image.Pixels);

        Assert.Equal(1, draws);
        Assert.All(seen, p => Assert.Same(seen[0], p));
    }
}
