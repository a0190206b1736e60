/*
 * Runs movers, spinners and one-shot particle effects in a real course world and checks where
 * they, and a ball in their way, end up after a stretch of simulated time. Each test adds an
 * object from JSON to its own CourseWorld, steps the host, then reads transforms, bodies or active
 * flags. xUnit builds a new instance of the class for each test, so worlds are not shared and
 * Dispose closes the one in use.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Course;

public sealed class MotionTests : IDisposable
{
    private readonly CourseWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AMoverCycleWithHalfASecondPauseAndTwoSecondLegsTakesFiveSeconds()
    {
        // f_moveSpeed is the length of a leg in seconds, not units a second: the 6 units here take
        // 2 s. With the 0.5 s pause before each leg, the mover leaves the start at 3 s, reaches 6
        // at 5 s, 0 at 7.5 s and 6 again at 10 s.
        var root = _w.Add("""{ "type": "mover", "shape": { "box": { "center": [0, 5], "size": [2, 0.5] } }, "from": [0, 5], "to": [6, 5], "f_moveSpeed": 2, "f_moveDelay": 0.5 }""");
        var mover = root.GetComponent<ObjMover>()!;
        var node = mover.tr_moveObj!;
        var body = node.GameObject.GetComponent<Rigidbody2D>()!;

        // The first leg heads for the start it already stands on: a pause and two still seconds.
        _w.Host.Step((60 * 3) - 2);
        Assert.Equal(0f, node.Position.X);

        float[] targets = [6f, 0f, 6f];
        var arrivals = new List<float>();
        // f is the number of the frame about to be stepped, carrying on after the 178 already run,
        // so f / 60 is the time since the start. The limit of 11 s leaves a second beyond the last
        // expected arrival.
        for (var f = (60 * 3) - 1; f <= 60 * 11 && arrivals.Count < targets.Length; f++)
        {
            _w.Host.Step();
            if (MathF.Abs(node.Position.X - targets[arrivals.Count]) < 1e-4f)
            {
                arrivals.Add(f / 60f);
            }
        }

        // A leg lands on the first frame at or past its end; frame times add up in floats, so allow one frame a leg.
        const float frame = 1f / 60f;
        Assert.Equal(3, arrivals.Count);
        Assert.InRange(arrivals[0], 5f - frame, 5f + (2f * frame));
        Assert.InRange(arrivals[1] - arrivals[0], 2.5f - frame, 2.5f + frame);
        Assert.InRange(arrivals[2] - arrivals[0], 5f - frame, 5f + (2f * frame));
        // This extra frame falls in the pause at the far end, where the node stands still, so the
        // physics body has to agree with it.
        _w.Host.Step();
        Assert.Equal(node.Position.X, body.Position.X, 3);
    }

    // A ball waiting for its shot sleeps; whatever moves into it wakes it and shoves it all the same.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMovingObstacleShovesTheBall(bool asleep)
    {
        // The first leg stands still for 1 s, then the wall covers its 6 units in the next second.
        // At 1.6 s it is still under way, so a ball beyond 6 has been pushed on ahead of it.
        _w.Add("""{ "type": "mover", "shape": { "box": { "center": [0, 0], "size": [1, 3] } }, "from": [0, 0], "to": [6, 0], "f_moveSpeed": 1, "f_moveDelay": 0 }""");
        _w.Place(new Vector2(3f, 0f));
        if (asleep)
        {
            _w.Body.Sleep();
            Assert.True(_w.Body.IsSleeping);
        }

        _w.Host.RunSeconds(1.6f);

        Assert.True(_w.BallAt.X > 6f, $"ball at {_w.BallAt}");
        Assert.False(_w.Body.IsSleeping);
    }

    [Fact]
    public void ASpinnerSweepsASleepingBallAside()
    {
        // The bar reaches 3 units from its pivot and the ball lies 2 away, a quarter turn round.
        // At 90 degrees a second the bar gets there within about a second.
        _w.Add("""{ "type": "spinner", "shape": { "box": { "center": [1.5, 0], "size": [3, 0.4] } }, "center": [0, 0], "f_rotSpeed": 90 }""");
        _w.Place(new Vector2(0f, 2f));
        _w.Body.Sleep();
        _w.Host.RunSeconds(1.5f);

        Assert.False(_w.Body.IsSleeping);
        Assert.True(Vector2.Distance(_w.BallAt, new Vector2(0f, 2f)) > 0.5f, $"ball at {_w.BallAt}");
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(-100f)]
    public void ASpinnerTurnsItsObstacleAtItsRateEitherWay(float rate)
    {
        var root = _w.Add($$"""{ "type": "spinner", "shape": { "box": { "center": [1.5, 0], "size": [3, 0.4] } }, "center": [0, 0], "f_rotSpeed": {{rate}} }""");
        var body = root.GetComponentInChildren<Rigidbody2D>()!;

        _w.Host.RunSeconds(0.9f);

        // Expects 90 degrees either way. One frame at 60 a second turns about 1.7 degrees, so the
        // transform may be roughly one frame out and the body roughly two.
        Assert.InRange(body.Transform.Rotation, (rate * 0.9f) - 2f, (rate * 0.9f) + 2f);
        Assert.InRange(body.Rotation, (rate * 0.9f) - 4f, (rate * 0.9f) + 4f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnEffectIsSwitchedOffOnceItStopsButALoopNeverStops(bool loop, bool activeAfter)
    {
        var fx = new GameObject("Effect");
        var effect = fx.AddComponent(new ParticleEffect());
        ParticlePresets.Sparkle(effect, Color.White);
        effect.Loop = loop;
        fx.AddComponent(new PtclOff());

        _w.Host.Step();
        Assert.True(fx.ActiveSelf);
        _w.Host.RunSeconds(3f);
        Assert.Equal(activeAfter, fx.ActiveSelf);

        // Played again it starts anew and tidies itself up again.
        fx.SetActive(true);
        _w.Host.Step();
        Assert.True(fx.ActiveSelf);
    }

    [Fact]
    public void EachPickupsSparkleShowsAndTidiesItselfUp()
    {
        var glint = _w.Add("""{ "type": "coin", "position": [0, 0] }""").Transform.Find("Glint")!.GameObject;
        Assert.False(glint.ActiveSelf);

        _w.Place(Vector2.Zero);
        _w.Host.Step(2);
        Assert.True(glint.ActiveSelf);
        Assert.True(glint.GetComponent<ParticleEffect>()!.ParticleCount > 0);

        _w.Host.RunSeconds(2f);
        Assert.False(glint.ActiveSelf);
    }
}
