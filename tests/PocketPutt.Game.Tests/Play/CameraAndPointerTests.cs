/*
 * Checks the camera's intro, its following and panning, and the pointer that shows the way to the
 * hole. A large stage opens with the view at the hole and glides to the ball before the gate lets
 * a shot through, while a small stage keeps still. After a shot the gate waits for both the ball
 * and the camera. Tests that need only the camera or pointer set the ball's transform directly and
 * let the host run, so no shot is involved. Camera positions are compared with a tolerance where a
 * glide ends close to its target.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

public sealed class CameraAndPointerTests
{
    /// <summary>
    /// Builds a box 60 units on a side, marked as not small so that the camera moves. camMin and
    /// camMax limit the camera's own position, not what it sees, so the ball and hole may lie
    /// outside them.
    /// </summary>
    private static GameSession Large(Vector2 start, Vector2 hole, Vector2 camMin, Vector2 camMax) =>
        new(TestStages.Registry(TestStages.Box(start, hole, halfWidth: 30f, halfHeight: 30f, small: false, camMin: camMin, camMax: camMax)));

    private static Vector2 CameraXY(GameSession s) => new(s.Field.Camera.Transform.Position.X, s.Field.Camera.Transform.Position.Y);

    [Fact]
    public void ASmallStageKeepsTheCameraStillHidesThePadAndOpensTheGateAtOnce()
    {
        using var s = new GameSession(stage: 0);
        Assert.True(s.WaitForGate(1f));
        Assert.InRange(s.Host.Engine.Time, 0.1f, 0.15f);
        Assert.False(s.Field.CameraMover.go_cameraMover!.ActiveSelf);

        // Placed once, as the gate opens, within its single-point bounds raised by the bar at most.
        var at = s.Field.Camera.Transform.Position;
        Assert.Equal(0f, at.X);
        Assert.InRange(at.Y, 0f, s.Field.CameraMover.BarHeight() + s.Field.CameraMover.f_safeMargin);
        // Moving the ball well away from its start would drag a following camera along; this one
        // must not move at all.
        s.Ball.Transform.Position = new Vector3(3f, -9f, 0f);
        s.Host.RunSeconds(1f);
        Assert.Equal(at, s.Field.Camera.Transform.Position);
    }

    [Fact]
    public void TheIntroStaysInsideTheBoundsFromTheHoleToTheBall()
    {
        // Ball and hole both lie beyond the bounds of 5 units, so the glide has to start and end
        // clamped at opposite corners: the hole's (15, 25) becomes (5, 5) before the rise, and the
        // ball's (-20, -20) becomes (-5, -5).
        using var s = Large(new(-20, -20), new(15, 25), new(-5, -5), new(5, 5));
        // The extremes start reversed, so the first sample replaces both.
        var (lo, hi) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        s.Host.RunSeconds(0.12f);

        // The view opens on the hole's corner of the bounds: the top may rise by the bar, no more.
        var rise = s.Field.CameraMover.BarHeight() + s.Field.CameraMover.f_safeMargin;
        Assert.True(rise > 1f, $"rise {rise}");
        Assert.Equal(new Vector2(5f, 5f + rise), CameraXY(s), new Vec2Near(0.01f));
        Assert.True(s.Field.CameraMover.go_cameraMover!.ActiveSelf);
        // The condition also records the camera's position whenever it is checked, so an excursion
        // midway is caught as well as a wrong end point.
        Assert.True(s.Host.RunUntil(() =>
        {
            lo = Vector2.Min(lo, CameraXY(s));
            hi = Vector2.Max(hi, CameraXY(s));
            return s.GateOpen;
        }, 10f));
        // Only the upper limit gets the rise; the other three sides stay at 5 units.
        Assert.True(lo.X >= -5f && lo.Y >= -5f && hi.X <= 5f && hi.Y <= 5f + rise + 1e-3f, $"the intro went from {lo} to {hi}");
        Assert.True(Vector2.Distance(new Vector2(-5, -5), CameraXY(s)) < 0.1f);
        Assert.Equal(-10f, s.Field.Camera.Transform.Position.Z);
    }

    public static TheoryData<float, bool> Skips => new()
    {
        { 0.3f, false },  // a press while the hole is shown
        { 1.2f, false },  // a press on the way to the ball
        { 1.2f, true },   // a key on the way
    };

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void TheIntroTakesAsLongAtAnyFrameRate(float framesPerSecond)
    {
        using var even = Large(new(-3, -15), new(3, 15), new(-2, -12), new(2, 12));
        Assert.True(even.WaitForGate(10f));
        var atSixty = even.Host.Engine.Time;

        using var s = Large(new(-3, -15), new(3, 15), new(-2, -12), new(2, 12));
        // Only this session changes its frame length; the reference above keeps the default of 60
        // frames a second.
        s.Host.FrameLength = () => 1f / framesPerSecond;
        Assert.True(s.WaitForGate(10f));

        // A glide set per frame would take twice as long at 30 and less than half at 144.
        Assert.True(atSixty > 2f, $"the intro took only {atSixty} s");
        // The allowance is two frames at 30 a second, about 0.067 s, because the gate can only be
        // seen open on a frame boundary.
        Assert.InRange(s.Host.Engine.Time, atSixty - (2f / 30f), atSixty + (2f / 30f));
    }

    [Theory]
    [MemberData(nameof(Skips))]
    public void APressOrAKeyDuringTheIntroSkipsToTheEndItReachesByItself(float at, bool key)
    {
        // An uninterrupted run of the same stage supplies both the full duration and the resting
        // position that the skipped run must match.
        using var whole = Large(new(-3, -15), new(3, 15), new(-2, -12), new(2, 12));
        Assert.True(whole.WaitForGate(10f));
        var full = whole.Host.Engine.Time;

        using var s = Large(new(-3, -15), new(3, 15), new(-2, -12), new(2, 12));
        s.Host.RunSeconds(at);
        // Guards the test data: if the intro were already over at this time, the press would skip
        // nothing.
        Assert.True(s.Field.CameraMover.isIntroPlaying);
        var shots = s.Hud.Hud.i_BallCountDown;
        if (key)
        {
            s.Host.Tap(InputControl.Submit);
        }
        else
        {
            // The press is held over one step so that a frame runs with the pointer down before it
            // is released.
            s.Host.PointerDown(s.ScreenCentre);
            s.Host.Step();
            s.Host.PointerUp(s.ScreenCentre);
        }

        Assert.True(s.Host.RunUntil(() => s.GateOpen, 0.1f));
        Assert.True(s.Host.Engine.Time < full - 0.5f, $"skipped at {s.Host.Engine.Time} s, the whole intro took {full} s");
        Assert.Equal(CameraXY(whole), CameraXY(s), new Vec2Near(0.1f));
        Assert.True(s.Hud.ReadyText.GameObject.ActiveSelf);
        Assert.Equal("Ready!", s.Hud.ReadyText.Text);

        // The skipping press shot nothing.
        s.Host.RunSeconds(0.5f);
        Assert.Equal(shots, s.Hud.Hud.i_BallCountDown);
        Assert.False(s.Ball.isMoving);
    }

    [Fact]
    public void AfterTheBallIsSetDownFarAwayTheGateWaitsUntilTheCameraShowsIt()
    {
        // The bounds are wide enough to bring the camera to the ball's later spot at (15, 18), so
        // here the gate can wait for the ball to be shown.
        using var s = Large(new(0, -20), new(0, 25), new(-20, -20), new(20, 20));
        Assert.True(s.WaitForGate(10f));
        s.Pull(new Vector2(0f, -300f));
        Assert.False(s.GateOpen);

        // As a jumper does: the ball stops and is set down at its far exit.
        s.Host.RunSeconds(0.2f);
        s.Ball.MoveStop();
        s.Ball.MoveTo(new Vector2(15f, 18f));
        Assert.True(s.Host.RunUntil(() => !s.Ball.isMoving, 3f));
        // The ball has come to rest but is still out of view, so rest alone must not open the
        // gate.
        Assert.False(s.GateOpen);
        Assert.False(s.Field.CameraMover.BallShown());

        Assert.True(s.Host.RunUntil(() => s.GateOpen, CameraMover.GateWaitLimit));
        Assert.True(s.Field.CameraMover.BallShown(), $"the gate opened with the camera at {CameraXY(s)}");
    }

    [Fact]
    public void ABallTheBoundsCannotShowOpensTheGateOnceTheCameraRestsOnTheEdge()
    {
        // With bounds of only 2 by 3 units, a ball at (20, -25) can never be shown. The nearest
        // the camera gets is the corner (2, -3).
        using var s = Large(new(0, 0), new(0, 25), new(-2, -3), new(2, 3));
        Assert.True(s.WaitForGate(10f));
        s.Pull(new Vector2(0f, -300f));
        s.Host.RunSeconds(0.2f);
        s.Ball.MoveStop();
        s.Ball.MoveTo(new Vector2(20f, -25f));
        Assert.True(s.Host.RunUntil(() => !s.Ball.isMoving, 3f));
        var restedAt = s.Host.Engine.Time;

        Assert.True(s.Host.RunUntil(() => s.GateOpen, CameraMover.GateWaitLimit));
        Assert.False(s.Field.CameraMover.BallShown());
        Assert.Equal(new Vector2(2f, -3f), CameraXY(s), new Vec2Near(0.05f));
        // Opening at least half a second before the limit proves that the camera's coming to rest
        // opened the gate, not the timeout.
        Assert.True(s.Host.Engine.Time - restedAt < CameraMover.GateWaitLimit - 0.5f, $"the gate waited {s.Host.Engine.Time - restedAt} s");
    }

    [Fact]
    public void AFollowedBallBeyondTheBoundsLeavesTheCameraOnTheEdge()
    {
        using var s = Large(new(0, 0), new(0, 20), new(-2, -3), new(2, 3));
        Assert.True(s.WaitForGate(10f));
        s.Ball.Transform.Position = new Vector3(25f, -25f, 0f);
        // Long enough for the follow to reach the edge completely, which is why the position below
        // is compared exactly.
        s.Host.RunSeconds(8f);
        Assert.Equal(new Vector2(2, -3), CameraXY(s));
    }

    [Fact]
    public void HoldingThePadPansByTheKnobAndTheFirstDragLimitsIt()
    {
        using var s = Large(new(0, 0), new(0, 20), new(-20, -20), new(20, 20));
        Assert.True(s.WaitForGate(10f));
        var pad = s.Field.CameraMover.GetComponent<RectTransform>()!;
        var pivot = pad.LocalToScreenPoint(Vector2.Zero);
        var events = EventSystem.Current!;
        // Offsets are in canvas units and scaled to screen pixels, so a press 90 units above the
        // pad's pivot puts the knob at 90. The pointer id stays the same through down, drag and
        // up, so the pad sees one gesture.
        events.Deliver(new PointerEvent(PointerEventKind.Down, 3, pivot + (new Vector2(0f, 90f) * s.CanvasScale)));
        Assert.Equal(new Vector3(0f, 90f, 0f), s.Field.CameraKnob.LocalPosition, new Vec3Near(0.01f));

        var before = CameraXY(s);
        var stepsBefore = PocketPutt.Platform.Physics.PhysicsWorld.Current!.StepCount;
        s.Host.Step(3);
        var steps = PocketPutt.Platform.Physics.PhysicsWorld.Current.StepCount - stepsBefore;
        // The pan is 0.001 of the knob's offset per physics step, so 90 gives 0.09, or 0.27 after
        // three steps. Physics steps are counted because they need not match the frames one for
        // one.
        Assert.Equal(0.09f * steps, CameraXY(s).Y - before.Y, 3);

        events.Deliver(new PointerEvent(PointerEventKind.Drag, 3, pivot + (new Vector2(300f, 400f) * s.CanvasScale)));
        // The limit works on each axis separately: (300, 400) becomes (100, 100), where a limit on
        // length would have kept the direction and given (60, 80).
        Assert.Equal(new Vector3(100f, 100f, 0f), s.Field.CameraKnob.LocalPosition, new Vec3Near(0.01f));

        events.Deliver(new PointerEvent(PointerEventKind.Up, 3, pivot));
        Assert.Equal(Vector3.Zero, s.Field.CameraKnob.LocalPosition);
        Assert.False(s.Field.CameraMover.isCameraTouch);
    }

    [Fact]
    public void ThePointerShowsTheDistanceAndHidesNearTheHole()
    {
        using var s = Large(new(0, 0), new(0, 12.34f), new(-20, -20), new(20, 20));
        s.Host.RunSeconds(0.4f);
        // The text is the distance times ten without its fraction: 12.34 units give 123.4, shown
        // as 123.
        Assert.Equal("123m", s.Field.PointerDistance.Text);
        Assert.True(s.Field.ArrowShower.IsShown);

        // Hole straight above: no turn, no slide.
        Assert.Equal(0f, s.Field.PointerArrow.Transform.LocalRotation, 3);
        Assert.Equal(0f, s.Field.PointerHolder.AnchoredPosition.X, 2);

        s.Ball.Transform.Position = new Vector3(0f, 12.34f - 7.4f, 0f);
        s.Host.RunSeconds(0.4f);
        Assert.False(s.Field.ArrowShower.IsShown);
        // IsShown turns false as soon as the hiding begins, while the colour takes longer to fade,
        // so the alpha is checked only after a further wait.
        s.Host.RunSeconds(0.45f);
        Assert.Equal(0f, s.Field.PointerArrow.Color.A, 3);

        // Hole level to the right: a quarter turn and a slide of the screen's width.
        s.Ball.Transform.Position = new Vector3(-10f, 12.34f, 0f);
        s.Host.RunSeconds(0.4f);
        Assert.True(s.Field.ArrowShower.IsShown);
        // Negative angles turn clockwise, so an arrow that points up at 0 points right at -90.
        Assert.Equal(-90f, s.Field.PointerArrow.Transform.LocalRotation, 2);
        Assert.Equal(s.Host.Engine.ScreenWidth, s.Field.PointerHolder.AnchoredPosition.X, 1);
    }

    [Fact]
    public void OnASmallStageThePointerFadesOutForGood()
    {
        using var s = new GameSession(stage: 0);
        Assert.True(s.Field.ArrowShower.IsShown);
        s.Host.RunSeconds(0.2f);
        Assert.False(s.Field.ArrowShower.IsShown);
        // On a large stage a ball this far from the hole could bring the pointer back; here it
        // must stay hidden.
        s.Ball.Transform.Position = new Vector3(0f, -9f, 0f);
        s.Host.RunSeconds(1f);
        Assert.False(s.Field.ArrowShower.IsShown);
        Assert.Equal(0f, s.Field.PointerDistance.Color.A, 3);
    }

    [Fact]
    public void AfterAClearThePointerHidesAndStaysHidden()
    {
        using var s = Large(new(0, -2), new(0, 4), new(-20, -20), new(20, 20));
        // The start is only 6 units from the hole, within the range where the pointer hides, so
        // the ball is first moved 16 units away and then put back for the sinking shot.
        s.Ball.Transform.Position = new Vector3(0f, -12f, 0f);
        Assert.True(s.WaitForGate(10f));
        s.Ball.Transform.Position = new Vector3(0f, -2f, 0f);
        s.Host.RunSeconds(0.5f);
        s.Pull(new Vector2(0f, -470f));
        Assert.True(s.Host.RunUntil(() => s.Game.isClearStageNow, 5f));
        // At 24 units from the hole the distance alone would show the pointer, so only the clear
        // can be keeping it hidden.
        s.Ball.Transform.Position = new Vector3(0f, -20f, 0f);
        s.Host.RunSeconds(1f);
        Assert.False(s.Field.ArrowShower.IsShown);
    }

    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
