/*
 * Plays real shots into push pads and jumpers and checks where the ball goes, how the shot ends
 * and how the used object looks afterwards. Each test builds its own CourseWorld, adds the
 * launcher from JSON, and then steps the host until the launcher's collider is switched off, which
 * marks the moment of use. Only after that are velocity, position and the number of move ends
 * read.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Course;

public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// Created inside each test, because the number of shots left differs between them; Dispose
    /// relies on the test having set it.
    /// </summary>
    private CourseWorld _w = null!;

    public void Dispose() => _w.Dispose();

    [Fact]
    public void APadStopsABallAtSpeedAndRelaunchesItAlongTheArrowOnce()
    {
        // With a single shot, the end of this move must also end the game, which the last line
        // checks.
        _w = new CourseWorld(shotsLeft: 1);
        var pad = _w.Add("""{ "type": "pushPad", "position": [3, 1], "arrow": [0, 2], "f_power": 3 }""").GetComponentInChildren<BallForceMover>()!;

        // Undamped, so the speed right after the launch can be read later on.
        _w.Body.LinearDamping = 0f;
        // The ball covers the 3 units to the pad at 12 units a second, about a quarter of a second
        // and well within the limit below.
        _w.Shoot(new Vector2(0f, 1f), new Vector2(12f, 0f));
        Assert.True(_w.Host.RunUntil(() => pad.circleCollider is { Enabled: false }, 1f));

        Assert.Contains("push", _w.Playing);
        Assert.Equal(0f, _w.Body.Velocity.X, 4);
        // The launch speed is the arrow's length times the power, here 2 times 3, and nothing of
        // the incoming 12 is left.
        Assert.Equal(6f, _w.Body.Velocity.Y, 3);
        // The ball is moved to the pad's centre before the launch, so it leaves from x = 3 and not
        // from the edge where it touched.
        Assert.Equal(3f, _w.BallAt.X, 3);

        // Back on the pad while it shrinks: nothing more happens.
        _w.Place(new Vector2(3f, 1f));
        _w.Body.Velocity = new Vector2(0f, 6f);
        _w.Host.Step(3);
        Assert.Equal(new Vector2(0f, 6f), _w.Body.Velocity);

        // Used, not gone: the pad stays where it was, smaller, greyed and still.
        _w.Host.RunSeconds(0.6f);
        Assert.True(pad.GameObject.ActiveInHierarchy && pad.isSpent);
        Assert.Equal(BallForceMover.SpentScale, pad.tr_scaller!.LocalScale.X, 3);
        ShownSpent(pad.tr_scaller);

        // Damping has to come back, or the ball would not slow down and the move could not end by
        // coming to rest.
        _w.Body.LinearDamping = 1f;
        Assert.Equal(1, _w.RunCountingMoveEnds(12f));
        Assert.True(_w.Game.isGameOver);
    }

    [Theory]
    [InlineData(false, 100f, 0.5f, 0f)]
    [InlineData(true, 100f, 0.25f, 25f)]
    [InlineData(true, 100f, 0.5f, 50f)]
    [InlineData(true, -40f, 0.5f, -20f)]
    public void TheLaunchDirectionFollowsTheArrowsSpin(bool isRotate, float rotSpeed, float wait, float turned)
    {
        _w = new CourseWorld();
        var pad = _w.Add($$"""{ "type": "pushPad", "position": [0, 0], "arrow": [2, 0], "f_power": 1, "isRotate": {{(isRotate ? "true" : "false")}}, "f_rotSpeed": {{rotSpeed}} }""")
            .GetComponentInChildren<BallForceMover>()!;

        // The arrow turns by speed times waiting time: 100 for 0.25 seconds gives 25 degrees, and
        // -40 for 0.5 gives -20. Without isRotate the speed is ignored.
        _w.Host.RunSeconds(wait);
        _w.Place(Vector2.Zero);
        Assert.True(_w.Host.RunUntil(() => pad.circleCollider is { Enabled: false }, 0.1f));

        var v = _w.Body.Velocity;
        var degrees = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

        // One frame of spin either way is all the timing allows.
        Assert.InRange(degrees, turned - 2f, turned + 2f);
        // The arrow gives a speed of 2; asking for more than 1.5 proves a real launch, since a
        // ball at rest would also read as 0 degrees.
        Assert.True(v.Length() > 1.5f);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void AJumperLeavesTheBallAtRestOnTheExitAndTheShotEndsThere(int shotsLeftAfter, bool lost)
    {
        // The shot itself uses one up, so one more than the wanted remainder is given.
        _w = new CourseWorld(shotsLeftAfter + 1);
        var root = _w.Add("""{ "type": "jumper", "entry": [4, 0], "exit": [-2, 7] }""");
        var jumper = root.GetComponentInChildren<JumperParent>()!;

        _w.Shoot(Vector2.Zero, new Vector2(14f, 0f));
        Assert.True(_w.Host.RunUntil(() => jumper.circleCollider2D is { Enabled: false }, 1f));
        Assert.Contains("gettBall", _w.Playing);

        Assert.Equal(1, _w.RunCountingMoveEnds(2f));
        Assert.Equal(new Vector2(-2f, 7f), _w.BallAt);
        Assert.Equal(Vector2.Zero, _w.Body.Velocity);
        Assert.Equal(lost, _w.Game.isGameOver);

        // The entry, the exit and the line stay on the course, greyed.
        _w.Host.RunSeconds(0.5f);
        Assert.True(jumper.GameObject.ActiveInHierarchy && jumper.isSpent);
        Assert.Equal(JumperParent.SpentScale, jumper.Transform.LocalScale.X, 3);
        ShownSpent(root.Transform);

        // Used once: the next shot through the same spot rolls straight on.
        _w.Shoot(Vector2.Zero, new Vector2(14f, 0f));
        _w.Host.RunSeconds(1f);
        // At 14 units a second with damping 1 the ball rolls about 8.8 units in one second, well
        // past the entry at 4. Another jump would have put it at x = -2.
        Assert.True(_w.BallAt.X > 6f);
    }

    private static void ShownSpent(Transform node)
    {
        var sprites = node.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty list, so the check for at least one visible sprite must
        // come first.
        Assert.NotEmpty(sprites);
        Assert.All(sprites, r => Assert.Equal(CourseArt.SpentTint, r.Color));
    }
}
