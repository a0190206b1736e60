/*
 * Checks where sprites and world text end up on screen, corner by corner. Each drawing test places
 * an object in a RenderFixture, steps the host and compares the resulting commands with positions
 * worked out by hand in world units. ExpectedScreen turns those into the list's y-down pixels
 * through the camera's own mapping, which the round-trip test checks separately. Quad corners run
 * P0 top left, P1 top right, P2 bottom right, P3 bottom left as seen in the source image, and keep
 * those names when the sprite is turned or flipped.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

public class SpriteGeometryTests
{
    [Theory]
    [InlineData(540, 960, 4.8f, 0f, 0f)]
    [InlineData(1080, 1920, 4.8f, 2.5f, -1.25f)]
    [InlineData(800, 600, 3f, -7f, 4f)]
    public void CameraWorldAndScreenRoundTrip(int w, int h, float size, float camX, float camY)
    {
        using var f = new RenderFixture(w, h);
        f.Camera.OrthographicSize = size;
        f.Camera.Transform.Position = new Vector3(camX, camY, -10f);

        var world = new Vector3(camX + 1.3f, camY - 0.7f, 0f);
        var screen = f.Camera.WorldToScreenPoint(world);
        var back = f.Camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);

        // The camera's own position sits in the middle of the screen.
        var centre = f.Camera.WorldToScreenPoint(new Vector3(camX, camY, 0f));
        Assert.Equal(w / 2f, centre.X, 3);
        Assert.Equal(h / 2f, centre.Y, 3);
        // OrthographicSize is half the visible height: 960 pixels over 2 * 4.8 units gives 100
        // pixels per unit, and 1920 over the same height gives 200.
        Assert.Equal(h / (2f * size), f.Camera.PixelsPerWorldUnit, 3);
    }

    [Fact]
    public void RotatedScaledSpriteCornersFollowTheTransform()
    {
        using var f = new RenderFixture();

        // 100 x 50 px = 1 x 0.5 units, pivot at the left quarter.
        var sprite = RenderFixture.NewSprite(100, 50, pivot: new Vector2(0.25f, 0.5f));
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 0f);
        parent.Transform.Rotation = 30f;
        var r = RenderFixture.Place(sprite, Vector3.Zero);
        r.Transform.SetParent(parent.Transform, worldPositionStays: false);
        r.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        // Adds to the parent's 30 degrees for a total of 90, which lets the expected corners be
        // written without sines.
        r.Transform.LocalRotation = 60f;
        r.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        f.Host.Step();

        // World corner = centre + R(90°) * (scale * (corner - pivot)), the sprite's centre being at parent + R(30°) * (0.5, 0).
        var origin = new Vector2(1f, 2f) + (0.5f * new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f)));
        // Takes a corner relative to the pivot, scales it and turns it a quarter left, which maps
        // (x, y) to (-y, x). The top-left corner (-0.25, 0.25) scales to (-0.5, 0.75), turns to
        // (-0.75, -0.5) and lands near (0.683, 1.75), with the origin at about (1.433, 2.25).
        Vector2 World(float lx, float ly)
        {
            var sx = lx * 2f;
            var sy = ly * 3f;
            return origin + new Vector2(-sy, sx);
        }

        var q = Assert.Single(f.Quads());
        AssertNear(f.ExpectedScreen(World(-0.25f, 0.25f)), q.P0);
        AssertNear(f.ExpectedScreen(World(0.75f, 0.25f)), q.P1);
        AssertNear(f.ExpectedScreen(World(0.75f, -0.25f)), q.P2);
        AssertNear(f.ExpectedScreen(World(-0.25f, -0.25f)), q.P3);
        // The transform moves only the corners; the source rectangle remains the whole image in
        // its own pixels.
        Assert.Equal((0f, 0f, 100f, 50f), (q.SrcX, q.SrcY, q.SrcW, q.SrcH));
    }

    [Fact]
    public void FlipsMirrorAroundThePivot()
    {
        using var f = new RenderFixture();
        // With the pivot at the lower left, the 1 x 0.5 sprite reaches from (1, 1) to (2, 1.5)
        // before it is flipped.
        var r = RenderFixture.Place(RenderFixture.NewSprite(100, 50, pivot: new Vector2(0f, 0f)), new Vector3(1f, 1f, 0f));
        f.Host.Step();
        var plain = Assert.Single(f.Quads());

        r.FlipX = true;
        r.FlipY = true;
        f.Host.Step();
        var flipped = Assert.Single(f.Quads());

        // Mirrored through the pivot at (1, 1): the source's top edge now runs below it, right to left.
        AssertNear(f.ExpectedScreen(new Vector2(1f, 1f)), plain.P3);
        AssertNear(f.ExpectedScreen(new Vector2(1f, 1f)), flipped.P3);
        AssertNear(f.ExpectedScreen(new Vector2(1f, 0.5f)), flipped.P0);
        AssertNear(f.ExpectedScreen(new Vector2(0f, 0.5f)), flipped.P1);
        AssertNear(f.ExpectedScreen(new Vector2(2f, 1.5f)), plain.P1);
    }

    [Fact]
    public void RenderPositionSourceOverridesTheTransform()
    {
        using var f = new RenderFixture();
        var r = RenderFixture.Place(RenderFixture.NewSprite(100, 100), new Vector3(-2f, -2f, 0f));
        // The transform stays at (-2, -2), so a quad centred on (1.5, 0.5) can only come from this
        // pose.
        r.GameObject.AddComponent(new FixedPose { RenderPosition = new Vector3(1.5f, 0.5f, 0f), RenderRotation = 90f });
        f.Host.Step();

        var q = Assert.Single(f.Quads());
        AssertNear(f.ExpectedScreen(new Vector2(1.5f, 0.5f)), (q.P0 + q.P2) / 2f);

        // Turned a quarter left: the source's top-left corner is now at the lower left.
        AssertNear(f.ExpectedScreen(new Vector2(1f, 0f)), q.P0);
    }

    [Fact]
    public void InterpolatorDrawsBetweenTheLastTwoSteps()
    {
        using var f = new RenderFixture();
        var go = new GameObject("ball");
        var smooth = go.AddComponent<FixedStepInterpolator>();
        go.AddComponent<StepMover>();
        var r = go.AddComponent(new SpriteRenderer { Sprite = RenderFixture.NewSprite(10, 10) });

        // The first frame is shorter than a step; from then on every frame follows one.
        f.Host.Step(2);

        // 1/60 s frames against 0.02 s steps leave a different fraction between steps each frame.
        var seen = new HashSet<float>();
        for (var i = 0; i < 6; i++)
        {
            f.Host.Step();
            var alpha = f.Host.Engine.FixedAlpha;
            var x = go.Transform.Position.X;
            // StepMover adds 1 per fixed step, so the previous position is x - 1 and the blend is
            // x - 1 + alpha. With x at 2 and alpha at 0.5, the ball is drawn at 1.5.
            Assert.Equal(x - 1f + alpha, smooth.RenderPosition.X, 4);
            var q = Assert.Single(f.Quads());
            Assert.Equal(f.ExpectedScreen(new Vector2(smooth.RenderPosition.X, 0f)).X, (q.P0.X + q.P2.X) / 2f, 2);
            // Collects the distinct fractions, because the check above would prove little if each
            // frame fell at the same point between steps.
            seen.Add(MathF.Round(alpha, 3));
        }

        Assert.True(seen.Count > 1, "frames should land at different points between steps");

        go.Transform.Position = new Vector3(50f, 0f, 0f);
        // Drops the previous position after a jump. Without it the ball would be drawn sliding
        // from its old place towards 50.
        smooth.Snap();
        Assert.Equal(50f, smooth.RenderPosition.X, 4);
        Assert.True(r.IsActiveAndEnabled);
    }

    /// <summary>
    /// The borders are 20 pixels each. A 300 x 100 box leaves a 260 x 60 middle and needs 9 cells.
    /// A 30 x 30 box cannot hold 20 + 20, so the borders shrink to 15, the middles vanish and 4
    /// corners remain. At 30 x 100 only the width shrinks, which gives 2 columns by 3 rows, 6
    /// cells.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 9, 20f, 260f, 20f, 60f)]
    [InlineData(0.3f, 0.3f, 4, 15f, 0f, 15f, 0f)]
    [InlineData(0.3f, 1f, 6, 15f, 0f, 20f, 60f)]
    public void SlicedSpriteKeepsBordersAtNativeSize(float w, float h, int cells, float cornerW, float middleW, float cornerH, float middleH)
    {
        using var f = new RenderFixture();
        var r = RenderFixture.Place(RenderFixture.NewSprite(60, 60, new SliceBorder(20, 20, 20, 20)), new Vector3(0.5f, -1f, 0f));
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(w, h);
        f.Host.Step();

        var quads = f.Quads();
        Assert.Equal(cells, quads.Count);

        // Cells tile the box exactly: the outline of the union is the requested size.
        var minX = quads.Min(q => q.P0.X);
        var maxX = quads.Max(q => q.P1.X);
        var minY = quads.Min(q => q.P0.Y);
        var maxY = quads.Max(q => q.P3.Y);
        Assert.Equal(w * 100f, maxX - minX, 2);
        Assert.Equal(h * 100f, maxY - minY, 2);
        AssertNear(f.ExpectedScreen(new Vector2(0.5f, -1f)), new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f));

        // Exact comparison of floats works here because minX and minY were picked from these same
        // corner values.
        var topLeft = quads.Single(q => q.P0.X == minX && q.P0.Y == minY);
        Assert.Equal(cornerW, topLeft.P1.X - topLeft.P0.X, 2);
        Assert.Equal(cornerH, topLeft.P3.Y - topLeft.P0.Y, 2);
        // The source corner stays 20 x 20 even where it is drawn 15 wide: the border is squeezed,
        // not cropped.
        Assert.Equal((0f, 0f, 20f, 20f), (topLeft.SrcX, topLeft.SrcY, topLeft.SrcW, topLeft.SrcH));
        if (middleW > 0f)
        {
            // The top middle cell is the one in the first row that touches neither side of the
            // box.
            var top = quads.Single(q => q.P0.Y == minY && q.P0.X > minX && q.P1.X < maxX);
            Assert.Equal(middleW, top.P1.X - top.P0.X, 2);
            Assert.Equal((20f, 0f, 20f, 20f), (top.SrcX, top.SrcY, top.SrcW, top.SrcH));
        }

        if (middleH > 0f)
        {
            var left = quads.Single(q => q.P0.X == minX && q.P0.Y > minY && q.P3.Y < maxY);
            Assert.Equal(middleH, left.P3.Y - left.P0.Y, 2);
            Assert.Equal((0f, 20f, 20f, 20f), (left.SrcX, left.SrcY, left.SrcW, left.SrcH));
        }
    }

    [Fact]
    public void WorldTextIsSizedAndPlacedInScreenPixels()
    {
        using var f = new RenderFixture();
        var go = new GameObject("title");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        go.AddComponent(new WorldText { Text = "Par 3", FontSize = 0.4f, BoxSize = new Vector2(3f, 1f), Alignment = TextAlign.UpperLeft, Color = Color.Red });
        f.Host.Step();

        var t = Assert.Single(f.List.Items.ToArray());
        Assert.Equal(DrawKind.Text, t.Kind);
        // 0.4 units times a scale of 2 times 100 pixels per unit gives 80.
        Assert.Equal(80f, t.FontSize, 3);
        var centre = f.ExpectedScreen(new Vector2(1f, 2f));
        // The box holds left, top, width and height. 3 x 1 units at scale 2 become 600 x 200
        // pixels centred on the object, so the left edge lies 300 before the centre and the top
        // 100 above it.
        Assert.True(Vector4.Distance(new Vector4(centre.X - 300f, centre.Y - 100f, 600f, 200f), t.Box) < 0.01f, $"box {t.Box}");
        Assert.Equal(TextAlign.UpperLeft, t.Align);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The tolerance is a hundredth of a pixel, which takes in float rounding but no visible
        // shift.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    private sealed class FixedPose : Component, IRenderPositionSource
    {
        public Vector3 RenderPosition { get; set; }

        public float? RenderRotation { get; set; }
    }

    private sealed class StepMover : Component
    {
        /// <summary>
        /// Moves exactly one unit per fixed step, so the distance between the last two steps is
        /// known to the interpolator test.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(1f, 0f, 0f);
    }
}
