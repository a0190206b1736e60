using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Play;

/// <summary>
/// A ring of dots round the ball that lights up clockwise from the top as the pull grows, full
/// at a full pull. The aim arrow stops growing well before that, so this is where power is read.
/// </summary>
public sealed class PowerGauge : Component
{
    /// <summary>Dots in the ring; each stands for this share of a full pull.</summary>
    public const int Dots = 24;

    /// <summary>The pull (interface units) that fills the ring: the keys' and the checker's full pull.</summary>
    public const float FullPull = KeyAim.MaxPull;

    /// <summary>The ring's radius about the ball, in world units.</summary>
    public const float Radius = 1.7f;

    private static readonly Lazy<Sprite> DotSprite = new(() => Art.Circle(30, Color.White).ToSprite("power dot"));
    private static readonly Color Unlit = Color.White.WithAlpha(0.25f);
    private static readonly Color Lit = Color.White;
    private static readonly Color Full = Color.FromBytes(255, 196, 64);

    private readonly SpriteRenderer[] _dots = new SpriteRenderer[Dots];

    /// <summary>The share of a full pull shown, 0 to 1.</summary>
    public float Share { get; private set; }

    /// <summary>How many dots are lit.</summary>
    public int LitDots { get; private set; }

    /// <summary>The ring as a hidden object of its own, drawn just under the arrow.</summary>
    public static PowerGauge Create(int sortingOrder)
    {
        var root = new GameObject("PowerGauge");
        var gauge = root.AddComponent(new PowerGauge());
        for (var i = 0; i < Dots; i++)
        {
            var dot = new GameObject("Dot");
            dot.Transform.SetParent(root.Transform, worldPositionStays: false);

            // Clockwise from twelve o'clock, as a dial reads.
            var angle = (MathF.PI / 2f) - (i * 2f * MathF.PI / Dots);
            dot.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius, 0f);
            gauge._dots[i] = dot.AddComponent(new SpriteRenderer
            {
                Sprite = DotSprite.Value,
                Color = Unlit,
                SortingOrder = sortingOrder,
            });
        }

        root.SetActive(false);
        return gauge;
    }

    /// <summary>Shows the ring round <paramref name="at"/>, empty.</summary>
    public void Show(Vector3 at)
    {
        Transform.Position = at;
        GameObject.SetActive(true);
        SetPull(0f);
    }

    /// <summary>Lights the share of the ring a pull of <paramref name="pull"/> interface units makes of a full pull.</summary>
    public void SetPull(float pull)
    {
        Share = Math.Clamp(pull / FullPull, 0f, 1f);
        LitDots = (int)MathF.Round(Share * Dots);
        var colour = LitDots == Dots ? Full : Lit;
        for (var i = 0; i < Dots; i++)
        {
            _dots[i].Color = i < LitDots ? colour : Unlit;
        }
    }

    public void Hide()
    {
        Share = 0f;
        LitDots = 0;
        GameObject.SetActive(false);
    }
}
