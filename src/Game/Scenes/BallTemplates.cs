using System.Numerics;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The catalogue's ball looks: a shaded disc of its own colour with a soft shadow, one unit
/// across. Each image is drawn the first time its ball is shown.
/// </summary>
public static class BallTemplates
{
    public const int Count = 40;
    public const int BallOrder = 20;
    public const int ShadowOrder = 10;

    private const int Diameter = 100;

    private static readonly Lazy<Sprite>[] Looks = [.. Enumerable.Range(0, Count).Select(i => new Lazy<Sprite>(() => DrawBall(i)))];
    private static readonly Lazy<Sprite> ShadowSprite = new(() => Art.Shadow(Diameter - 8, Diameter - 8, (Diameter - 8) / 2f, 10f, 0.32f).ToSprite("ball shadow"));

    /// <summary>The colour of each ball: ball 0 is classic white, the rest walk round the colour wheel.</summary>
    public static Color ColourOf(int index)
    {
        if (index == 0)
        {
            return Color.White;
        }

        // A golden-angle walk keeps neighbours apart; four brightness steps tell the grades apart.
        var hue = (index * 137.508f) % 360f;
        var grade = index / 10;
        var saturation = 0.45f + (0.12f * grade);
        var value = 1f - (0.06f * (index % 3));
        return FromHsv(hue, saturation, value);
    }

    public static Sprite Look(int index) => Looks[index].Value;

    public static Template[] Build() => [.. Enumerable.Range(0, Count).Select(Template)];

    public static Template Template(int index) => new($"Ball{index:00}", root =>
    {
        root.AddComponent(new SpriteRenderer { Sprite = Look(index), SortingOrder = BallOrder });
        root.AddComponent(new SmoothLook());
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(root.Transform, worldPositionStays: false);
        shadow.Transform.LocalPosition = new Vector3(0.07f, -0.1f, 0f);
        shadow.AddComponent(new SpriteRenderer { Sprite = ShadowSprite.Value, SortingOrder = ShadowOrder });
        shadow.AddComponent(new SmoothLook());
    });

    private static Sprite DrawBall(int index)
    {
        var colour = ColourOf(index);
        var edge = new Color(colour.R * 0.8f, colour.G * 0.8f, colour.B * 0.82f);
        var img = Art.Circle(Diameter, colour, edge, 3f);
        var c = new Vector2(Diameter / 2f);

        // Shade the lower right, light the upper left: a ball, not a coin.
        Art.DrawCircle(img, c + new Vector2(16f, 20f), Diameter * 0.55f, Color.FromBytes(60, 70, 90, 60), ArtBlend.Atop, 30f);
        Art.DrawCircle(img, c - new Vector2(15f, 17f), 10f, Color.White.WithAlpha(0.85f), ArtBlend.Atop, 9f);
        return img.ToSprite($"ball {index:00}");
    }

    private static Color FromHsv(float h, float s, float v)
    {
        var c = v * s;
        var x = c * (1f - MathF.Abs(((h / 60f) % 2f) - 1f));
        var m = v - c;
        var (r, g, b) = (h / 60f) switch
        {
            < 1f => (c, x, 0f),
            < 2f => (x, c, 0f),
            < 3f => (0f, c, x),
            < 4f => (0f, x, c),
            < 5f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
