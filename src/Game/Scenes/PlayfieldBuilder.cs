using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>What <see cref="PlayfieldBuilder.Build"/> made, for the scene builder and for tests.</summary>
public sealed class Playfield
{
    public required Camera Camera { get; init; }

    public required InGameManager InGameManager { get; init; }

    public required BallShootManager BallShootManager { get; init; }

    public required BallStatus Ball { get; init; }

    public required Rigidbody2D BallBody { get; init; }

    public required SpriteRenderer Arrow { get; init; }

    public required GameObject NoShoot { get; init; }

    /// <summary>The holder of the touch panel, camera pad and pointer; first under the canvas.</summary>
    public required RectTransform Root { get; init; }

    public required TouchPanel TouchPanel { get; init; }

    public required TouchPad TouchPad { get; init; }

    /// <summary>Aims through the touch panel with keys and the gamepad.</summary>
    public required KeyAim KeyAim { get; init; }

    public required CameraMover CameraMover { get; init; }

    public required Transform CameraKnob { get; init; }

    public required ArrowShower ArrowShower { get; init; }

    public required RectTransform PointerHolder { get; init; }

    public required Image PointerArrow { get; init; }

    public required Label PointerDistance { get; init; }
}

/// <summary>
/// Builds the world half of the game scene: the camera, the attempt, the ball and its aim arrow,
/// and under the given canvas the touch panel with its pad, the camera pad and the target pointer.
/// </summary>
public static class PlayfieldBuilder
{
    public const float CameraSize = 12f;
    public const float BallRadius = 0.5f;
    public const int ArrowOrder = 15;

    private static readonly Lazy<Sprite> ArrowSprite = new(DrawArrow);
    private static readonly Lazy<Sprite> NoShootSprite = new(DrawNoShoot);
    private static readonly Lazy<Sprite> PadRing = new(() => Art.Ring(240, 10f, Color.White.WithAlpha(0.55f)).ToSprite("camera pad"));
    private static readonly Lazy<Sprite> PadBase = new(() => Art.Circle(240, Color.Black.WithAlpha(0.18f)).ToSprite("camera pad base"));
    private static readonly Lazy<Sprite> KnobSprite = new(DrawKnob);
    private static readonly Lazy<Sprite> PointerSprite = new(DrawPointer);

    /// <param name="canvas">The game scene's interface canvas; the playfield's touch interface goes under everything else on it.</param>
    /// <param name="debugMode">A developer scene: the stage and the ball's look are already in place.</param>
    public static Playfield Build(Canvas canvas, bool debugMode = false)
    {
        ArgumentNullException.ThrowIfNull(canvas);

        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0f, 0f, CameraMover.CameraDepth);
        var camera = camObj.AddComponent(new Camera { OrthographicSize = CameraSize, BackgroundColor = StageArt.Background });
        camObj.AddComponent(new ViewFit { baseSize = CameraSize });

        // The attempt builds the stage as it wakes, so the ball below can start on its marker.
        var game = new GameObject("InGameManager").AddComponent(new InGameManager { isDebugMode = debugMode });

        var (ball, body) = BuildBall();
        var shooter = new GameObject("BallShootManager").AddComponent(new BallShootManager { ball = ball });

        var arrowObj = new GameObject("AimArrow");
        var arrow = arrowObj.AddComponent(new SpriteRenderer
        {
            Sprite = ArrowSprite.Value,
            DrawMode = SpriteDrawMode.Sliced,
            Size = new Vector2(TouchPad.ArrowWidth, 0f),
            SortingOrder = ArrowOrder,
        });
        arrowObj.SetActive(false);

        var noShoot = new GameObject("NoShoot");
        noShoot.Transform.SetParent(arrowObj.Transform, worldPositionStays: false);
        noShoot.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        noShoot.AddComponent(new SpriteRenderer { Sprite = NoShootSprite.Value, SortingOrder = ArrowOrder + 1 });
        noShoot.SetActive(false);

        var root = GameArt.Fill("Playfield", canvas.Transform);
        root.Transform.SetSiblingIndex(0);

        var (panel, pad) = BuildTouch(root.Transform, arrowObj, noShoot);
        var keyAim = panel.GameObject.AddComponent(new KeyAim { touchPanel = panel });
        var (mover, knob) = BuildCameraPad(root.Transform);
        var (shower, holder, pointer, label) = BuildPointer(root.Transform);

