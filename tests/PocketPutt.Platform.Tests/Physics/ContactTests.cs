/*
 * Checks which contact callbacks reach both sides of a touching pair, and that each touch gives
 * one begin and one end. Course builds balls, walls and triggers whose logs record "enter" and
 * "exit" for triggers and "begin" and "end" for solid hits, followed by the other object's name.
 * Tests step the host and compare whole logs, so a repeated or missing event fails as surely as a
 * wrong one. Several tests change the scene from inside a callback through the log's OnEnter hook.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using Xunit;

namespace PocketPutt.Platform.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BallRolledThroughTriggerGetsOneEnterAndOneExitOnBothSides()
    {
        var ball = Course.Ball(new Vector2(-2f, 0f), new Vector2(5f, 0f));
        var hole = Course.CircleTrigger(Vector2.Zero, 0.5f);
        Collider2D? seenByBall = null;
        ball.Log.OnEnter = other => seenByBall = other;

        // 1.2 s at 5 units a second carries the ball from -2 to about 4. It overlaps the hole only
        // while its centre is within 0.5 + 0.3 = 0.8 of the origin.
        _host.RunSeconds(1.2f);

        Assert.Equal(["enter:hole", "exit:hole"], ball.Log.Lines);
        Assert.Equal(["enter:ball", "exit:ball"], hole.Log.Lines);
        Assert.Same(hole.Collider, seenByBall);
        Assert.Equal("Hole", seenByBall!.Tag);

        // A trigger is a sensor: the ball passes straight through at full speed.
        Assert.True(ball.Body.Position.X > 3f);
        Assert.Equal(5f, ball.Body.Velocity.X, 3);
        Assert.Equal(0f, ball.Body.Velocity.Y, 3);
    }

    [Fact]
    public void ScalingATouchingColliderIsNotALeaveUntilItStopsTouching()
    {
        // A sunk ball shrinks inside the hole: the rebuilt shape still touches, so nothing is reported.
        var ball = Course.Ball(new Vector2(0.2f, 0f), Vector2.Zero);
        var hole = Course.CircleTrigger(Vector2.Zero, 0.5f);
        _host.Step(3);
        Assert.Equal(["enter:hole"], ball.Log.Lines);

        // The ball's centre is 0.2 from the hole's, inside its 0.5 radius, so the two still
        // overlap at a tenth of the size.
        for (var i = 10; i >= 1; i--)
        {
            ball.Collider.Transform.LocalScale = new Vector3(i / 10f, i / 10f, 1f);
            _host.Step();
        }

        Assert.Equal(["enter:hole"], ball.Log.Lines);
        Assert.Equal(["enter:ball"], hole.Log.Lines);

        // Moved away while being rebuilt, the pair does leave, once.
        ball.Collider.Transform.LocalScale = Vector3.One;
        // Set in the same frame as the scale, so the shape is rebuilt and the pair parted
        // together, and that must still give a single exit.
        ball.Body.Position = new Vector2(5f, 0f);
        _host.Step(3);
        Assert.Equal(["enter:hole", "exit:hole"], ball.Log.Lines);
        Assert.Equal(["enter:ball", "exit:ball"], hole.Log.Lines);
    }

    [Fact]
    public void BounceOnChainCornerSpanningTwoSegmentsBeginsAndEndsOnce()
    {
        // The ball hits the shared corner of two collinear segments, touching both.
        var wall = Course.Wall("wall", new(-2f, 1f), new(0f, 1f), new(2f, 1f));
        var ball = Course.Ball(Vector2.Zero, new Vector2(0f, 5f));
        ball.Collider.Material = new PhysicsMaterial2D { Bounciness = 1f };
        var world = PhysicsWorld.Current!;
        var most = 0;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            // Contacts are counted per segment, so the peak shows that both were touched at once,
            // while the logs below hold one event for the whole collider pair.
            most = Math.Max(most, world.TouchCount(ball.Collider, wall.Collider));
        }

        Assert.Equal(2, most);
        Assert.Equal(["begin:wall", "end:wall"], ball.Log.Lines);
        Assert.Equal(["begin:ball", "end:ball"], wall.Log.Lines);

        var hit = ball.Log.Collisions[0];
        // Collider is the other side and OtherCollider the receiver's own.
        Assert.Same(wall.Collider, hit.Collider);
        Assert.Same(ball.Collider, hit.OtherCollider);
        Assert.Equal("Wall", hit.Tag);
        // The normal points towards the receiver: down for the ball under the wall, up for the
        // wall.
        Assert.Equal(-1f, hit.Normal.Y, 3);
        // Receiver's velocity minus the other's, taken before the bounce; afterwards it would be
        // negative.
        Assert.Equal(5f, hit.RelativeVelocity.Y, 2);
        Assert.Equal(1f, wall.Log.Collisions[0].Normal.Y, 3);
        Assert.True(ball.Body.Velocity.Y < 0f, "the ball should come back down");
    }

    /// <summary>
    /// Each name selects a case in the test's switch, except the last, which runs as the default. A
    /// new name needs its own case, or it repeats that last change.
    /// </summary>
    public static TheoryData<string> ChangesInsideCallbacks =>
    [
        "disable trigger",
        "deactivate trigger",
        "destroy trigger",
        "disable ball collider",
        "teleport ball",
        "stop ball and disable body",
    ];

    [Theory]
    [MemberData(nameof(ChangesInsideCallbacks))]
    public void CallbackMayChangeTheWorldAndStillGetsExactlyOneExit(string change)
    {
        var ball = Course.Ball(new Vector2(-2f, 0f), new Vector2(5f, 0f));
        var hole = Course.CircleTrigger(Vector2.Zero, 0.5f);
        // Runs while the enter event is being delivered, so the pair is broken before the step
        // that reported it is over.
        ball.Log.OnEnter = other =>
        {
            switch (change)
            {
                case "disable trigger":
                    other.Enabled = false;
                    break;
                case "deactivate trigger":
                    other.GameObject.SetActive(false);
                    break;
                case "destroy trigger":
                    // The log sits on the same object as the trigger and goes with it, which is
                    // why the hole's side is not compared for this change below.
                    GameObject.Destroy(other.GameObject);
                    break;
                case "disable ball collider":
                    ball.Collider.Enabled = false;
                    break;
                case "teleport ball":
                    ball.Body.Position = new Vector2(0f, 10f);
                    break;
                default:
                    ball.Body.Velocity = Vector2.Zero;
                    // Without its body the ball's collider falls back to a static one, and Aether
                    // makes no contact between two static bodies. The exit has to come although
                    // nothing moved apart.
                    ball.Body.Enabled = false;
                    break;
            }
        };

        _host.RunSeconds(1.5f);

        Assert.Equal(["enter:hole", "exit:hole"], ball.Log.Lines);
        if (change != "destroy trigger")
        {
            Assert.Equal(["enter:ball", "exit:ball"], hole.Log.Lines);
        }

        Assert.Equal(0, PhysicsWorld.Current!.TouchCount(ball.Collider, hole.Collider));
    }

    [Fact]
    public void WallDisabledByItsOwnHitIsPassedThrough()
    {
        var wall = Course.Wall("wall", new(1f, -2f), new(1f, 2f));
        var ball = Course.Ball(Vector2.Zero, new Vector2(5f, 0f));
        // OnEnter is called for solid hits as well as triggers, so the wall goes away during its
        // own begin event and must still get its end.
        ball.Log.OnEnter = other => other.Enabled = false;

        _host.RunSeconds(1f);

        Assert.Equal(["begin:wall", "end:wall"], ball.Log.Lines);
        Assert.Equal(["begin:ball", "end:ball"], wall.Log.Lines);
        Assert.False(wall.Collider.IsAttached);
    }

    public static TheoryData<string> WaysToLeave => ["disable", "deactivate", "destroy"];

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void TriggerLeavingWhileTouchedSendsExitToBothSidesAndEnterOnReturn(string way)
    {
        // The ball rests inside the pad throughout, so each exit and enter comes from the pad
        // leaving or returning and not from movement.
        var ball = Course.Ball(Vector2.Zero, Vector2.Zero);
        var pad = Course.CircleTrigger(Vector2.Zero, 1f, "pad");
        _host.RunSeconds(0.1f);
        Assert.Equal(["enter:pad"], ball.Log.Lines);

        switch (way)
        {
            case "disable":
                pad.Collider.Enabled = false;
                break;
            case "deactivate":
                pad.Collider.GameObject.SetActive(false);
                break;
            default:
                GameObject.Destroy(pad.Collider.GameObject);
                break;
        }

        _host.RunSeconds(0.1f);
        Assert.Equal(["enter:pad", "exit:pad"], ball.Log.Lines);
        // A destroyed pad gets no exit of its own; only the ball is told.
        Assert.Equal(way == "destroy" ? ["enter:ball"] : ["enter:ball", "exit:ball"], pad.Log.Lines);

        if (way == "destroy")
        {
            return;
        }

        // The pad has to come back the way it went, since enabling a collider does not activate
        // its object.
        if (way == "disable")
        {
            pad.Collider.Enabled = true;
        }
        else
        {
            pad.Collider.GameObject.SetActive(true);
        }

        _host.RunSeconds(0.1f);
        // The ball has not moved, so coming back counts as a new touch.
        Assert.Equal(["enter:pad", "exit:pad", "enter:pad"], ball.Log.Lines);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("edge")]
    [InlineData("loop")]
    public void SweptBallNeverMissesASmallTriggerAtFullSpeed(string shape)
    {
        // 40 units/s is 0.8 units a step: a 0.1 ball can pass a trigger 0.1-0.2 across between two poses.
        const int phases = 41;
        var missedWithoutSweep = 0;
        // The first round runs without the sweep and only counts misses; the second has to log
        // every pass.
        for (var sweep = 0; sweep < 2; sweep++)
        {
            for (var phase = 0; phase < phases; phase++)
            {
                // Each pass gets a new host, which becomes the current one, so the ball and coin
                // below are created in it and not in the test's own.
                using var host = new HeadlessHost();
                // The 41 starts are spread over one 0.8 step, about 0.02 apart, so the poses fall
                // on all sides of the trigger.
                var start = -3f - (phase * 0.8f / phases);
                var ball = Course.Ball(new Vector2(start, 0.05f), new Vector2(40f, 0f), radius: 0.1f, sweep: sweep == 1);
                var coin = SmallTrigger(shape);
                // 0.3 s is about 15 steps of 0.8, or 12 units, enough to carry the ball from any
                // start well past the origin.
                host.RunSeconds(0.3f);

                if (sweep == 1)
                {
                    Assert.Equal(["enter:coin", "exit:coin"], ball.Log.Lines);
                    Assert.Equal(["enter:ball", "exit:ball"], coin.Lines);
                }
                else if (ball.Log.Lines.Count == 0)
                {
                    missedWithoutSweep++;
                }
            }
        }

        // Without the sweep Aether alone misses some phases, so the swept run above proves the fix.
        Assert.True(missedWithoutSweep > 0);
        // The hosts made in the loop took over as current, so the test's own is put back before
        // Dispose ends it.
        _host.Engine.MakeCurrent();
    }

    /// <summary>A trigger about 0.1-0.2 across at the origin; the box is turned so its corners lead.</summary>
    private static ContactLog SmallTrigger(string shape)
    {
        if (shape == "circle")
        {
            return Course.CircleTrigger(Vector2.Zero, 0.1f, "coin").Log;
        }

        var go = new GameObject("coin");
        // The edge is a bare vertical line with no thickness and the loop a closed triangle
        // outline, so neither has an inside that a ball could be found in.
        Collider2D collider = shape switch
        {
            "box" => go.AddComponent(new BoxCollider2D { Size = new Vector2(0.12f, 0.12f) }),
            "edge" => go.AddComponent(new EdgeCollider2D { Points = [new Vector2(0f, -0.1f), new Vector2(0f, 0.1f)] }),
            _ => go.AddComponent(new EdgeCollider2D { Points = [new Vector2(-0.06f, -0.1f), new Vector2(0.06f, -0.1f), new Vector2(0f, 0.1f)], Loop = true }),
        };
        if (shape == "box")
        {
            go.Transform.LocalRotation = 30f;
        }

        collider.IsTrigger = true;
        // The log is returned for the coin's side; the circle above already has one from Course.
        return go.AddComponent<ContactLog>();
    }

    [Fact]
    public void SweepLeavesTriggersAetherSeesAlone()
    {
        // Slow enough that every pose overlaps: Aether reports it, the sweep must not add a second pair.
        var ball = Course.Ball(new Vector2(-1f, 0f), new Vector2(2f, 0f), radius: 0.1f, sweep: true);
        Course.CircleTrigger(Vector2.Zero, 0.3f, "coin");
        // At 2 units a second a step is 0.04, while the overlap is 2 * (0.3 + 0.1) = 0.8 long, so
        // about 20 poses in a row touch. A second report from the sweep would show as an extra
        // line.
        _host.RunSeconds(1.5f);
        Assert.Equal(["enter:coin", "exit:coin"], ball.Log.Lines);
    }
}
