/*
 * Checks the draw commands that the canvas pass produces for images, labels and masks. Each test
 * builds a small tree through UiFixture, collects the commands into a DrawList and compares their
 * geometry, tint and order; no pixels are rendered. The pass is looked up on the current engine,
 * so the fixture has to exist before Collect is called. Expected positions are window pixels with
 * y counted from the top, whereas canvas offsets count upwards in units of half a pixel.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.UI;

public sealed class CanvasDrawPassTests
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>
    /// A fresh list per call means the result holds just the tree's present state, so a test can
    /// change a node and collect again without a Step.
    /// </summary>
    private static DrawList Collect()
    {
        var list = new DrawList();
        Pass.Collect(list);
        return list;
    }

    private static CanvasDrawPass Pass => Engine.Current.Render.Find<CanvasDrawPass>()!;

    [Fact]
    public void CanvasesJoinTheMainPipelineAtTheirOrder()
    {
        using var ui = new UiFixture();
        var pass = Assert.Single(ui.Host.Engine.Render.Passes.OfType<CanvasDrawPass>());
        Assert.Equal(RenderPipeline.CanvasOrder, pass.Order);
        // The list is compared in sequence, so this also fixes the order of the passes: world,
        // then canvases, then overlay.
        Assert.Equal([RenderPipeline.WorldOrder, RenderPipeline.CanvasOrder, RenderPipeline.OverlayOrder], ui.Host.Engine.Render.Passes.Select(p => p.Order));
    }

    [Fact]
    public void ImageQuadHasTopLeftScreenCornersAndFollowsScaleAndRotation()
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box("img", ui.Canvas.Transform, new Vector2(0, 200), new Vector2(200, 100));
        img.Color = Color.Red;

        var q = Collect().Items[0];
        Assert.Equal(DrawKind.Quad, q.Kind);
        Assert.Same(Image.White, q.Image);
        Assert.Equal(Color.Red, q.Tint);

        // Centre at (270, 580) from the bottom is y 380 from the top; 100×50 pixels.
        Assert.Equal(new Vector2(220, 355), q.P0);
        Assert.Equal(new Vector2(320, 405), q.P2);

        // The centre stays at (270, 380). Doubling gives 200×100 pixels, and the quarter turn
        // makes that 100 wide and 200 high: x 220 to 320, y 280 to 480.
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        img.Transform.LocalRotation = 90f;
        q = Collect().Items[0];

        // A quarter turn anticlockwise: the top-left corner ends up bottom-left on screen.
        Assert.Equal(220f, q.P0.X, 3);
        Assert.Equal(480f, q.P0.Y, 3);
        Assert.Equal(320f, q.P2.X, 3);
        Assert.Equal(280f, q.P2.Y, 3);
    }

    [Fact]
    public void TreeDrawsInHierarchyOrderAndCanvasesBySortingOrder()
    {
        using var ui = new UiFixture();
        // Created before the other boxes but with sorting order 5, so its blue box must still come
        // last in the list.
        var top = UiFixture.MakeCanvas("top", 5);
        UiFixture.Box("onTop", top.Transform, Vector2.Zero, new Vector2(10, 10)).Color = new Color(0, 0, 1);
        var parent = UiFixture.Box("parent", ui.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        parent.Color = new Color(1, 0, 0);
        UiFixture.Box("first", parent.Transform, Vector2.Zero, new Vector2(10, 10)).Color = new Color(0, 1, 0);
        UiFixture.Box("second", parent.Transform, Vector2.Zero, new Vector2(10, 10)).Color = new Color(0, 0.5f, 0);
        var hidden = UiFixture.Box("hidden", parent.Transform, Vector2.Zero, new Vector2(10, 10));
        // An inactive object yields no command, which is why four tints are expected from five
        // boxes.
        hidden.GameObject.SetActive(false);

        // Tints serve as names here: every visible box has its own colour, so the sequence of
        // colours is the drawing order.
        var tints = Collect().Items.ToArray().Select(c => c.Tint).ToArray();
        Assert.Equal([new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0.5f, 0), new Color(0, 0, 1)], tints);
    }

    [Fact]
    public void SlicedImageDrawsNineCellsWithBordersInCanvasUnits()
    {
        using var ui = new UiFixture();
        // Borders of 20 on a 60×60 sprite cut it into nine cells of 20×20 pixels.
        var sprite = new Sprite("panel", new PixelImage(60, 60), new SliceBorder(20, 20, 20, 20));
        var img = UiFixture.Box("panel", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;

        var quads = Collect().Items.ToArray();
        Assert.Equal(9, quads.Length);

        // Bottom-left cell: 20 units of border are 10 pixels on screen, from the sprite's bottom rows.
        var corner = quads[0];
        // The panel is 200×100 pixels around (270, 480), so its bottom-left corner is at (170,
        // 530). Source rows count from the top, which puts the bottom cell at row 60 - 20 = 40.
        Assert.Equal(new Vector2(170, 530), corner.P3);
        Assert.Equal(new Vector2(180, 520), corner.P1);
        Assert.Equal((0f, 40f, 20f, 20f), (corner.SrcX, corner.SrcY, corner.SrcW, corner.SrcH));

        // Twice the multiplier halves the border size.
        img.PixelsPerUnitMultiplier = 2f;
        // A border of 20 / 2 = 10 units is 5 pixels, so the inner corner moves from (180, 520) to
        // (175, 525).
        Assert.Equal(new Vector2(175, 525), Collect().Items[0].P1);
    }

    [Fact]
    public void SetNativeSizeUsesOneUnitPerSpritePixel()
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box("icon", ui.Canvas.Transform, Vector2.Zero, new Vector2(5, 5));
        // Separate anchors make the rect depend on its parent's size. The native size must come
        // out as 64×32 even so, centred on the pivot.
        img.RectTransform.AnchorMax = Vector2.One;
        img.Sprite = new Sprite("icon", new PixelImage(64, 32));
        img.SetNativeSize();
        Assert.Equal(new Rect(-32, -16, 64, 32), img.RectTransform.Rect);
    }

    [Fact]
    public void FilledImageDrawsPartOfTheRectAndSprite()
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box("bar", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 40));
        img.Sprite = new Sprite("bar", new PixelImage(100, 10));
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;

        var q = Collect().Items[0];
        // The full bar is 100 pixels wide and its sprite has 100 columns, so a quarter is 25 of
        // both: the sprite is cropped, not squeezed.
        Assert.Equal(25f, q.P1.X - q.P0.X, 3);
        Assert.Equal(25f, q.SrcW, 3);

        img.FillAmount = 0f;
        // An empty fill gives no command at all, rather than a quad of zero width.
        Assert.Equal(0, Collect().Count);
    }

    [Fact]
    public void LabelBoxAndFontSizeScaleWithTheCanvasAndNode()
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Node("title", ui.Canvas.Transform, Half, Half, Half, Vector2.Zero, new Vector2(400, 100));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = "Hole 1\nPar 3";
        label.FontSize = 60;
        label.Alignment = TextAlign.UpperLeft;
        Assert.False(label.RaycastTarget);

        var t = Collect().Items[0];
        Assert.Equal(DrawKind.Text, t.Kind);
        Assert.Equal("Hole 1\nPar 3", t.Text);
        Assert.Equal(30f, t.FontSize, 3);
        // 400×100 units are 200×50 pixels; centred on (270, 480), the box starts at (170, 455).
        Assert.Equal(new Vector4(170, 455, 200, 50), t.Box);

        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(60f, Collect().Items[0].FontSize, 3);

        rt.Transform.LocalScale = Vector3.Zero;
        // A node scaled to zero is left out, so no text of size zero reaches the list.
        Assert.Equal(0, Collect().Count);
    }

    [Fact]
    public void RectMaskClipsItsSubtree()
    {
        using var ui = new UiFixture();
        var viewport = UiFixture.Node("viewport", ui.Canvas.Transform, Half, Half, Half, Vector2.Zero, new Vector2(200, 100));
        viewport.GameObject.AddComponent<RectMask>();
        UiFixture.Box("row", viewport.Transform, Vector2.Zero, new Vector2(200, 400));
        UiFixture.Box("outside", ui.Canvas.Transform, Vector2.Zero, new Vector2(10, 10));

        var kinds = Collect().Items.ToArray().Select(c => c.Kind).ToArray();
        // The viewport has no graphic of its own, so the first quad is the row. The clip must be
        // popped before the sibling is drawn, or "outside" would be cut as well.
        Assert.Equal([DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.Quad], kinds);
        Assert.Equal(new Vector4(220, 455, 100, 50), Collect().Items[0].Box);
    }

    [Fact]
    public void StableLayoutDrawsWithoutAllocating()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box("panel", ui.Canvas.Transform, Vector2.Zero, new Vector2(600, 800));
        panel.GameObject.AddComponent<RectMask>();
        for (var i = 0; i < 20; i++)
        {
            var b = UiFixture.Box($"b{i}", panel.Transform, new Vector2(0, i * 30), new Vector2(200, 20));
            b.GameObject.AddComponent<Label>().Text = "Play";
        }

        var list = new DrawList();
        var pass = Pass;
        // This warm-up run lets the list grow and one-time work finish before the counter is read.
        // Raycast gets no such run here, so its first call in the loop is measured too.
        pass.Collect(list);
        list.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            list.Clear();
            pass.Collect(list);
            ui.Events.Raycast(new Vector2(270, 480));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two clip commands, one panel and 20 boxes with a label each: 2 + 1 + 40 = 43. Boxes from
        // i = 14 on lie above the mask's top edge and are still counted, so clipped items are not
        // dropped from the list.
        Assert.Equal(43, list.Count);
    }
}
