/*
 * Runs the one-shot particle looks in a headless engine and checks the quads that land in its draw
 * list. Apply turns a preset name into the call under test, so the theory puts the names in
 * Presets through the same checks. Tests that draw open a RenderFixture first, because its camera
 * fixes the scale at 100 pixels per unit, and step the host before reading quads.
 */
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

public class ParticlePresetsTests
{
    /// <summary>
    /// Red is already at full strength, so a fade from white to this colour shows in green and blue
    /// while red stays at 1.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(255, 200, 40);

    public static TheoryData<string> Presets => ["sparkle", "puff", "ring"];

    private static ParticleEffect Apply(string preset, ParticleEffect fx) => preset switch
    {
        "sparkle" => ParticlePresets.Sparkle(fx, Gold),
        "puff" => ParticlePresets.Puff(fx, Gold),
        _ => ParticlePresets.Ring(fx, Gold, radius: 0.8f),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void APresetAppliedAfterAddingShapesTheFirstBurstAndEndsOnItsOwn(string preset)
    {
        using var f = new RenderFixture();

        // Settings from a looping stream must not leak into the one-shot look.
        var fx = new GameObject("fx").AddComponent(new ParticleEffect { Loop = true, EmissionRate = 50f, Count = 1 });
        Assert.Same(fx, Apply(preset, fx));
        f.Host.Step();

        var quads = f.Quads();
        Assert.Equal(fx.Count, quads.Count);
        Assert.True(fx.Count >= 1);
        Assert.All(quads, q => Assert.Same(fx.Sprite!.Image, q.Image));
        // At 100 pixels per unit, a StartSize of 0.5 would give a quad 50 pixels wide.
        var firstWidth = System.Numerics.Vector2.Distance(quads[0].P0, quads[0].P1);
        Assert.Equal(fx.StartSize * 100f, firstWidth, 1);

        // A Loop setting left over from the stream would keep HasStopped false past the longest
        // lifetime, and this wait would fail.
        Assert.True(f.Host.RunUntil(() => fx.HasStopped, fx.LifetimeMax + 0.1f));

        // Each look draws its sprite once per process.
        var again = Apply(preset, new ParticleEffect { PlayOnEnable = false });
        Assert.Same(fx.Sprite, again.Sprite);
    }

    [Fact]
    public void SparkleFlashesWhiteIntoTheColourWhilePuffAndRingKeepIt()
    {
        using var f = new RenderFixture();
        var sparkle = ParticlePresets.Sparkle(new GameObject("a").AddComponent<ParticleEffect>(), Gold);
        f.Host.Step();
        Assert.All(f.Quads(), q => Assert.Equal(Color.White, q.Tint));
        f.Host.Step(10);
        Assert.All(f.Quads(), q => Assert.True(q.Tint.B < 1f && q.Tint.R > 0.99f, $"tint {q.Tint}"));
        // Takes the sparkle's particles out of the list, so that Assert.Single below finds the
        // ring's quad alone.
        sparkle.Clear();

        ParticlePresets.Ring(new GameObject("b").AddComponent<ParticleEffect>(), Gold, radius: 1f);
        f.Host.Step();
        var first = Assert.Single(f.Quads());
        Assert.Equal(Gold, first.Tint);
        f.Host.Step(10);
        var later = Assert.Single(f.Quads());
        Assert.True(System.Numerics.Vector2.Distance(later.P0, later.P1) > System.Numerics.Vector2.Distance(first.P0, first.P1), "the ring did not grow");
    }

    [Fact]
    public void RingRejectsAnEmptySize() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ParticlePresets.Ring(new ParticleEffect(), Gold, radius: 0f));
}
