/*
 * Checks which renderers the world pass draws, in what order, and at what cost in memory. Most
 * scenes give each sprite its own image through NewSprite, so a quad in the draw list can be
 * traced back to its renderer by comparing images. The tests step a whole host frame, except the
 * allocation test, which calls a pipeline directly to measure collection alone.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

public class WorldRendererTests
{
    [Fact]
    public void DrawsBySortingOrderThenCreationOrderIgnoringZ()
    {
        using var f = new RenderFixture();
        // The z values are scattered on purpose: a sort by depth, in either direction, would not
        // give the order expected below.
        var a = RenderFixture.Place(RenderFixture.NewSprite(4, 4), new Vector3(0, 0, -5f), order: 5);
        var b = RenderFixture.Place(RenderFixture.NewSprite(4, 4), new Vector3(0, 0, 9f), order: -1);
        var c = RenderFixture.Place(RenderFixture.NewSprite(4, 4), new Vector3(0, 0, 0f), order: 5);
        var d = RenderFixture.Place(RenderFixture.NewSprite(4, 4), new Vector3(0, 0, 3f), order: 0);
        var text = new GameObject("label").AddComponent(new WorldText { Text = "hi", SortingOrder = 1 });

        // Re-enabling moves a renderer within the registry; the draw order must not change.
        a.Enabled = false;
        a.Enabled = true;
        f.Host.Step();

        var order = f.List.Items.ToArray().Select(cmd => cmd.Kind == DrawKind.Text ? "text" : cmd.Image == a.Sprite!.Image ? "a" : cmd.Image == b.Sprite!.Image ? "b" : cmd.Image == c.Sprite!.Image ? "c" : cmd.Image == d.Sprite!.Image ? "d" : "?");
        // Sorting orders are b -1, d 0, text 1, then a and c at 5. That tie falls to a, which was
        // created first.
        Assert.Equal(["b", "d", "text", "a", "c"], order);
        Assert.Equal(f.Camera.BackgroundColor, f.List.ClearColor);
        Assert.True(text.IsActiveAndEnabled);
    }

    [Fact]
    public void SkipsDisabledInactiveAndForeignRenderers()
    {
        Sprite stale;
        using (var old = new RenderFixture())
        {
            stale = RenderFixture.Place(RenderFixture.NewSprite(4, 4), Vector3.Zero).Sprite!;
            old.Host.Step();
            Assert.Single(old.Quads());
        }

        // The old engine's renderer is still enabled but belongs to no running scene.
        using var f = new RenderFixture();
        var shown = RenderFixture.Place(RenderFixture.NewSprite(4, 4), Vector3.Zero);
        RenderFixture.Place(RenderFixture.NewSprite(4, 4), Vector3.Zero).Enabled = false;
        var hidden = RenderFixture.Place(RenderFixture.NewSprite(4, 4), Vector3.Zero);
        var parent = new GameObject("parent");
        // The child's own active flag is never touched; it has to disappear because its parent is
        // inactive.
        hidden.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // This one is enabled and active but has zero alpha, and it must not produce a quad
        // either.
        RenderFixture.Place(RenderFixture.NewSprite(4, 4), Vector3.Zero).Color = Color.White.WithAlpha(0f);

        f.Host.Step();
        var quad = Assert.Single(f.Quads());
        Assert.Same(shown.Sprite!.Image, quad.Image);
        Assert.NotSame(stale.Image, quad.Image);
    }

    [Fact]
    public void DrawsNothingWithoutAMainCamera()
    {
        using var f = new RenderFixture();
        RenderFixture.Place(RenderFixture.NewSprite(4, 4), Vector3.Zero);
        // Only the tag changes. The camera stays enabled, and the sprite is still ready to be
        // drawn.
        f.Camera.GameObject.Tag = "Untagged";
        f.Host.Step();
        Assert.Equal(0, f.List.Count);

        // The tag is read when the camera is looked up, not only when it was enabled.
        f.Camera.GameObject.Tag = "MainCamera";
        f.Host.Step();
        Assert.Single(f.Quads());
    }

    [Fact]
    public void CollectingAWarmFrameAllocatesNothing()
    {
        using var f = new RenderFixture();
        for (var i = 0; i < 200; i++)
        {
            var r = RenderFixture.Place(RenderFixture.NewSprite(8, 8, new SliceBorder(2, 2, 2, 2)), new Vector3(i * 0.01f, 0, 0), order: i % 7);
            r.DrawMode = i % 2 == 0 ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
            r.Size = new Vector2(1f, 0.5f);
        }

        new GameObject("t").AddComponent(new WorldText { Text = "score" });
        var pipeline = RenderPipeline.CreateDefault();
        // Two passes warm things up, so that buffers have grown and first-use work is done before
        // the measurement.
        pipeline.Collect(f.List);
        pipeline.Collect(f.List);

        // The count covers the current thread only, so tests running on other threads cannot
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        pipeline.Collect(f.List);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Half of the 200 sprites are sliced into 9 quads and half are a single quad; with the
        // text that makes 900 + 100 + 1 = 1001 commands.
        Assert.Equal((100 * 9) + 100 + 1, f.List.Count);
    }
}
