using System.Numerics;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Course;

/// <summary>
/// The look of the course objects, drawn by code at 100 pixels a unit. Shared pieces are drawn
/// once; outlines that come from a stage file are drawn the first time and kept for retries.
/// </summary>
public static class CourseArt
{
    public const int PadOrder = -40;
    public const int ObstacleShadowOrder = StageArt.WallShadowOrder;
    public const int ObstacleOrder = StageArt.WallOrder;
    public const int PickupOrder = 10;
    public const int EffectOrder = Play.GoalJudge.EffectOrder;
    public const int LabelOrder = 26;

    /// <summary>Where shadows fall, in world units; the same light as the course walls.</summary>
    public static readonly Vector2 ShadowOffset = new(0.05f, -0.09f);

    public static readonly Color CoinGold = Color.FromBytes(255, 200, 56);
    public static readonly Color CoinRim = Color.FromBytes(222, 140, 10);
    public static readonly Color PlusFill = Color.FromBytes(38, 196, 178);
    public static readonly Color PlusRim = Color.FromBytes(22, 150, 138);
    public static readonly Color MinusFill = Color.FromBytes(236, 70, 76);
    public static readonly Color MinusEdge = Color.FromBytes(170, 30, 42);
    public static readonly Color PadFill = Color.FromBytes(255, 152, 36);
    public static readonly Color PadRim = Color.FromBytes(214, 110, 8);
    public static readonly Color JumperFill = Color.FromBytes(150, 92, 232);
    public static readonly Color JumperDeep = Color.FromBytes(52, 26, 96);
    public static readonly Color JumperLight = Color.FromBytes(208, 180, 255);

    /// <summary>Walls that move or spin: a cool blue with a darker rim, never the cream of the fixed walls.</summary>
    public static readonly Color MoverFill = Color.FromBytes(96, 150, 245);
    public static readonly Color MoverEdge = Color.FromBytes(40, 84, 196);

    /// <summary>What a used pad or jumper is tinted to: grey and see-through, there but done.</summary>
    public static readonly Color SpentTint = new(0.62f, 0.66f, 0.68f, 0.5f);

    /// <summary>The entry ring is drawn for this radius and scaled to the file's.</summary>
    public const float JumperArtRadius = 0.6f;

    private const float ShadowAlpha = 0.3f;
    private const float ShadowBlurPx = 14f;

    private static readonly Lazy<Sprite> CoinFaceSprite = new(DrawCoin);
    private static readonly Lazy<Sprite> CoinShadowSprite = new(() => SoftDisc("coin shadow", 30f, 8f, 0.16f));
    private static readonly Lazy<Sprite> PlusBadgeSprite = new(DrawPlus);
    private static readonly Lazy<Sprite> PlusGlowSprite = new(() => SoftDisc("plus glow", 62f, 22f, 0.3f, Color.White));
    private static readonly Lazy<Sprite> MinusMarkSprite = new(DrawMinusMark);
    private static readonly Lazy<Sprite> MoverBoxSprite = new(() => Art.SlicedRoundedRect("mover box", 12f, MoverFill, MoverEdge, 6f));
    private static readonly Lazy<Sprite> MinusBoxSprite = new(() => Art.SlicedRoundedRect("minus box", 12f, MinusFill, MinusEdge, 6f));
    private static readonly Lazy<Sprite> PadBaseSprite = new(DrawPadBase);
    private static readonly Lazy<Sprite> PadArrowSprite = new(DrawPadArrow);
    private static readonly Lazy<Sprite> JumperRingSprite = new(DrawJumperRing);
    private static readonly Lazy<Sprite> JumperExitSprite = new(DrawJumperExit);
    private static readonly Lazy<Sprite> DashSprite = new(() => Art.Capsule(26, 10, Color.White).ToSprite("dash"));
    private static readonly Lazy<Sprite> PivotSprite = new(DrawPivot);

    // Baked art is immutable, so one cache serves every engine; engines on several threads fill it.
    // Held weakly: a stage's shapes go with it once nothing draws them.
    private static readonly WeakArtCache<string, Vector2> ShapeCache = new(StringComparer.Ordinal);