        return new Playfield
        {
            Camera = camera,
            InGameManager = game,
            BallShootManager = shooter,
            Ball = ball,
            BallBody = body,
            Arrow = arrow,
            NoShoot = noShoot,
            Root = root,
            TouchPanel = panel,
            TouchPad = pad,
            KeyAim = keyAim,
            CameraMover = mover,
            CameraKnob = knob,
            ArrowShower = shower,
            PointerHolder = holder,
            PointerArrow = pointer,
            PointerDistance = label,
        };
    }

    private static (BallStatus, Rigidbody2D) BuildBall()
    {
        var ballObj = new GameObject("Ball") { Tag = "Ball" };

        // Never wait at the origin for the 0.1 s before placement: it may lie in a wall or the hole.
        if (StageInfo.Instance?.tr_ballStarTPos is { } start)
        {
            ballObj.Transform.Position = new Vector3(start.Position.X, start.Position.Y, 0f);
        }

        var body = ballObj.AddComponent(new Rigidbody2D
        {
            BodyType = BodyType2D.Dynamic,
            Mass = 1f,
            LinearDamping = 1f,
            GravityScale = 0f,
            IsBullet = true,
            SweepTriggers = true,
            FreezeRotation = true,
        });
        ballObj.AddComponent(new CircleCollider2D
        {
            Radius = BallRadius,
            Material = new PhysicsMaterial2D { Bounciness = 0.75f, Friction = 0f },
        });
        ballObj.AddComponent(new FixedStepInterpolator());
        var ball = ballObj.AddComponent(new BallStatus { rb2d = body });
        return (ball, body);
    }

    private static (TouchPanel, TouchPad) BuildTouch(Transform parent, GameObject arrow, GameObject noShoot)
    {
        var panelRect = GameArt.FillWindow("TouchPanel", parent);

        // Invisible but hit-testable: it takes every press the interface above it leaves.
        GameArt.Image(panelRect, null, Color.Clear, blocksPointer: true);

        var padRect = GameArt.Node("TouchPad", panelRect.Transform, Place.Centre(), new Vector2(200f, 200f));
        var pad = padRect.GameObject.AddComponent(new TouchPad { go_arrow = arrow, go_noshoot = noShoot, gauge = PowerGauge.Create(ArrowOrder - 1) });

        // Added last, so the pad has woken (and published itself) before the panel hides it.
        var panel = panelRect.GameObject.AddComponent(new TouchPanel { myTouchPad = pad });
        return (panel, pad);
    }

    private static (CameraMover, Transform) BuildCameraPad(Transform parent)
    {
        // Bottom right, clear of the thumb that aims from the middle of the screen.
        var padRect = GameArt.Node("CameraPad", parent, Place.BottomRight(190f, 250f), new Vector2(240f, 240f));

        var visual = GameArt.Fill("CameraPadVisual", padRect.Transform);
        GameArt.Image(visual, PadBase.Value, Color.White, blocksPointer: true);
        GameArt.Image(GameArt.Fill("Ring", visual.Transform), PadRing.Value, Color.White);

        var knob = GameArt.Node("Knob", visual.Transform, Place.Centre(), new Vector2(110f, 110f));
        GameArt.Image(knob, KnobSprite.Value, Color.White);
        visual.GameObject.SetActive(false);

        var mover = padRect.GameObject.AddComponent(new CameraMover { go_cameraMover = visual.GameObject, tr_icon = knob.Transform });
        return (mover, knob.Transform);
    }

    private static (ArrowShower, RectTransform, Image, Label) BuildPointer(Transform parent)
    {
        // The pointer slides the holder sideways and keeps its height at 0, so the drop below the
        // HUD is carried by the children.
        var holder = GameArt.Node("TargetPointer", parent, Place.Top(0f), new Vector2(160f, 200f));

        // Both start see-through; the shower fades them in while the ball is far from the hole.
        var hidden = Color.White.WithAlpha(0f);
        var rot = GameArt.Node("Arrow", holder.Transform, Place.Centre(y: -260f), new Vector2(96f, 96f));
        var image = GameArt.Image(rot, PointerSprite.Value, hidden);
        var labelRect = GameArt.Node("Distance", holder.Transform, Place.Centre(y: -345f), new Vector2(240f, 56f));
        var label = GameArt.Text(labelRect, "", 44f, hidden);

        // White on light turf needs an edge to read.
        label.OutlineColor = GameArt.Ink.WithAlpha(0.9f);

        var shower = holder.GameObject.AddComponent(new ArrowShower { tr_arrow = holder, tr_arrowRot = rot.Transform, tmp_distance = label });
        return (shower, holder, image, label);
    }

    private static Sprite DrawArrow()
    {
        // Base at the bottom, head at the top; only the shaft between them stretches.
        const int w = 133;
        const int h = 200;
        const float head = 92f;
        var img = new PixelImage(w, h);
        Art.DrawPolygon(img, [new Vector2(w / 2f, 3f), new Vector2(w - 4f, head), new Vector2(4f, head)], Color.White.WithAlpha(0.95f), ArtBlend.Over, 1.5f);
        Art.DrawRoundedRect(img, (w / 2f) - 22f, head - 2f, 44f, h - head - 4f, 20f, Color.White.WithAlpha(0.8f));
        Art.DrawRoundedRect(img, (w / 2f) - 8f, head + 6f, 16f, h - head - 20f, 8f, Color.FromBytes(255, 214, 90, 230), ArtBlend.Atop);
        return new Sprite("aim arrow", img, new SliceBorder(0f, 28f, 0f, head + 6f), new Vector2(0.5f, 0f));
    }

    private static Sprite DrawNoShoot()
    {
        var img = Art.Circle(70, Color.FromBytes(236, 64, 64, 220));
        Art.DrawCapsule(img, new Vector2(18f, 35f), new Vector2(52f, 35f), 6f, Color.White);
        return img.ToSprite("no shoot");
    }

    private static Sprite DrawKnob()
    {
        var img = Art.Circle(110, Color.White.WithAlpha(0.85f), Color.FromBytes(200, 210, 220), 4f);
        var c = new Vector2(55f);
        foreach (var (dx, dy, rot) in new[] { (0f, -30f, 0f), (0f, 30f, 180f), (-30f, 0f, 90f), (30f, 0f, 270f) })
        {
            Art.DrawStar(img, c + new Vector2(dx, dy), 3, 9f, 4.5f, Color.FromBytes(120, 130, 140), rot, ArtBlend.Atop);
        }

        return img.ToSprite("camera knob");
    }

    private static Sprite DrawPointer()
    {
        const int s = 96;
        var img = new PixelImage(s, s);
        Art.DrawCircle(img, new Vector2(s / 2f), (s / 2f) - 2f, Color.FromBytes(30, 60, 30, 110), ArtBlend.Over, 3f);
        Art.DrawPolygon(img, [new Vector2(s / 2f, 12f), new Vector2(s - 22f, s - 26f), new Vector2(s / 2f, s - 38f), new Vector2(22f, s - 26f)], Color.White, ArtBlend.Over, 1.5f);
        return img.ToSprite("target pointer");
    }
}
