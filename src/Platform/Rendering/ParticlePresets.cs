using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>
/// Ready-made looks for <see cref="ParticleEffect"/>. Each one overwrites the settings it cares
/// about and returns the effect; call it before the effect's first update (right after adding
/// it is fine) or call <see cref="ParticleEffect.Play"/> afterwards.
/// </summary>
public static class ParticlePresets
{
    // Drawn once per process: every effect shares the same few tiny images.
    private static readonly Lazy<Sprite> LazyDot = new(() => Art.Circle(16, Color.White).ToSprite("particle dot"));
    private static readonly Lazy<Sprite> LazyStar = new(() => Art.Star(4, 15f, 4.5f, Color.White).ToSprite("particle star"));
    private static readonly Lazy<Sprite> LazySoft = new(DrawSoftDot);
    private static readonly Lazy<Sprite> LazyRing = new(() => Art.Ring(64, 5f, Color.White).ToSprite("particle ring"));

    /// <summary>A small hard white dot.</summary>
    public static Sprite DotSprite => LazyDot.Value;

    /// <summary>A white four-pointed glint.</summary>
    public static Sprite StarSprite => LazyStar.Value;

    /// <summary>A white dot with a wide feathered edge, for smoke and dust.</summary>
    public static Sprite SoftDotSprite => LazySoft.Value;

    /// <summary>A thin white ring.</summary>
    public static Sprite RingSprite => LazyRing.Value;

    /// <summary>Pickup glints: small spinning stars burst out all round, flashing white into the colour.</summary>
    public static ParticleEffect Sparkle(ParticleEffect effect, Color color)
    {
        ArgumentNullException.ThrowIfNull(effect);
        OneShot(effect);
        effect.Sprite = StarSprite;
        effect.Count = 12;
        effect.LifetimeMin = 0.35f;
        effect.LifetimeMax = 0.7f;
        effect.SpeedMin = 1.2f;
        effect.SpeedMax = 2.6f;
        effect.SpreadDegrees = 360f;
        effect.Gravity = new Vector2(0f, -2f);
        effect.RotationSpeedMin = -360f;
        effect.RotationSpeedMax = 360f;
        effect.RandomStartRotation = true;
        effect.StartSize = 0.24f;
        effect.EndSize = 0.06f;
        effect.StartColor = Color.White;
        effect.EndColor = color;
        return effect;
    }

    /// <summary>A soft puff of dust as a body is struck: slow, swelling and quick to fade.</summary>
    public static ParticleEffect Puff(ParticleEffect effect, Color color)
    {
        ArgumentNullException.ThrowIfNull(effect);
        OneShot(effect);
        effect.Sprite = SoftDotSprite;
        effect.Count = 8;
        effect.LifetimeMin = 0.3f;
        effect.LifetimeMax = 0.55f;
        effect.SpeedMin = 0.3f;
        effect.SpeedMax = 1.1f;
        effect.SpreadDegrees = 360f;
        effect.Gravity = Vector2.Zero;
        effect.RotationSpeedMin = 0f;
        effect.RotationSpeedMax = 0f;
        effect.RandomStartRotation = false;
        effect.StartSize = 0.16f;
        effect.EndSize = 0.42f;
        effect.StartColor = color;
        effect.EndColor = null;
        return effect;
    }

    /// <summary>One ring that swells from the spot to <paramref name="radius"/> world units and fades, as when something lands.</summary>
    public static ParticleEffect Ring(ParticleEffect effect, Color color, float radius = 0.6f, float seconds = 0.45f)
    {
        ArgumentNullException.ThrowIfNull(effect);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        OneShot(effect);
        effect.Sprite = RingSprite;
        effect.Count = 1;
        effect.LifetimeMin = seconds;
        effect.LifetimeMax = seconds;
        effect.SpeedMin = 0f;
        effect.SpeedMax = 0f;
        effect.Gravity = Vector2.Zero;
        effect.RotationSpeedMin = 0f;
        effect.RotationSpeedMax = 0f;
        effect.RandomStartRotation = false;
        effect.StartSize = radius * 0.2f;
        effect.EndSize = radius * 2f;
        effect.StartColor = color;
        effect.EndColor = null;
        return effect;
    }

    private static void OneShot(ParticleEffect effect)
    {
        effect.Loop = false;
        effect.EmissionRate = 0f;
        effect.Duration = 0f;
    }

    private static Sprite DrawSoftDot()
    {
        var img = new PixelImage(32, 32);
        Art.DrawCircle(img, new Vector2(16f), 10f, Color.White, feather: 10f);
        return img.ToSprite("particle soft dot");
    }
}