    public static Sprite CoinFace => CoinFaceSprite.Value;

    public static Sprite CoinShadow => CoinShadowSprite.Value;

    public static Sprite PlusBadge => PlusBadgeSprite.Value;

    public static Sprite PlusGlow => PlusGlowSprite.Value;

    /// <summary>The white "−1" on a minus bumper.</summary>
    public static Sprite MinusMark => MinusMarkSprite.Value;

    public static Sprite PadBase => PadBaseSprite.Value;

    /// <summary>An arrow pointing along +x.</summary>
    public static Sprite PadArrow => PadArrowSprite.Value;

    public static Sprite JumperRing => JumperRingSprite.Value;

    public static Sprite JumperExit => JumperExitSprite.Value;

    /// <summary>One dash of a dashed line, lying along +x.</summary>
    public static Sprite Dash => DashSprite.Value;

    public static Sprite Pivot => PivotSprite.Value;

    /// <summary>A new node under <paramref name="parent"/> at a local point.</summary>
    public static Transform Node(Transform parent, string name, Vector2 at = default, float rotation = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalRotation = rotation;
        return go.Transform;
    }

    public static SpriteRenderer Draw(Transform parent, string name, Sprite sprite, Vector2 at, float scale, int order, float rotation = 0f)
    {
        var t = Node(parent, name, at, rotation);
        t.LocalScale = new Vector3(scale, scale, 1f);
        return t.GameObject.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
    }

    /// <summary>A shape filled like a course wall (cream with a darker rim), in the parent's frame.</summary>
    public static void Wall(Transform parent, CourseShape shape, int order) =>
        Filled(parent, "Wall", shape, StageArt.Wall, StageArt.WallEdge, 4f, StageArt.WallBoxSprite, order);

    /// <summary>A shape filled like a wall that moves or spins, so it reads apart from the fixed walls.</summary>
    public static void MovingWall(Transform parent, CourseShape shape, int order) =>
        Filled(parent, "Wall", shape, MoverFill, MoverEdge, 6f, MoverBoxSprite.Value, order);

