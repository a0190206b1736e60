/*
 * Checks placement arithmetic in two steps: theories feed a Place through Widgets.Node or Apply
 * and compare the resulting screen rectangle, while the Stack theory compares Place values
 * directly and needs no canvas. Expected corners are measured from the canvas's bottom-left with y
 * pointing up, though Top and Right take distances inward from their edges. Each test that needs a
 * canvas builds and disposes its own fixture, so only the constant node size is shared.
 */
using System.Numerics;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.UI;

/// <summary>Places and stacks land a node where their names say, on the 1080 x 1920 reference canvas.</summary>
public sealed class PlaceTests
{
    /// <summary>
    /// Half of this, 100 by 50, separates a centred pivot from the corner: Centre(10, 20) puts the
    /// pivot at (550, 980), so the corner is (450, 930). Changing it invalidates the expected
    /// corners below.
    /// </summary>
    private static readonly Vector2 Size = new(200f, 100f);

    /// <summary>Each place and where the 200 x 100 node's bottom-left corner then sits, in canvas units.</summary>
    public static TheoryData<string, Place, Vector2> Places() => new()
    {
        { "centre, moved", Place.Centre(10f, 20f), new Vector2(450f, 930f) },
        { "centre 70 below the top", Place.Top(70f), new Vector2(440f, 1800f) },
        { "flush with the top", Place.Top(0f).Flush(), new Vector2(440f, 1820f) },
        { "30 up from the bottom, 40 left", Place.Bottom(30f, x: -40f).Flush(), new Vector2(400f, 30f) },
        { "24 in from the left", Place.Left(24f).Flush(), new Vector2(24f, 910f) },
        { "centre 24 in from the right, raised", Place.Right(24f, y: 5f), new Vector2(956f, 915f) },
        { "flush in the top-right corner", Place.TopRight(45f, 80f).Flush(), new Vector2(835f, 1740f) },
        { "centre near the top-left corner", Place.TopLeft(110f, 60f), new Vector2(10f, 1810f) },
        { "centre near the bottom-left corner", Place.BottomLeft(110f, 60f), new Vector2(10f, 10f) },
        { "flush in the bottom-right corner", Place.BottomRight(10f, 20f).Flush(), new Vector2(870f, 20f) },
        { "a top place shifted", Place.Top(70f).Shift(100f, -10f), new Vector2(540f, 1790f) },
        { "pivot at its own left middle", Place.Centre().PivotAt(new Vector2(0f, 0.5f)), new Vector2(540f, 910f) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ANodeLandsWhereItsPlaceSays(string what, Place place, Vector2 corner)
    {
        // The explicit size makes one canvas unit one pixel, so ScreenRect can be compared with
        // canvas units; the fixture's default size would halve the numbers.
        using var ui = new UiFixture(1080, 1920);
        var node = Widgets.Node(what, ui.Canvas.Transform, place, Size);
        var rect = node.ScreenRect;
        Assert.Equal(corner.X, rect.X, 3);
        Assert.Equal(corner.Y, rect.Y, 3);
        Assert.Equal(Size.X, rect.Width, 3);
        Assert.Equal(Size.Y, rect.Height, 3);
    }

    [Fact]
    public void ApplyMovesANodeAndKeepsItsSize()
    {
        using var ui = new UiFixture(1080, 1920);
        var node = Widgets.Node("n", ui.Canvas.Transform, Place.Centre(), Size);
        // Flush moves the pivot from the node's middle to its bottom edge, so the corner lands at
        // x = 540 - 100 = 440 and y = 0.
        Place.Bottom(0f).Flush().Apply(node);
        Assert.Equal(new Vector2(440f, 0f), new Vector2(node.ScreenRect.X, node.ScreenRect.Y));
        Assert.Equal(Size, node.SizeDelta);
    }

    /// <summary>
    /// A centred row starts (count - 1) / 2 pitches left of its centre: 7 items at 152 give -3 *
    /// 152 = -456. Rows add to x, so an inset from the right shrinks: 310 - 2 * 40 = 230.
    /// </summary>
    public static TheoryData<string, Stack, int, Place> Items() => new()
    {
        { "a centred row's first item", Stack.CentredRow(Place.Top(60f), 7, 152f), 0, Place.Top(60f, x: -456f) },
        { "a centred row's last item", Stack.CentredRow(Place.Top(60f), 7, 152f), 6, Place.Top(60f, x: 456f) },
        { "an even centred row straddles the centre", Stack.CentredRow(Place.Bottom(20f), 2, 50f), 1, Place.Bottom(20f, x: 25f) },
        { "a row of one sits on its centre", Stack.CentredRow(Place.Centre(3f, 4f), 1, 99f), 0, Place.Centre(3f, 4f) },
        { "a column runs down", Stack.Column(Place.Top(70f), 130f), 2, Place.Top(330f) },
        { "a row runs right", Stack.Row(Place.Right(310f), 40f), 2, Place.Right(230f) },
        { "a flush column keeps its pivot", Stack.Column(Place.Left(24f, y: 20f).Flush(), 50f), 1, Place.Left(24f, y: -30f).Flush() },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void StackedItemsStepOnByTheirPitch(string what, Stack stack, int index, Place expected)
    {
        var item = stack[index];
        // Offsets come from float arithmetic, so they get a small tolerance; anchor and pivot must
        // carry over from the stack's first place exactly.
        Assert.True(Vector2.Distance(expected.Offset, item.Offset) < 1e-3f, $"{what}: offset {item.Offset}, not {expected.Offset}");
        Assert.Equal(expected.Anchor, item.Anchor);
        Assert.Equal(expected.Pivot, item.Pivot);
    }

    /// <summary>
    /// The count is rejected when the row is built, before any item is indexed.
    /// </summary>
    [Fact]
    public void ACentredRowOfNothingIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Stack.CentredRow(Place.Centre(), 0, 10f));
}
