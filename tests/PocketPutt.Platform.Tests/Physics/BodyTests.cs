/*
 * Checks how rigid bodies move, collide and stay in step with their transforms in the
 * Aether-backed physics world. Each test builds its scene in its own headless host, through Course
 * or by adding components, runs it for some time and then reads the body, the transform or the
 * contact log. Physics advances in fixed steps of 0.02 s, apart from the frame rate, so expected
 * distances and speeds are worked out from that step.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using Xunit;

namespace PocketPutt.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(30f, 0)]
    [InlineData(60f, 3)]
    [InlineData(100f, 7)]
    [InlineData(100f, 13)]
    public void BallNeverTunnelsThroughThinWall(float speed, int phaseSteps)
    {
        var wall = Course.Wall("wall", new(0f, -5f), new(0f, 5f));
        // At speed 100 the ball covers 2 units a step, over three times its 0.6 width, so it could
        // jump the wall between two poses. The offset changes where the steps fall: 7 starts it at
        // -3.259, 13 at -3.481.
        var start = -3f - (phaseSteps * 0.037f);
        var ball = Course.Ball(new Vector2(start, 0f), new Vector2(speed, 0f), radius: 0.3f);
        _host.RunSeconds(1f);

        Assert.True(ball.Body.Position.X < 0f, $"ball went through to x={ball.Body.Position.X}");
        Assert.Contains("begin:wall", ball.Log.Lines);
        Assert.Equal("begin:ball", wall.Log.Lines[0]);
    }

    [Fact]
    public void ADestroyedCourseIsNotKeptAliveByTheWorld()
    {
        // A wall built into the world and destroyed: nothing of it may stay reachable.
        var wall = WallBuiltThenDestroyed();
        _host.RunSeconds(0.1f);
        // The first collection may only queue objects that have finalizers; they are freed by a
        // second one, after those finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(wall.TryGetTarget(out _));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -10f)]
    [InlineData(0.5f, -5f)]
    public void GravityScaleScalesWorldGravity(float scale, float expectedVelocityY)
    {
        var ball = Course.Ball(Vector2.Zero, Vector2.Zero);
        ball.Body.GravityScale = scale;
        // Gravity is an acceleration, so a mass other than 1 must leave the expected speed
        // unchanged.
        ball.Body.Mass = 3f;
        PhysicsWorld.Current!.Gravity = new Vector2(0f, -10f);
        var steps = PhysicsWorld.Current.StepCount;
        _host.RunSeconds(1f);
        // Time is taken from the steps really run, since one second of frames need not hold
        // exactly 50 of them. With 50, a scale of 0.5 gives -5 * 1 = -5.
        var seconds = (PhysicsWorld.Current.StepCount - steps) * 0.02f;

        Assert.Equal(expectedVelocityY * seconds, ball.Body.Velocity.Y, 2);
        Assert.Equal(0f, ball.Body.Velocity.X, 4);
    }

    [Fact]
    public void LinearDampingSlowsTheBall()
    {
        var free = Course.Ball(new Vector2(0f, 0f), new Vector2(4f, 0f), name: "free");
        // Three units apart, so the two balls never touch.
        var damped = Course.Ball(new Vector2(0f, 3f), new Vector2(4f, 0f), name: "damped");
        damped.Body.LinearDamping = 1.5f;
        _host.RunSeconds(1f);

        Assert.Equal(4f, free.Body.Velocity.X, 4);
        // Damping of 1.5 for one second leaves about 4 * e^-1.5 = 0.9; the range leaves room for
        // the error of fixed steps.
        Assert.InRange(damped.Body.Velocity.X, 0.5f, 1.5f);
        Assert.True(damped.Body.Position.X < free.Body.Position.X);
        Assert.Equal(damped.Body.Position.X, damped.Body.Transform.Position.X);
    }

    [Theory]
    [InlineData(1f, 8f)]
    [InlineData(0f, 0f)]
    public void BouncinessSetsReboundSpeed(float bounciness, float expectedRebound)
    {
        var wall = Course.Wall("wall", new(1f, -2f), new(1f, 2f));
        // Both colliders share one material, so the result does not depend on which of two
        // different values would win.
        var material = new PhysicsMaterial2D { Bounciness = bounciness, Friction = 0f };
        wall.Collider.Material = material;
        var ball = Course.Ball(Vector2.Zero, new Vector2(8f, 0f));
        ball.Collider.Material = material;
        _host.RunSeconds(0.6f);

        Assert.Equal(-expectedRebound, ball.Body.Velocity.X, 1);
    }

    [Fact]
    public void KinematicWallMovedByItsTransformShovesTheBall()
    {
        var ball = Course.Ball(new Vector2(1f, 0f), Vector2.Zero);
        var pusher = new GameObject("pusher");
        var rb = pusher.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType2D.Kinematic;
        pusher.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 2f);
        // 0.06 a step is 3 units a second. The faces start 1 - 0.3 - 0.1 = 0.6 apart, so contact
        // comes after about ten steps.
        pusher.AddComponent(new Mover { Step = new Vector2(0.06f, 0f) });
        _host.RunSeconds(1f);

        Assert.Equal("begin:pusher", ball.Log.Lines[0]);
        Assert.True(ball.Body.Velocity.X > 2f, $"ball velocity {ball.Body.Velocity.X}");
        var gap = ball.Body.Position.X - pusher.Transform.Position.X;
        // Ball radius plus half the pusher's width, less 0.02 of allowed overlap.
        Assert.True(gap > 0.3f + 0.1f - 0.02f, $"ball overlaps the pusher (gap {gap})");

        // The kinematic body went exactly where its transform was put.
        Assert.Equal(pusher.Transform.Position.X, rb.Position.X, 5);
    }

    [Fact]
    public void BodyApiMovesAndReportsConsistently()
    {
        var ball = Course.Ball(Vector2.Zero, Vector2.Zero);
        ball.Body.Mass = 4f;
        ball.Body.AddImpulse(new Vector2(2f, 0f));
        // An impulse changes velocity at once, by impulse over mass: 2 / 4 = 0.5, with no step in
        // between.
        Assert.Equal(0.5f, ball.Body.Velocity.X, 5);

        // Setting the transform of a dynamic body teleports it and keeps its velocity.
        ball.Body.Transform.Position = new Vector3(10f, 10f, 2f);
        _host.RunSeconds(0.2f);
        // 0.2 s at 0.5 adds about 0.1 to the new x of 10. Z plays no part in the physics and has
        // to come through untouched.
        Assert.InRange(ball.Body.Position.X, 10.05f, 10.15f);
        Assert.Equal(10f, ball.Body.Position.Y, 4);
        Assert.Equal(2f, ball.Body.Transform.Position.Z);
        Assert.Equal(0.5f, ball.Body.Velocity.X, 4);

        var gate = new GameObject("gate");
        var rb = gate.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType2D.Kinematic;
        gate.AddComponent<BoxCollider2D>();
        rb.MovePosition(new Vector2(0f, 3f));
        _host.RunSeconds(0.1f);
        Assert.Equal(new Vector2(0f, 3f), rb.Position);
        Assert.Equal(new Vector3(0f, 3f, 0f), gate.Transform.Position);
        // MovePosition sets a target to reach, not a lasting speed: the gate arrives exactly and
        // is at rest again.
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void ColliderAddedBeforeItsBodyMovesWithIt()
    {
        var go = new GameObject("late");
        var collider = go.AddComponent<CircleCollider2D>();
        Assert.Null(collider.AttachedRigidbody);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Velocity = new Vector2(1f, 0f);
        Assert.Same(rb, collider.AttachedRigidbody);

        _host.RunSeconds(1f);
        // After a second this point is near x = 1.4, so the query follows the body and not the
        // place where the collider was added.
        Assert.True(collider.OverlapPoint(new Vector2(rb.Position.X + 0.4f, 0f)));

        // Without its body the collider falls back to a static body where the object is.
        rb.Enabled = false;
        Assert.True(collider.IsAttached);
        Assert.Null(collider.AttachedRigidbody);
        Assert.Same(collider, Physics2D.OverlapPoint(go.Transform.Position.XY()));
    }

    private sealed class Mover : Component
    {
        public Vector2 Step { get; set; }

        /// <summary>
        /// Runs once per physics step, so Step is a distance per 0.02 s and not per frame.
        /// </summary>
        protected internal override void FixedUpdate() =>
            Transform.Position += new Vector3(Step, 0f);
    }

    /// <summary>
    /// Kept out of line so that its locals die with its own stack frame. Inlined, the wall could
    /// stay reachable from the test's frame and survive the collections there; only the weak
    /// reference may leave.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<GameObject> WallBuiltThenDestroyed()
    {
        var wall = Course.Wall("wall", new(0f, -5f), new(0f, 5f));
        _host.RunSeconds(0.1f);
        GameObject.Destroy(wall.Collider.GameObject);
        return new WeakReference<GameObject>(wall.Collider.GameObject);
    }
}
