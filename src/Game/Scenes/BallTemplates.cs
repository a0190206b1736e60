using System.Numerics;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The catalogue's ball templates: each ball's drawn look (its icon, at native size in the
/// interface) stretched to the ball's one-unit size on the course, with a soft shadow.
/// </summary>
public static class BallTemplates
{
    public const int Count = BallArt.Count;
    public const int BallOrder = 20;
    public const int ShadowOrder = 10;

    /// <summary>The ball's diameter on the course, in world units.</summary>
    public const float CourseDiameter = 1f;

    private const int ShadowPx = 92;

    private static readonly Lazy<Sprite> ShadowSprite = new(() => Art.Shadow(ShadowPx, ShadowPx, ShadowPx / 2f, 10f, 0.32f).ToSprite("ball shadow"));

    public static Color ColourOf(int index) => BallArt.BaseColor(index);

    public static Sprite Look(int index) => BallArt.Look(index);

    public static Template[] Build() => Build(Count);

    /// <summary>Templates for the first <paramref name="count"/> balls (the catalogue's row count).</summary>
    public static Template[] Build(int count) => [.. Enumerable.Range(0, count).Select(Template)];

    public static Template Template(int index) => new($"Ball{index:00}", root =>
    {
        // Sliced with no border stretches the icon to the course size; the sprite stays the icon.
        root.AddComponent(new SpriteRenderer
        {
            Sprite = Look(index),
            SortingOrder = BallOrder,
            DrawMode = SpriteDrawMode.Sliced,
            Size = new Vector2(CourseDiameter, CourseDiameter),
        });
        root.AddComponent(new SmoothLook());
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(root.Transform, worldPositionStays: false);
        shadow.Transform.LocalPosition = new Vector3(0.07f, -0.1f, 0f);
        shadow.AddComponent(new SpriteRenderer { Sprite = ShadowSprite.Value, SortingOrder = ShadowOrder });
        shadow.AddComponent(new SmoothLook());
    });
}
