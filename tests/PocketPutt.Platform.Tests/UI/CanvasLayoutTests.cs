/*
 * Checks how a canvas is scaled to the window and how rects are placed inside it, in both
 * directions: from anchors to screen boxes and from screen points back to local units. Most cases
 * use the default 540×960 window, where the 1080×1920 canvas has a scale of 0.5. Screen boxes here
 * count y from the bottom. Layout is read straight after a property changes, with no Step in
 * between.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.UI;

public sealed class CanvasLayoutTests
{
    private static readonly Vector2 Zero = Vector2.Zero;
    private static readonly Vector2 One = Vector2.One;
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(360, 640, 1f / 3f, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // landscape: pillar-boxed in the middle
    [InlineData(540, 1200, 0.5f, 0f, 120f)] // taller than 9:16: bars above and below
    public void ScalerFitsTheReferenceIntoTheLargestPortraitArea(int w, int h, float scale, float x, float y)
    {
        // The smaller of the two window ratios wins. For 1920×1080 that is 1080 / 1920 = 0.5625,
        // giving an area 607.5 pixels wide and side bars of (1920 - 607.5) / 2 = 656.25. The
        // canvas itself stays 1080×1920 units.
        using var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), ui.Canvas.Size);
        var area = ui.Canvas.ScreenRect;
        Assert.Equal(x, area.X, 3);
        Assert.Equal(y, area.Y, 3);
        Assert.Equal(1080 * scale, area.Width, 3);
    }

    [Theory]
    [InlineData(0f, 1f)] // match width: 1080 px wide window
    [InlineData(1f, 0.5f)] // match height: 960 of 1920
    [InlineData(0.5f, 0.70710677f)]
    public void MatchModeFillsTheWindowAndBlendsRatios(float match, float scale)
    {
        // The width ratio is 1 and the height ratio 0.5. Halfway between them the scale is the
        // geometric mean, √0.5 ≈ 0.7071, and not the average of 0.75.
        using var ui = new UiFixture(1080, 960);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(0, 0, 1080, 960), ui.Canvas.ScreenRect);
        // The canvas now fills the window, so its size in units varies with the scale: matching
        // height gives 1080 / 0.5 = 2160 units across.
        Assert.Equal(1080f / scale, ui.Canvas.Size.X, 2);
    }

    /// <summary>
    /// Columns are anchor min, anchor max, pivot, position, size and expected screen box. Size is
    /// added to the span between the anchors. In the top-right case the pivot lands on (1060,
    /// 1890); taking off 200×100 gives (860, 1790), which halves to (430, 895).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases() => new()
    {
        // Stretch with 50/100 unit insets each side: the screen box is the canvas minus insets, halved.
        { Zero, One, Half, Zero, new Vector2(-100, -200), new Rect(25, 50, 490, 860) },

        // Top-right corner, pivot in the corner, 20 units in from the right and 30 down from the top.
        { One, One, One, new Vector2(-20, -30), new Vector2(200, 100), new Rect(430, 895, 100, 50) },

        // Bottom-left corner with pivot bottom-left.
        { Zero, Zero, Zero, new Vector2(10, 20), new Vector2(100, 50), new Rect(5, 10, 50, 25) },

        // Centre anchor, centre pivot, offset up.
        { Half, Half, Half, new Vector2(0, 100), new Vector2(200, 200), new Rect(220, 480, 100, 100) },

        // A bar stretched across the top, 150 units high.
        { new Vector2(0, 1), One, new Vector2(0.5f, 1), Zero, new Vector2(0, 150), new Rect(0, 885, 540, 75) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPivotAndOffsetsPlaceTheRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect screen)
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Node("n", ui.Canvas.Transform, anchorMin, anchorMax, pivot, pos, size);
        Assert.Equal(screen, rt.ScreenRect);
        // The local rect is measured from the pivot, so a pivot on the right edge puts its left
        // side at minus the full width.
        Assert.Equal(-pivot.X * rt.Rect.Width, rt.Rect.X, 3);
        Assert.Equal(ui.Canvas, rt.Canvas);
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentAndFollowItsScale()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Node("panel", ui.Canvas.Transform, Half, Half, Half, Zero, new Vector2(400, 600));
        var inner = UiFixture.Node("inner", panel.Transform, Zero, One, Half, Zero, new Vector2(-40, -40));
        // Stretching over 400×600 with -40 leaves 360×560 units, or 180×280 pixels around the
        // centre (270, 480).
        Assert.Equal(new Rect(-180, -280, 360, 560), inner.Rect);
        Assert.Equal(new Rect(180, 340, 180, 280), inner.ScreenRect);

        // A popup's scale tween shrinks everything inside around the panel's pivot.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(225, 410, 90, 140), inner.ScreenRect);

        // Transform local position adds to the layout, so position tweens slide interface nodes.
        panel.Transform.LocalPosition = new Vector3(100, 0, 0);
        // 100 units are 50 pixels, so x goes from 225 to 275. The panel's own scale of 0.5 does
        // not shrink its own offset.
        Assert.Equal(275f, inner.ScreenRect.X, 3);
    }

    [Fact]
    public void ScreenPointToLocalPointFindsCentreAndCorners()
    {
        using var ui = new UiFixture();
        // The offset of 100 units puts the node's centre 50 pixels right of the window's, at x
        // 320. The camera argument is null because this canvas does not draw through one.
        var rt = UiFixture.Node("n", ui.Canvas.Transform, Half, Half, Half, new Vector2(100, 0), new Vector2(200, 100));

        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(320, 480), null, out var centre));
        Assert.Equal(Vector2.Zero, centre);
        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(270, 455), null, out var corner));
        Assert.Equal(new Vector2(-100, -50), corner);

        // Rotated a quarter turn: screen right is the node's down.
        rt.Transform.LocalRotation = 90f;
        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(330, 480), null, out var turned));
        // The point is 10 pixels, or 20 units, to the right of the centre, which the rotation
        // turns into -20 on the local y axis.
        Assert.Equal(0f, turned.X, 3);
        Assert.Equal(-20f, turned.Y, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    public void ScreenPointToLocalPointFailsOnAFlatScale(float sx, float sy)
    {
        using var ui = new UiFixture();
        var parent = UiFixture.Node("p", ui.Canvas.Transform, Half, Half, Half, Zero, new Vector2(200, 200));
        var rt = UiFixture.Node("n", parent.Transform, Half, Half, Half, Zero, new Vector2(100, 100));
        // The zero sits on the parent, so the scale built up along the whole chain has to be
        // checked. One flat axis is enough: the mapping then has no inverse and the call reports
        // failure.
        parent.Transform.LocalScale = new Vector3(sx, sy, 1);
        Assert.False(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(270, 480), null, out _));
    }

    [Fact]
    public void ScreenPointToLocalPointFailsOffCanvas()
    {
        using var ui = new UiFixture();
        // This node has no canvas above it, so there is no scale to convert with.
        var loose = new GameObject("loose").AddComponent<RectTransform>();
        Assert.False(RectTransform.ScreenPointToLocalPointInRectangle(loose, new Vector2(10, 10), null, out _));
    }

    [Fact]
    public void CameraModeCanvasMapsThroughItsCamera()
    {
        using var ui = new UiFixture();
        var camObj = new GameObject("cam") { Tag = "MainCamera" };
        // The position away from the origin would shift the result if the camera's place in the
        // world entered the mapping.
        camObj.Transform.LocalPosition = new Vector3(3, -2, -10);
        var cam = camObj.AddComponent<Camera>();
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = cam;
        var rt = UiFixture.Node("n", ui.Canvas.Transform, Zero, Zero, Zero, new Vector2(100, 200), new Vector2(100, 100));

        // The camera fills the window, so the canvas stays put on screen wherever the camera looks.
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 4);
        // The node starts at (50, 100) pixels and is 50 pixels square. The point lies 25 pixels
        // inside on both axes, which is 50 units from the bottom-left pivot; y 200, tried below,
        // is past its top edge at 150.
        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(75, 125), cam, out var local));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);
        Assert.True(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(75, 125), cam));
        Assert.False(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(75, 200), cam));
    }
}
