/*
 * Covers slopes, which push a rolling ball, and water, which returns it to where the shot began,
 * along with the load errors for both. A test calls Start first, which builds the world and begins
 * collecting log lines, then shoots and counts how often the move ends: a shot must end exactly
 * once. AssertNoGuard reads the collected log to show that the ball came to rest by itself and was
 * not stopped by the time limit. The ball's radius is 0.5, which explains many of the positions
 * used.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Course;

public sealed class SlopeAndWaterTests : IDisposable
{
    private readonly List<string> _log = [];
    private CourseWorld _w = null!;
    private IDisposable? _listening;

    public void Dispose()
    {
        _listening?.Dispose();
        _w.Dispose();
    }

    [Fact]
    public void ASlopeBendsABallRollingAcrossItAndTheBallStillComesToRest()
    {
        Start();
        // The slope covers y from 2 to 8 and falls towards +X, so a ball sent straight up can only
        // gain X by being pushed on its way across.
        _w.Add("""{ "type": "slope", "shape": { "box": { "center": [0, 5], "size": [12, 6] } }, "fall": [1, 0], "f_strength": 4 }""");

        _w.Shoot(new Vector2(0f, 0f), new Vector2(0f, 9f));

        Assert.Equal(1, _w.RunCountingMoveEnds(15f));
        Assert.InRange(_w.BallAt.X, 2f, 14f);
        Assert.InRange(_w.BallAt.Y, 2f, 12f);
        AssertNoGuard();
    }

    // A ball shot up a slope is still for an instant at the top of its climb. Whatever the phase
    // of the rest check's looks, it must roll back down off the slope, not stop up there.
    [Theory]
    [InlineData(5.0f)]
    [InlineData(5.3f)]
    [InlineData(5.7f)]
    [InlineData(6.1f)]
    [InlineData(6.6f)]
    [InlineData(7.2f)]
    public void ABallShotUpASlopeRollsBackInsteadOfStoppingAtTheTop(float speed)
    {
        Start();
        // The slope begins at y = 2, above the ball's start, and falls back towards it. The speeds
        // vary the moment at which the ball stands still at the top.
        _w.Add("""{ "type": "slope", "shape": { "box": { "center": [0, 8], "size": [10, 12] } }, "fall": [0, -1], "f_strength": 3 }""");

        _w.Shoot(new Vector2(0f, 0f), new Vector2(0f, speed));
        var highest = 0f;
        var ends = 0;
        // Cleared after the shot so that the flag coming back on marks the end of a move. The loop
        // clears it again each time, which makes a second end visible, and runs by hand because
        // the highest point is needed too.
        _w.Game.isEnableToShooting = false;
        for (var i = 0; i < 15 * 60; i++)
        {
            _w.Host.Step();
            highest = MathF.Max(highest, _w.BallAt.Y);
            if (_w.Game.isEnableToShooting)
            {
                ends++;
                _w.Game.isEnableToShooting = false;
            }
        }

        Assert.True(highest > 2.6f, $"the ball only reached {highest}");
        Assert.Equal(1, ends);
        // The slope's lower edge is at y = 2 and the radius is 0.5, so below 1.5 the whole ball is
        // off the slope.
        Assert.True(_w.BallAt.Y < 2f - 0.5f, $"the ball rests at {_w.BallAt} on the slope");
        AssertNoGuard();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 4f)]
    public void ABallPushedIntoAWallOrACornerRestsThere(float fallX, float sideSpeed)
    {
        Start();
        // The floor's top is at y = -0.5, so a ball resting on it has its centre at 0. The second
        // wall makes a corner on the right, which the ball is driven to by a slanted fall or by
        // its own sideways speed.
        _w.Wall(new Vector2(0f, -1f), new Vector2(20f, 1f));
        _w.Wall(new Vector2(6f, 3f), new Vector2(1f, 8f));
        _w.Add($$"""{ "type": "slope", "shape": { "box": { "center": [0, 3], "size": [14, 8] } }, "fall": [{{fallX}}, -1], "f_strength": 5 }""");

        _w.Shoot(new Vector2(0f, 3f), new Vector2(sideSpeed, 0f));

        Assert.Equal(1, _w.RunCountingMoveEnds(15f));
        Assert.Equal(0f, _w.BallAt.Y, 1);
        Assert.True(_w.Body.Velocity.Length() < 0.1f, $"still moving at {_w.Body.Velocity}");
        var at = _w.BallAt;
        // A low speed alone could hide a slow creep, so the position is compared again after two
        // more seconds.
        _w.Host.RunSeconds(2f);
        Assert.True(Vector2.Distance(at, _w.BallAt) < 0.02f, "a resting ball crept on the slope");
        AssertNoGuard();
    }

    // Braked hard (as near the hole), a ball the slope presses along a wall at a slant would creep
    // the wall's whole length; the grass stops it soon instead.
    [Fact]
    public void ABallCreepingAlongAWallOnASlopeIsHeldSoon()
    {
        Start();
        _w.Wall(new Vector2(0f, -1f), new Vector2(40f, 1f));
        _w.Add("""{ "type": "slope", "shape": { "box": { "center": [0, 3], "size": [36, 8] } }, "fall": [0.15, -1], "f_strength": 5 }""");
        _w.Shoot(new Vector2(-10f, 0.05f), Vector2.Zero);
        _w.Body.LinearDamping = 4f;

        // The ball must be at rest within 4 s and half a unit from its start at x = -10, although
        // the slope goes on pulling it along a 40 unit floor.
        Assert.Equal(1, _w.RunCountingMoveEnds(4f));
        Assert.InRange(_w.BallAt.X, -10f, -9.5f);
        AssertNoGuard();
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void WaterSendsTheBallBackToWhereTheShotBeganAndTheShotStaysSpent(int shotsLeft, bool lost)
    {
        Start(shotsLeft);
        var water = _w.Add("""{ "type": "water", "shape": { "circle": { "center": [0, 6], "radius": 2 } } }""")
            .GetComponentInChildren<WaterObj>()!;
        // This coin lies straight behind the water, in line with the shot. The unchanged wallet
        // further down shows that the ball never carried on through to it.
        _w.Add("""{ "type": "coin", "position": [0, 9] }""", 1);
        var from = new Vector2(0.4f, -1f);
        var coins = _w.Saved.Coins;

        // Lowered before the shot so that finding it raised after the splash proves that the
        // splash ended the move.
        _w.Game.isEnableToShooting = false;
        _w.Shoot(from, new Vector2(0f, 14f));
        Assert.True(_w.Host.RunUntil(() => water.Splashes > 0, 2f));

        // The move ends at the splash, with the ball still at the start.
        Assert.True(_w.Game.isEnableToShooting);
        Assert.False(_w.Ball.isMoving);
        Assert.Equal(from, _w.BallAt);
        Assert.Equal(Vector2.Zero, _w.Body.Velocity);
        Assert.Contains(WaterObj.SplashSound, _w.Playing);
        // The end was already reported at the splash. Nothing in the next 3 s may report it again,
        // or one shot would count as two moves.
        Assert.Equal(0, _w.RunCountingMoveEnds(3f));
        Assert.Equal(from, _w.BallAt);
        Assert.Equal(shotsLeft - 1, _w.ShotsLeft);
        Assert.Equal(lost, _w.Game.isGameOver);
        Assert.Equal(coins, _w.Saved.Coins);
        Assert.Equal(1, water.Splashes);
    }

    // The ball goes in when its centre is over the water: grazing the edge is safe, and a fast
    // ball does not skip over a narrow strip between two steps.
    [Theory]
    [InlineData(1.4f, 12f, false)]
    [InlineData(0.9f, 12f, true)]
    [InlineData(0f, 90f, true)]
    public void TheBallGoesInWhenItsCentreCrossesTheWater(float sideOffset, float speed, bool splashes)
    {
        Start();
        // The strip spans x from -1 to 1 and is 0.3 deep. At 1.4 the ball's edge overlaps it but
        // the centre does not, and at 0.9 the centre does. At 90 units a second a 60 Hz step
        // covers 1.5 units, five times the depth.
        var water = _w.Add("""{ "type": "water", "shape": { "box": { "center": [0, 8], "size": [2, 0.3] } } }""")
            .GetComponentInChildren<WaterObj>()!;
        _w.Body.LinearDamping = 0f;

        _w.Shoot(new Vector2(sideOffset, 0f), new Vector2(0f, speed));
        // With damping off this is the time for 12 units of travel, past the strip at y = 8 at
        // either speed. A ball that went in is back near y = 0, one that missed is near 12.
        _w.Host.RunSeconds(12f / speed);

        Assert.Equal(splashes ? 1 : 0, water.Splashes);
        Assert.Equal(splashes, _w.BallAt.Y < 1f);
    }

    [Fact]
    public void AShotFromASlopeIntoWaterComesBackToTheSameSpotAndRestsAgain()
    {
        Start();
        _w.Wall(new Vector2(0f, -1f), new Vector2(20f, 1f));
        _w.Add("""{ "type": "slope", "shape": { "box": { "center": [0, 2], "size": [10, 6] } }, "fall": [0, -1], "f_strength": 4 }""");
        var water = _w.Add("""{ "type": "water", "shape": { "box": { "center": [0, 7], "size": [10, 2] } } }""", 1).GetComponentInChildren<WaterObj>()!;
        // Released on the slope without speed, the ball rolls down to the floor. The spot where it
        // settles is the start of the real shot.
        _w.Shoot(new Vector2(2f, 2f), Vector2.Zero);
        Assert.Equal(1, _w.RunCountingMoveEnds(8f));
        var rest = _w.BallAt;

        // Takes the shot from where the ball lies and sets the speed by hand, because Shoot would
        // first put the ball at a given place.
        _w.Shooter.ShootingBall();
        _w.Body.Velocity = new Vector2(0f, 16f);

        Assert.Equal(1, _w.RunCountingMoveEnds(8f));
        Assert.Equal(1, water.Splashes);
        Assert.True(Vector2.Distance(rest, _w.BallAt) < 0.02f, $"rested at {_w.BallAt}, not back at {rest}");
        AssertNoGuard();
    }

    [Fact]
    public void AfterASplashTheBallStaysWhereTheShotBeganEvenOnASlope()
    {
        Start();
        // No wall holds the ball here, so the slope under the start would roll it towards +X if
        // the splash left the ball in motion. The exact match below rules that out.
        _w.Add("""{ "type": "slope", "shape": { "box": { "center": [0, 0], "size": [10, 4] } }, "fall": [1, 0], "f_strength": 3 }""");
        var water = _w.Add("""{ "type": "water", "shape": { "box": { "center": [0, 6], "size": [10, 2] } } }""", 1).GetComponentInChildren<WaterObj>()!;
        var from = new Vector2(-2f, 0f);

        _w.Shoot(from, new Vector2(0f, 15f));

        Assert.Equal(1, _w.RunCountingMoveEnds(3f));
        Assert.Equal(1, water.Splashes);
        Assert.Equal(from, _w.BallAt);
    }

    [Theory]
    [InlineData("""{ "type": "slope", "shape": { "box": { "center": [0, 0], "size": [2, 2] } }, "f_strength": 3 }""", "fall", "needs fall")]
    [InlineData("""{ "type": "slope", "shape": { "box": { "center": [0, 0], "size": [2, 2] } }, "fall": [0, 0], "f_strength": 3 }""", "fall", "must have a direction")]
    [InlineData("""{ "type": "slope", "shape": { "box": { "center": [0, 0], "size": [2, 2] } }, "fall": [0, 1] }""", "f_strength", "needs f_strength")]
    [InlineData("""{ "type": "slope", "shape": { "box": { "center": [0, 0], "size": [2, 2] } }, "fall": [0, 1], "f_strength": 0 }""", "f_strength", "above 0 and at most 20")]
    [InlineData("""{ "type": "slope", "shape": { "box": { "center": [0, 0], "size": [2, 2] } }, "fall": [0, 1], "f_strength": 25 }""", "f_strength", "above 0 and at most 20")]
    [InlineData("""{ "type": "slope", "shape": { "polyline": [[0, 0], [3, 0]] }, "fall": [0, 1], "f_strength": 2 }""", "shape", "not a polyline")]
    [InlineData("""{ "type": "water", "position": [0, 0] }""", "position", "no property 'position'")]
    [InlineData("""{ "type": "water" }""", "shape", "needs shape")]
    [InlineData("""{ "type": "water", "shape": { "circle": { "center": [0, 0], "radius": -1 } } }""", "shape.circle.radius", "above 0")]
    public void ABrokenSlopeOrWaterNamesTheFileThePlaceAndTheProblem(string json, string property, string problem)
    {
        Start();
        // Parsing stays outside Assert.Throws, so the error has to come from Validate.
        var data = CourseWorld.Parse(json);

        // The 2 is the object's index in the stage, which must come back in the place, as in
        // $.objects[2].fall.
        var ex = Assert.Throws<StageLoadException>(() => CourseObjectFactory.Validate(data, "31.json", 2));

        Assert.Equal("31.json", ex.File);
        Assert.StartsWith($"$.objects[2].{property}", ex.Place, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        Assert.Contains("31.json", ex.Message, StringComparison.Ordinal);
    }

    private void Start(int shotsLeft = CourseWorld.Turns)
    {
        // The world is built before listening begins, so lines logged during its construction are
        // not in _log.
        _w = new CourseWorld(shotsLeft);
        _listening = Log.Listen(_log.Add);
    }

    /// <summary>
    /// Matches the wording of the log line, so the message and this text have to change together.
    /// </summary>
    private void AssertNoGuard() =>
        Assert.DoesNotContain(_log, l => l.Contains("never came to rest", StringComparison.Ordinal));
}