    /// <summary>Tints every sprite under <paramref name="node"/> to <see cref="SpentTint"/> over <paramref name="seconds"/>, after <paramref name="delay"/>.</summary>
    public static void ShowSpent(Transform node, float seconds, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var r in node.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            Platform.Tweening.Tweens.Kill(r);
            Platform.Tweening.Tweens.Color(r, SpentTint, seconds).SetDelay(delay);
        }
    }

    /// <summary>A shape filled in the minus bumper's red.</summary>
    public static void Minus(Transform parent, CourseShape shape, int order) =>
        Filled(parent, "Body", shape, MinusFill, MinusEdge, 6f, MinusBoxSprite.Value, order);

    /// <summary>The soft shadow of a shape, in the parent's frame (the caller offsets it).</summary>
    public static void Shadow(Transform parent, CourseShape shape, int order)
    {
        if (shape.Kind == CourseShapeKind.Box)
        {
            var pad = new Vector2(2f * StageArt.WallShadowPad);
            Sliced(parent, "Shadow", StageArt.WallShadowSprite, shape.Centre, shape.Size + pad, shape.Angle, order);
            return;
        }

        var (sprite, centre) = Cached("shadow:" + shape.Key(), shape, (img, toPx, ppu) =>
        {
            var soft = Color.Black.WithAlpha(ShadowAlpha);
            if (shape.Kind == CourseShapeKind.Circle)
            {
                Art.DrawCircle(img, toPx(shape.Centre), shape.Radius * ppu, soft, ArtBlend.Over, ShadowBlurPx);
            }
            else
            {
                StageArt.FillPolygon(img, shape.Points, toPx, soft, feather: ShadowBlurPx);
            }
        });
        Draw(parent, "Shadow", sprite, centre, 1f, order);
    }

    /// <summary>Dashes from <paramref name="from"/> to <paramref name="to"/> in the parent's frame.</summary>
    public static void DashedLine(Transform parent, Vector2 from, Vector2 to, float gap, Color color, int order)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= 0f)
        {
            return;
        }

        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var count = Math.Max(1, (int)MathF.Floor(length / gap));
        for (var i = 0; i < count; i++)
        {
            // Centred on the span, so both ends look the same.
            var t = (i + 0.5f) / count;
            Draw(parent, $"Dash{i}", Dash, from + (d * t), 1f, order, angle).Color = color;
        }
    }

    /// <summary>
    /// A one-shot sparkle that waits, switched off, until a course object turns it on; it then
    /// plays and switches itself off again when its particles are gone.
    /// </summary>
    public static GameObject Sparkle(Transform parent, string name, Vector2 at, Color color)
    {
        var t = Node(parent, name, at);
        var effect = t.GameObject.AddComponent(new ParticleEffect { SortingOrder = EffectOrder });
        ParticlePresets.Sparkle(effect, color);
        effect.Loop = false;
        t.GameObject.AddComponent(new PtclOff());
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    private static void Filled(Transform parent, string name, CourseShape shape, Color fill, Color edge, float edgePx, Sprite boxSprite, int order)
    {
        if (shape.Kind == CourseShapeKind.Box)
        {
            Sliced(parent, name, boxSprite, shape.Centre, shape.Size, shape.Angle, order);
            return;
        }

        var key = FormattableString.Invariant($"{name}:{fill}:{shape.Key()}");
        var (sprite, centre) = Cached(key, shape, (img, toPx, ppu) =>
        {
            if (shape.Kind == CourseShapeKind.Circle)
            {
                Art.DrawCircle(img, toPx(shape.Centre), shape.Radius * ppu, edge);
                Art.DrawCircle(img, toPx(shape.Centre), (shape.Radius * ppu) - edgePx, fill);
            }
            else
            {
                StageArt.FillPolygon(img, shape.Points, toPx, edge);
                StageArt.FillPolygon(img, shape.Points, toPx, fill, insetPx: edgePx);
            }
        });
        Draw(parent, name, sprite, centre, 1f, order);
    }

    private static void Sliced(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size, float rotation, int order)
    {
        var t = Node(parent, name, at, rotation);
        t.GameObject.AddComponent(new SpriteRenderer { Sprite = sprite, DrawMode = SpriteDrawMode.Sliced, Size = size, SortingOrder = order });
    }

    /// <summary>
    /// Draws a shape's image once per key (the outline and whatever else changes the drawing), with
    /// <paramref name="margin"/> world units of room round it; the centre is in the shape's frame.
    /// </summary>
    internal static (Sprite Sprite, Vector2 Centre) Cached(string key, CourseShape shape, Action<PixelImage, Func<Vector2, Vector2>, float> paint, float margin = 0.25f)
    {
        return ShapeCache.GetOrBake(key, () =>
        {
            var half = shape.Kind == CourseShapeKind.Circle ? new Vector2(shape.Radius) : shape.Size / 2f;
            var (sprite, centre, _) = StageArt.AreaImage(key, shape.Centre - half, shape.Centre + half, margin, Units.PixelsPerUnit, paint);
            return (sprite, centre);
        });
    }

    private static Sprite SoftDisc(string name, float radiusPx, float blurPx, float alpha, Color? color = null)
    {
        var size = (int)MathF.Ceiling((radiusPx + blurPx) * 2f) + 2;
        var img = new PixelImage(size, size);
        Art.DrawCircle(img, new Vector2(size / 2f), radiusPx, (color ?? Color.Black).WithAlpha(alpha), ArtBlend.Over, blurPx);
        return img.ToSprite(name);
    }

    private static Sprite DrawCoin()
    {
        const int d = 72;
        var c = new Vector2(d / 2f);
        var img = Art.Circle(d, CoinGold, CoinRim, 5f);
        Art.DrawRing(img, c, (d / 2f) - 13f, 3f, Color.FromBytes(255, 228, 128), ArtBlend.Atop);
        Art.DrawStar(img, c, 5, 14f, 6f, Color.FromBytes(232, 150, 20), 0f, ArtBlend.Atop);
        Art.DrawCircle(img, c + new Vector2(-12f, -13f), 5f, Color.White.WithAlpha(0.8f), ArtBlend.Atop, 5f);
        return img.ToSprite("coin");
    }

    private static Sprite DrawPlus()
    {
        const int d = 100;
        var img = Art.Circle(d, PlusFill, Color.White, 6f);
        Art.DrawCircle(img, new Vector2(d / 2f) + new Vector2(0f, 8f), 36f, PlusRim.WithAlpha(0.5f), ArtBlend.Atop, 16f);

        // "+1" in thick round strokes.
        var white = Color.White;
        Art.DrawCapsule(img, new Vector2(22f, 50f), new Vector2(48f, 50f), 5.5f, white);
        Art.DrawCapsule(img, new Vector2(35f, 37f), new Vector2(35f, 63f), 5.5f, white);
        Art.DrawCapsule(img, new Vector2(66f, 31f), new Vector2(66f, 69f), 6f, white);
        Art.DrawCapsule(img, new Vector2(66f, 31f), new Vector2(57f, 39f), 5f, white);
        return img.ToSprite("plus one");
    }

    private static Sprite DrawMinusMark()
    {
        var img = new PixelImage(80, 50);
        var white = Color.White;
        Art.DrawCapsule(img, new Vector2(12f, 25f), new Vector2(38f, 25f), 5.5f, white);
        Art.DrawCapsule(img, new Vector2(60f, 7f), new Vector2(60f, 43f), 6f, white);
        Art.DrawCapsule(img, new Vector2(60f, 7f), new Vector2(51f, 15f), 5f, white);
        return img.ToSprite("minus one");
    }

    private static Sprite DrawPadBase()
    {
        const int d = 130;
        var c = new Vector2(d / 2f);
        var img = new PixelImage(d, d);
        Art.DrawCircle(img, c + new Vector2(0f, 4f), (d / 2f) - 3f, Color.Black.WithAlpha(0.2f), ArtBlend.Over, 8f);
        Art.DrawCircle(img, c, (d / 2f) - 6f, PadRim);
        Art.DrawCircle(img, c, (d / 2f) - 12f, PadFill);
        Art.DrawRing(img, c, (d / 2f) - 22f, 4f, Color.White.WithAlpha(0.45f));
        return img.ToSprite("push pad");
    }

    private static Sprite DrawPadArrow()
    {
        const int w = 96;
        const int h = 72;
        var img = new PixelImage(w, h);
        var white = Color.White;

        // A thick shaft and a wide head, pointing right.
        Art.DrawCapsule(img, new Vector2(12f, h / 2f), new Vector2(54f, h / 2f), 9f, white);
        Art.DrawPolygon(img, [new Vector2(48f, 8f), new Vector2(90f, h / 2f), new Vector2(48f, h - 8f)], white);
        return img.ToSprite("pad arrow");
    }

    private static Sprite DrawJumperRing()
    {
        const int d = 150;
        var c = new Vector2(d / 2f);
        var r = JumperArtRadius * Units.PixelsPerUnit;
        var img = new PixelImage(d, d);
        Art.DrawCircle(img, c, r, JumperDeep);
        Art.DrawCircle(img, c, r * 0.55f, Color.Black.WithAlpha(0.6f), ArtBlend.Atop, 24f);
        Art.DrawRing(img, c, r, 10f, JumperFill);
        Art.DrawRing(img, c, r - 12f, 3f, JumperLight.WithAlpha(0.7f));
        return img.ToSprite("jumper entry");
    }

    private static Sprite DrawJumperExit()
    {
        const int d = 96;
        var c = new Vector2(d / 2f);
        var img = new PixelImage(d, d);
        Art.DrawCircle(img, c, 40f, JumperLight.WithAlpha(0.35f), ArtBlend.Over, 6f);
        Art.DrawRing(img, c, 40f, 6f, JumperFill);
        Art.DrawRing(img, c, 26f, 3f, JumperFill.WithAlpha(0.6f));
        return img.ToSprite("jumper exit");
    }

    private static Sprite DrawPivot()
    {
        const int d = 30;
        var c = new Vector2(d / 2f);
        var img = Art.Circle(d, Color.White, MoverEdge, 4f);
        Art.DrawCircle(img, c, 5f, MoverEdge);
        return img.ToSprite("pivot");
    }
}
