/*
 * Checks how particle effects emit, age, move, draw and stop. Most tests place a configured effect
 * on an object, step a host frame by frame, and compare its particles or drawn quads with values
 * worked out from the frame time. The first step after an effect starts gives birth to its burst
 * at age zero, so after n steps those particles are n - 1 frames old. Particles and quads are
 * matched by index, which relies on both coming in the same order.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// The expected motion and ages are computed with this, so it must equal the time by which the
    /// host advances per step.
    /// </summary>
    private const float Dt = HeadlessHost.FrameSeconds;

    /// <summary>
    /// Takes an effect that is already set up, so its settings, PlayOnEnable among them, are in
    /// place when it joins the object.
    /// </summary>
    private static ParticleEffect Place(ParticleEffect effect, Vector2 at = default)
    {
        var go = new GameObject("fx");
        go.Transform.Position = new Vector3(at, 0f);
        return go.AddComponent(effect);
    }

    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(12, 0.3f, 1.2f)]
    [InlineData(40, 0.05f, 2f)]
    public void OneShotBurstStopsOnlyOnceItsLongestLivedParticleDies(int count, float lifeMin, float lifeMax)
    {
        using var f = new RenderFixture();
        var fx = Place(new ParticleEffect { Count = count, LifetimeMin = lifeMin, LifetimeMax = lifeMax });
        Assert.False(fx.HasStopped);

        f.Host.Step();
        Assert.Equal(count, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
        // Lifetimes are random within the range, so the end of the burst has to be read from the
        // particles themselves.
        var longest = 0f;
        foreach (var p in fx.Particles)
        {
            Assert.InRange(p.Lifetime, lifeMin, lifeMax);
            longest = Math.Max(longest, p.Lifetime);
        }

        // Particles age by one frame per step after the burst frame.
        var frames = 0;
        // Looks one step ahead and halts before the step that could kill the last particle; the
        // small margin keeps rounding from deciding it. A life of 0.5 s at 60 frames a second
        // gives 29 passes.
        while ((frames + 1) * Dt < longest - 1e-3f)
        {
            f.Host.Step();
            frames++;
            Assert.False(fx.HasStopped, $"stopped after {frames * Dt:0.000}s of a {longest:0.000}s life");
            Assert.True(fx.IsAlive);
        }

        // One step reaches the end of the longest life and the second allows for rounding.
        f.Host.Step(2);
        Assert.True(fx.HasStopped);
        Assert.Equal(0, fx.ParticleCount);
        Assert.Empty(f.Quads());
    }

    /// <summary>
    /// In the last row the stream keeps 20 alive and a burst of 5 each quarter second adds four
    /// bursts, 40 in all. The band leaves room for a fifth burst overlapping the first before it
    /// dies.
    /// </summary>
    [Theory]
    [InlineData(0, 30f, 1f, 28, 32)] // a steady stream: rate x lifetime alive
    [InlineData(10, 0f, 0.5f, 10, 30)] // a burst every half second, each living a second
    [InlineData(5, 20f, 0.25f, 38, 47)]
    public void LoopKeepsASteadyPopulationUntilStoppedThenLetsParticlesFinish(int count, float rate, float duration, int min, int max)
    {
        using var f = new RenderFixture();
        var fx = Place(new ParticleEffect { Loop = true, Count = count, EmissionRate = rate, Duration = duration, LifetimeMin = 1f, LifetimeMax = 1f });

        // Longer than the one-second life, so the population has filled up before its size is
        // checked.
        f.Host.RunSeconds(1.5f);
        for (var i = 0; i < 8 * 60; i++)
        {
            f.Host.Step();
            Assert.False(fx.HasStopped);
            Assert.InRange(fx.ParticleCount, min, max);
        }

        var remaining = 0f;
        foreach (var p in fx.Particles)
        {
            remaining = Math.Max(remaining, p.Lifetime - p.Age);
        }

        fx.Stop();
        // Stopping ends emission, but the effect does not count as stopped while particles are
        // still alive.
        Assert.False(fx.HasStopped);
        var before = fx.ParticleCount;
        var frames = 0;
        // The cap of 120 frames is two seconds, twice the longest life, so an effect that never
        // ends fails the test and does not hang it.
        while (!fx.HasStopped && frames < 120)
        {
            f.Host.Step();
            frames++;
            Assert.True(fx.ParticleCount <= before, "a stopped effect emitted");
            before = fx.ParticleCount;
        }

        // Nothing new is born, so the end comes when the particle with the most life left dies.
        Assert.True(fx.HasStopped);
        // Half a second left means 30 frames; one either way is accepted because adding up frame
        // times rounds.
        var expected = (int)MathF.Ceiling(remaining / Dt);
        Assert.InRange(frames, expected - 1, expected + 1);
    }

    [Fact]
    public void ParticlesMoveAlongTheirVelocityUnderGravityAndFadeTowardsTheEndColour()
    {
        using var f = new RenderFixture();
        var g = new Vector2(0.5f, -3f);
        var fx = Place(new ParticleEffect
        {
            Count = 6,
            LifetimeMin = 1f,
            LifetimeMax = 1f,
            Gravity = g,
            RotationSpeedMin = 90f,
            RotationSpeedMax = 90f,
            StartColor = Color.Red,
            EndColor = Color.Blue.WithAlpha(0.5f),
        });
        f.Host.Step();
        var last = fx.Particles.ToArray();
        // Taken right after birth, when no life has been used up, so alpha is still that of the
        // start colour.
        var lastAlpha = f.Quads().Select(q => q.Tint.A).ToArray();
        Assert.All(lastAlpha, a => Assert.Equal(1f, a, 3));

        for (var frame = 1; frame <= 45; frame++)
        {
            f.Host.Step();
            var now = fx.Particles.ToArray();
            var quads = f.Quads();
            Assert.Equal(last.Length, now.Length);
            for (var i = 0; i < now.Length; i++)
            {
                // Exact motion under constant acceleration, starting from the velocity before the
                // step. The half-gravity term is about 0.0004 per frame, above the 0.0001
                // tolerance, so leaving it out would fail.
                AssertNear(last[i].Position + (last[i].Velocity * Dt) + (g * (0.5f * Dt * Dt)), now[i].Position);
                AssertNear(last[i].Velocity + (g * Dt), now[i].Velocity);
                Assert.Equal(last[i].Rotation + (90f * Dt), now[i].Rotation, 3);
                Assert.True(quads[i].Tint.A < lastAlpha[i], $"alpha did not drop at frame {frame}");
            }

            // Each frame is checked against the one before it, so errors cannot build up over the
            // run and hide which step went wrong.
            last = now;
            lastAlpha = [.. quads.Select(q => q.Tint.A)];
        }

        // Three quarters through: colour is three quarters of the way, alpha that times what is left of life.
        var tint = f.Quads()[0].Tint;
        // At t = 0.75 this gives red 0.25 and blue 0.75. Alpha is 0.625 from the colour blend
        // times 0.25 of life left, about 0.156.
        var t = 45 * Dt;
        Assert.Equal(1f - t, tint.R, 3);
        Assert.Equal(t, tint.B, 3);
        Assert.Equal((1f - (0.5f * t)) * (1f - t), tint.A, 3);
    }

    [Fact]
    public void DrawsOneRotatedScaledQuadPerParticleAroundItsPosition()
    {
        using var f = new RenderFixture();

        // 40 x 20 px: the long side takes the size, the short side keeps the sprite's shape.
        var sprite = RenderFixture.NewSprite(40, 20);
        var fx = Place(new ParticleEffect
        {
            Sprite = sprite,
            Count = 9,
            LifetimeMin = 2f,
            LifetimeMax = 2f,
            StartSize = 0.5f,
            EndSize = 1.5f,
            RandomStartRotation = true,
            RotationSpeedMin = -200f,
            RotationSpeedMax = 200f,
            SortingOrder = 3,
        }, new Vector2(1f, -2f));
        // One step for the birth and 30 to age, which is half a second.
        f.Host.Step(31);

        var quads = f.Quads();
        var particles = fx.Particles.ToArray();
        Assert.Equal(9, quads.Count);
        // A quarter of the two-second life has passed, so size is 0.5 + 0.25 = 0.75, or 75 by 37.5
        // pixels on screen.
        var size = 0.5f + (1f * (30 * Dt / 2f));
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var p = particles[i];
            Assert.Same(sprite.Image, q.Image);
            // The midpoint of two opposite corners is the quad's centre whatever its rotation.
            AssertNear(f.ExpectedScreen(p.Position), (q.P0 + q.P2) / 2f, 0.05f);
            Assert.Equal(size * 100f, Vector2.Distance(q.P0, q.P1), 1);
            Assert.Equal(size * 50f, Vector2.Distance(q.P1, q.P2), 1);

            // The top edge runs along the particle's rotation (screen y points down).
            var edge = q.P1 - q.P0;
            var angle = MathF.Atan2(-edge.Y, edge.X) * 180f / MathF.PI;
            // Compared as a wrapped difference, since a particle's rotation can run past the range
            // that Atan2 returns.
            Assert.Equal(0f, DeltaDegrees(angle, p.Rotation), 1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldSpaceParticlesStayPutWhileLocalOnesFollowTheObject(bool worldSpace)
    {
        using var f = new RenderFixture();
        // With no speed and a long life, moving the object is what could shift the quads between
        // the two steps.
        var fx = Place(new ParticleEffect { Count = 3, SpeedMin = 0f, SpeedMax = 0f, LifetimeMin = 5f, LifetimeMax = 5f, WorldSpace = worldSpace }, new Vector2(0.5f, 0.5f));
        f.Host.Step();
        fx.Transform.Position = new Vector3(-1f, 2f, 0f);
        f.Host.Step();

        var expected = f.ExpectedScreen(worldSpace ? new Vector2(0.5f, 0.5f) : new Vector2(-1f, 2f));
        Assert.All(f.Quads(), q => AssertNear(expected, (q.P0 + q.P2) / 2f, 0.05f));
    }

    /// <summary>
    /// The last row adds up to 180 degrees, where Atan2 jumps between 180 and -180, so the test
    /// measures offsets from the aim and not raw angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(90f, 0f, 90f, 90f)]
    [InlineData(60f, 30f, 150f, 180f)]
    public void ParticlesLeaveWithinTheSpreadAroundTheTurnedDirection(float spread, float objectRotation, float directionDegrees, float expectedDegrees)
    {
        using var f = new RenderFixture();
        var go = new GameObject("fx");
        go.Transform.Rotation = objectRotation;
        var aim = directionDegrees * MathF.PI / 180f;

        // The direction's length must not matter.
        var fx = go.AddComponent(new ParticleEffect { Count = 200, Direction = 3f * new Vector2(MathF.Cos(aim), MathF.Sin(aim)), SpreadDegrees = spread, SpeedMin = 1f, SpeedMax = 3f });
        f.Host.Step();

        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in fx.Particles)
        {
            Assert.InRange(p.Velocity.Length(), 1f - 1e-4f, 3f + 1e-4f);
            var off = DeltaDegrees(MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI, expectedDegrees);
            lo = Math.Min(lo, off);
            hi = Math.Max(hi, off);
        }

        // The extremes must come within a tenth of the spread of each limit. For 60 degrees, the
        // lowest lies between about -30 and -24, so a spread that is too wide, too narrow or off
        // centre fails.
        Assert.InRange(lo, (-spread / 2f) - 0.01f, (-spread / 2f) + (spread * 0.1f) + 0.01f);
        Assert.InRange(hi, (spread / 2f) - (spread * 0.1f) - 0.01f, (spread / 2f) + 0.01f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Particle[] Run(int seed)
        {
            using var host = new HeadlessHost(seed);
            var fx = Place(new ParticleEffect { Count = 10, RotationSpeedMin = -50f, RotationSpeedMax = 50f, RandomStartRotation = true });
            host.Step(5);
            // Copied out before the host is disposed, so two runs can be compared by value after
            // both have ended.
            return fx.Particles.ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void PlayStopClearAndDisableControlEmission()
    {
        using var f = new RenderFixture();
        var fx = Place(new ParticleEffect { PlayOnEnable = false, Count = 4, LifetimeMin = 3f, LifetimeMax = 3f });
        f.Host.Step(3);
        // An effect that has never played counts as stopped, and stepping alone does not start it.
        Assert.True(fx.HasStopped);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        f.Host.Step();
        Assert.Equal(4, fx.ParticleCount);

        // Playing again adds a fresh burst to the one still in the air.
        fx.Play();
        f.Host.Step();
        Assert.Equal(8, fx.ParticleCount);

        fx.Clear();
        // Takes effect at once, with no step in between, unlike Stop, which lets live particles
        // finish.
        Assert.True(fx.HasStopped);
        f.Host.Step();
        Assert.Empty(f.Quads());

        // Stop before the burst frame cancels it; disabling drops live particles.
        fx.Play();
        fx.Stop();
        f.Host.Step();
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        f.Host.Step();
        fx.Enabled = false;
        Assert.True(fx.HasStopped);
        // Set before enabling, because it is the switch to enabled that starts the effect.
        fx.PlayOnEnable = true;
        fx.Enabled = true;
        f.Host.Step();
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void NegativeCountsAndTimesAreRejected()
    {
        // The setters check their values on their own, so neither a host nor an object is needed.
        var fx = new ParticleEffect();
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.Count = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.EmissionRate = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.Duration = -0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.LifetimeMax = -1f);
    }

    [Fact]
    public void AWarmLoopingEffectAllocatesNothingPerFrame()
    {
        using var f = new RenderFixture();
        var fx = Place(new ParticleEffect
        {
            Loop = true,
            Count = 20,
            Duration = 0.3f,
            EmissionRate = 120f,
            LifetimeMin = 0.2f,
            LifetimeMax = 1.5f,
            Gravity = new Vector2(0f, -4f),
            RotationSpeedMin = -90f,
            RotationSpeedMax = 90f,
            EndColor = Color.Cyan,
        });
        var list = new DrawList();
        var view = WorldView.For(f.Camera, 540, 960);
        // Two seconds of warm-up outlast the longest life of 1.5 s, so the population has levelled
        // off before allocations are counted. Calling the effect directly keeps the host's own
        // work out of the count.
        for (var i = 0; i < 120; i++)
        {
            fx.Advance(Dt);
            list.Clear();
            fx.Collect(list, view);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            fx.Advance(Dt);
            list.Clear();
            fx.Collect(list, view);
        }

        // Read before the asserts, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // About 187 births a second with a middling life of 0.85 s make roughly 159 alive. The
        // range shows that the effect was busy during the measurement.
        Assert.InRange(fx.ParticleCount, 100, 300);
        Assert.Equal(fx.ParticleCount, list.Count);
    }

    /// <summary>
    /// Signed difference from b to a, from -180 up to but not including 180. Adding 540 keeps the
    /// value positive, since % keeps the sign of its left side: 179 and -179 give 358, then 898,
    /// then 178, and so -2.
    /// </summary>
    private static float DeltaDegrees(float a, float b) => ((((a - b) % 360f) + 540f) % 360f) - 180f;

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
