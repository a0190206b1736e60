/*
 * Builds a small course from code-drawn sprites, then leaves it to components to keep it moving.
 * Build places the camera, turf, walls, hole, ball and title, passing finished images to small
 * helpers that wrap them in objects. Each fixed step DemoBallMotion moves and turns the ball, a
 * FixedStepInterpolator supplies the position it is drawn at, and DemoFollow puts the shadow
 * there. The walls are pictures only: the ball's path is a formula that happens to stay clear of
 * them.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// A stand-in course that shows the world renderer working: turf, walls with soft shadows, a
/// rolling ball, the hole and its flag. Art is drawn at twice the screen's density and scaled
/// down, so it stays sharp in full screen.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Image sizes are multiplied by this and object scales divided by it, so changing it alters
    /// sharpness and not world size. A step that uses only one half of the pair changes size with
    /// it.
    /// </summary>
    private const float ArtScale = 2f;

    private static readonly Color Turf = Color.FromBytes(138, 208, 102);
    private static readonly Color TurfEdge = Color.FromBytes(104, 176, 82);
    private static readonly Color Wall = Color.FromBytes(255, 246, 226);
    private static readonly Color WallEdge = Color.FromBytes(232, 214, 184);

    /// <summary>
    /// What covers what is set by sorting order, not by the order of these calls: turf -100,
    /// stripes -90, hole -50, pole shadow -40, wall shadows -20, walls 0, ball shadow 10, ball 20,
    /// pole 30, flag 31, title 99 and 100.
    /// </summary>
    public static void Build()
    {
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        // The size is half the view's height, so y runs from -4.8 to 4.8 and leaves room for the
        // title above the top wall at 3.3.
        camObj.AddComponent(new Camera { OrthographicSize = 4.8f, BackgroundColor = TurfEdge });

        // This spans x -2.3 to 2.3 and y -3.9 to 3.3, the centre lines of the four outer walls,
        // which therefore hide its edges. Move one and the other must follow.
        BuildTurf(new Vector2(0f, -0.3f), new Vector2(4.6f, 7.2f));
        BuildWalls();
        BuildHole(new Vector2(-0.8f, 1.9f));
        BuildBall();

        var title = Text("Title", "PocketPutt", new Vector2(0f, 4.15f), 0.62f, Color.White, 100);
        title.GameObject.AddComponent(new DemoOverlay());
        Text("Title Shadow", "PocketPutt", new Vector2(0.03f, 4.1f), 0.62f, Color.FromBytes(40, 90, 40, 90), 99);
    }

    private static void BuildTurf(Vector2 centre, Vector2 size)
    {
        var turf = Art.SlicedRoundedRect("turf", 24f * ArtScale, Turf);
        Sliced("Turf", turf, centre, size, Color.White, -100);

        // Mown stripes: a faint lighter band every other 0.6 units.
        var white = Art.Solid(4, 4, Color.White).ToSprite("white");
        var stripes = (int)(size.Y / 0.6f);
        // Stepping by two leaves plain turf between bands. With a height of 7.2, i runs 0, 2 up to
        // 10: six bands, centred from y -3.6 to 2.4.
        for (var i = 0; i < stripes; i += 2)
        {
            var y = centre.Y - (size.Y / 2f) + (0.6f * i) + 0.3f;
            Sliced($"Stripe {i}", white, new Vector2(centre.X, y), new Vector2(size.X - 0.1f, 0.6f), Color.White.WithAlpha(0.09f), -90);
        }
    }

    private static void BuildWalls()
    {
        var wall = Art.SlicedRoundedRect("wall", 12f * ArtScale, Wall, WallEdge, 3f * ArtScale);
        var shadow = Art.SlicedShadow("wall shadow", 12f * ArtScale, 9f * ArtScale, 0.32f);
        (Vector2 Centre, Vector2 Size)[] walls =
        [
            (new Vector2(0f, 3.3f), new Vector2(4.84f, 0.24f)),
            (new Vector2(0f, -3.9f), new Vector2(4.84f, 0.24f)),
            (new Vector2(-2.3f, -0.3f), new Vector2(0.24f, 7.44f)),
            (new Vector2(2.3f, -0.3f), new Vector2(0.24f, 7.44f)),
            (new Vector2(0.9f, 0.6f), new Vector2(1.8f, 0.24f)),
            (new Vector2(-1.0f, -1.2f), new Vector2(1.5f, 0.24f)),
        ];

        // The shadow image pads the box by its blur, so it is drawn that much larger.
        var pad = 2f * MathF.Ceiling(9f * ArtScale) / Units.PixelsPerUnit / ArtScale;
        foreach (var (c, s) in walls)
        {
            // Sized double and then scaled by half, so the box comes out at s plus pad while the
            // sliced corners and blur shrink to their intended size. Scaling s alone would leave
            // the corners twice as large.
            var sh = Sliced("Wall Shadow", shadow, c + new Vector2(0.05f, -0.09f), (s + new Vector2(pad)) * ArtScale, Color.White, -20);
            sh.Transform.LocalScale = new Vector3(1f / ArtScale, 1f / ArtScale, 1f);
            var w = Sliced("Wall", wall, c, s * ArtScale, Color.White, 0);
            w.Transform.LocalScale = new Vector3(1f / ArtScale, 1f / ArtScale, 1f);
        }
    }

    private static void BuildHole(Vector2 at)
    {
        // The hole is 80 pixels across: a pale rim of radius 39, then a dark disc of radius 32
        // that leaves a ring 7 wide.
        var d = (int)(40 * ArtScale);
        var hole = new PixelImage(d, d);
        var c = new Vector2(d / 2f);
        Art.DrawCircle(hole, c, (d / 2f) - 1f, Color.FromBytes(236, 250, 226));
        Art.DrawCircle(hole, c, (d / 2f) - (4f * ArtScale), Color.FromBytes(34, 48, 36));

        // The far lip is lit, the near wall falls into shade.
        Art.DrawCircle(hole, c + new Vector2(0f, 4f * ArtScale), (d / 2f) - (6f * ArtScale), Color.FromBytes(14, 22, 16), ArtBlend.Atop, 6f * ArtScale);
        Sprite(Art.ToSprite(hole, "hole"), at, 1f / ArtScale, -50);

        var pole = Art.Capsule((int)(6 * ArtScale), (int)(120 * ArtScale), Color.FromBytes(250, 250, 250), Color.FromBytes(200, 200, 200), 1f * ArtScale);
        // The pivot sits close to the pole's foot, so placing the sprite at the hole stands the
        // pole in it.
        var poleSprite = new Sprite("pole", pole, pivot: new Vector2(0.5f, 0.02f));
        Sprite(poleSprite, at, 1f / ArtScale, 30);

        var poleShadow = Art.Capsule((int)(8 * ArtScale), (int)(120 * ArtScale), Color.Black.WithAlpha(0.22f));
        var ps = Sprite(new Sprite("pole shadow", poleShadow, pivot: new Vector2(0.5f, 0.02f)), at, 1f / ArtScale, -40);
        ps.Transform.Rotation = -128f;
        // Replaces the scale passed to the helper: half the width and 45 per cent of the length.
        // The pivot near the foot keeps the turned shadow joined to the pole.
        ps.Transform.LocalScale = new Vector3(0.5f / ArtScale, 0.45f / ArtScale, 1f);

        var fw = 56f * ArtScale;
        var fh = 38f * ArtScale;
        var flag = Art.Polygon((int)fw, (int)fh, [new Vector2(1f, 1f), new Vector2(fw - 1f, fh / 2f), new Vector2(1f, fh - 1f)], Color.FromBytes(232, 56, 60));
        // Covers only the triangle's lower half, from its middle line down, as a darker fold.
        Art.DrawPolygon(flag, [new Vector2(1f, fh / 2f), new Vector2(fw - 1f, fh / 2f), new Vector2(1f, fh - 1f)], Color.FromBytes(190, 30, 40), ArtBlend.Atop);
        // The pivot is the top left corner, so the flag hangs from a point 1.18 above the hole and
        // just right of the pole's middle.
        Sprite(new Sprite("flag", flag, pivot: new Vector2(0f, 1f)), at + new Vector2(0.02f, 1.18f), 1f / ArtScale, 31);
    }

    private static void BuildBall()
    {
        var d = (int)(28 * ArtScale);
        var ball = Art.Circle(d, Color.White, Color.FromBytes(206, 214, 222), 1.5f * ArtScale);
        var c = new Vector2(d / 2f);
        // The band runs the full width of the image; Atop blending keeps it within the circle
        // already drawn. The shade and shine come later so that they fall over the band and star
        // too.
        Art.DrawCapsule(ball, new Vector2(0f, c.Y), new Vector2(d, c.Y), 2.5f * ArtScale, Color.FromBytes(120, 180, 255), ArtBlend.Atop);
        Art.DrawStar(ball, c + new Vector2(0f, -6f * ArtScale), 5, 4f * ArtScale, 1.8f * ArtScale, Color.FromBytes(255, 200, 40), 0f, ArtBlend.Atop);

        // Shade the lower right and put a shine on the upper left.
        Art.DrawCircle(ball, c + new Vector2(5f, 6f) * ArtScale, d * 0.55f, Color.FromBytes(150, 160, 180, 70), ArtBlend.Atop, 10f * ArtScale);
        Art.DrawCircle(ball, c - new Vector2(4f, 5f) * ArtScale, 3f * ArtScale, Color.White.WithAlpha(0.9f), ArtBlend.Atop, 3f * ArtScale);

        var ballObj = new GameObject("Ball");
        ballObj.Transform.Position = new Vector3(0f, -2.8f, 0f);
        ballObj.Transform.LocalScale = new Vector3(1f / ArtScale, 1f / ArtScale, 1f);

        // The interpolator must record before the mover moves the ball in the same step.
        var smooth = ballObj.AddComponent<FixedStepInterpolator>();
        // Radius is the drawn one in world units, 14 unscaled pixels. If it differs from the
        // picture, the ball seems to slip.
        ballObj.AddComponent(new DemoBallMotion { Radius = d / 2f / ArtScale / Units.PixelsPerUnit });
        ballObj.AddComponent(new SpriteRenderer { Sprite = ball.ToSprite("ball"), SortingOrder = 20 });

        var shadowImg = Art.Shadow(d, d, d / 2f, 5f * ArtScale, 0.35f);
        // A separate object and not a child of the ball, since a child would turn with it and
        // swing its offset round.
        var shadow = new GameObject("Ball Shadow");
        shadow.Transform.LocalScale = ballObj.Transform.LocalScale;
        shadow.AddComponent(new DemoFollow { Target = smooth, Offset = new Vector2(0.04f, -0.06f) });
        shadow.AddComponent(new SpriteRenderer { Sprite = shadowImg.ToSprite("ball shadow"), SortingOrder = 10 });
    }

    private static SpriteRenderer Sprite(Sprite sprite, Vector2 at, float scale, int order)
    {
        var obj = new GameObject(sprite.Name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
    }

    private static SpriteRenderer Sliced(string name, Sprite sprite, Vector2 at, Vector2 size, Color tint, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        return obj.AddComponent(new SpriteRenderer { Sprite = sprite, DrawMode = SpriteDrawMode.Sliced, Size = size, Color = tint, SortingOrder = order });
    }

    private static WorldText Text(string name, string text, Vector2 at, float size, Color color, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        return obj.AddComponent(new WorldText { Text = text, FontSize = size, Color = color, SortingOrder = order });
    }
}

/// <summary>Rolls the demo ball round an oval in fixed steps, turning it as a rolling ball turns.</summary>
public sealed class DemoBallMotion : Component
{
    /// <summary>
    /// Angle along the path in radians, growing by 0.9 a second, so a lap takes about 7 seconds.
    /// </summary>
    private float _t;

    /// <summary>
    /// Divides the distance moved, so it must not be zero.
    /// </summary>
    public float Radius { get; set; } = 0.14f;

    protected override void FixedUpdate()
    {
        var before = Transform.Position;
        _t += Time.FixedDeltaTime * 0.9f;
        // The doubled angle in Y makes a figure of eight on its side: it starts near (1.5, -2.7),
        // crosses (0, -2.7) twice a lap and stays between y -3.25 and -2.15. The place depends on
        // _t alone, so the position set in BuildBall lasts only until the first step.
        Transform.Position = new Vector3(1.5f * MathF.Cos(_t), -2.7f + (0.55f * MathF.Sin(_t * 2f)), 0f);
        var moved = Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(Transform.Position.X, Transform.Position.Y));
        // Distance over radius is the rolling angle in radians, turned here into degrees: moving
        // 0.14 with a radius of 0.14 turns the ball about 57.3 degrees.
        Transform.Rotation -= moved / Radius * 180f / MathF.PI;
    }
}

/// <summary>Draws a shadow where its target is drawn, without turning with it.</summary>
public sealed class DemoFollow : Component, IRenderPositionSource
{
    public IRenderPositionSource? Target { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>
    /// Read from the target's smoothed position, so the shadow does not lag or jitter against the
    /// ball between fixed steps. With no target it is this object's own position plus the offset.
    /// </summary>
    public Vector3 RenderPosition => (Target?.RenderPosition ?? Transform.Position) + new Vector3(Offset, 0f);

    protected override void LateUpdate()
    {
        // Keeps the real transform with the target's unsmoothed one. Without a target nothing
        // moves, so the offset does not build up frame by frame.
        if (Target is Component c)
        {
            Transform.Position = c.Transform.Position + new Vector3(Offset, 0f);
        }
    }
}

/// <summary>A line of help text on the overlay, to show the immediate pass at work.</summary>
public sealed class DemoOverlay : Component, IImmediateGui
{
    public void OnGui(ImmediateGui gui) =>
        gui.Label(new Vector4(0f, Screen.Height - 44f, Screen.Width, 32f), "render demo  •  F11 full screen", 18f, Color.White.WithAlpha(0.8f), TextAlign.MiddleCenter);
}
