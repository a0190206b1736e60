/*
 * Checks how a press, drag and release on the touch panel become an arrow and a shot. Ready opens
 * a walled box with a ball of known power, and Aim or the test itself delivers pointer events
 * straight to EventSystem.Current. The results are read from the ball's velocity, the arrow and
 * the shot counter, mostly before the host steps again, so drag and collisions have not yet
 * changed them. Pulls are given in canvas units and multiplied by CanvasScale, because pointer
 * events carry screen positions.
 */
using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

public sealed class TouchPadTests
{
    /// <summary>
    /// Index of the ball whose power Ready sets to 100, which gives a speed of 0.1 per canvas unit
    /// pulled.
    /// </summary>
    private const int Strong = 5;

    /// <summary>A session on an open box with ball <see cref="Strong"/> at power 100 ready to aim.</summary>
    private static GameSession Ready(Vector2? start = null, params PocketPutt.Game.Stages.ShapeData[] bunkers)
    {
        var stage = TestStages.Box(start ?? new Vector2(0, -6), new Vector2(0, 9), bunkers: bunkers);
        var s = new GameSession(TestStages.Registry(stage), ball: Strong, catalogue: c => c.i_BallPower[Strong] = 100);
        // The gate must be open before a test aims, since a closed gate refuses the press.
        Assert.True(s.WaitForGate(5f));
        return s;
    }

    /// <summary>Delivers the events straight to the event system, so the impulse is read before any physics step.</summary>
    private static void Aim(GameSession s, Vector2 pull, bool release = true, int id = PointerEvent.MousePointerId)
    {
        var events = EventSystem.Current!;
        var press = s.ScreenCentre;
        events.Deliver(new PointerEvent(PointerEventKind.Down, id, press));
        // The drag goes to the press point plus the scaled pull, so a pull of 200 means the same
        // shot at any window size.
        events.Deliver(new PointerEvent(PointerEventKind.Drag, id, press + (pull * s.CanvasScale)));
        if (release)
        {
            events.Deliver(new PointerEvent(PointerEventKind.Up, id, press + (pull * s.CanvasScale)));
        }
    }

    /// <summary>
    /// A pull of 100 is cancelled and 150 shoots, though both show the arrow at its shortest, 3.
    /// The length then grows to 4 at 200 and reaches 13 at 400.
    /// </summary>
    [Theory]
    [InlineData(100f, false, 3f)]
    [InlineData(150f, true, 3f)]
    [InlineData(200f, true, 4f)]
    [InlineData(400f, true, 13f)]
    public void ThePullDecidesTheShotAndTheArrowLength(float pull, bool shoots, float arrowLength)
    {
        using var s = Ready();
        var lines = new List<string>();
        // Disposed with the test, so the listener does not outlive it.
        using var _ = Log.Listen(lines.Add);
        var left = s.Hud.Hud.i_BallCountDown;

        // The finger stays down, because the arrow can only be measured while aiming; the release
        // follows by hand below.
        Aim(s, new Vector2(0f, -pull), release: false);
        Assert.Equal(arrowLength, s.Field.Arrow.Size.Y, 3);
        Assert.Equal(TouchPad.ArrowWidth, s.Field.Arrow.Size.X);

        // The arrow turns towards the shot: a pull down points it up.
        Assert.Equal(0f, s.Field.Arrow.Transform.Rotation, 3);

        EventSystem.Current!.Deliver(new PointerEvent(PointerEventKind.Up, PointerEvent.MousePointerId, s.ScreenCentre + new Vector2(0f, -pull * s.CanvasScale)));
        Assert.Equal(shoots ? left - 1 : left, s.Hud.Hud.i_BallCountDown);
        Assert.Equal(!shoots, lines.Contains(TouchPad.CancelLogLine));
        if (shoots)
        {
            // The impulse is the whole offset times the power, beyond the arrow's limit too.
            Assert.Equal(0f, s.Field.BallBody.Velocity.X, 3);
            // For example, a pull of 400 gives 400 * 0.1 = 40 upwards.
            Assert.Equal(pull * 0.1f, s.Field.BallBody.Velocity.Y, 2);
            Assert.False(s.Game.isEnableToShooting);
        }
        else
        {
            Assert.Equal(0f, s.Field.Arrow.Size.Y);
            Assert.Equal(Vector2.Zero, s.Field.BallBody.Velocity);
            Assert.True(s.Game.isEnableToShooting);
            // A cancelled pull costs nothing and leaves the panel ready, so the next pull takes
            // the first shot.
            Aim(s, new Vector2(0f, -200f));
            Assert.Equal(left - 1, s.Hud.Hud.i_BallCountDown);
        }
    }

    [Fact]
    public void AShotFromABunkerHasFourTenthsOfThePower()
    {
        // The bunker is centred on the start with radius 2, so the ball begins inside it. The shot
        // is then 200 * 0.1 * 0.4 = 8 instead of 20.
        using var s = Ready(new Vector2(0, -6), TestStages.Circle(new Vector2(0, -6), 2f));
        Assert.True(s.Ball.isIntheBunker);
        Aim(s, new Vector2(0f, -200f));
        Assert.Equal(0f, s.Field.BallBody.Velocity.X, 4);
        Assert.Equal(8f, s.Field.BallBody.Velocity.Y, 4);
    }

    [Fact]
    public void APressAndReleaseWithoutADragShootsWithTheSmallOffset()
    {
        using var s = Ready();
        var left = s.Hud.Hud.i_BallCountDown;
        var events = EventSystem.Current!;
        events.Deliver(new PointerEvent(PointerEventKind.Down, PointerEvent.MousePointerId, s.ScreenCentre));
        // No drag comes between, so the short-pull cancel does not apply, even though 10 pixels is
        // a tiny offset. The offset is in pixels here, hence the division by CanvasScale in the
        // expected speed.
        events.Deliver(new PointerEvent(PointerEventKind.Up, PointerEvent.MousePointerId, s.ScreenCentre + new Vector2(0f, -10f)));
        Assert.Equal(left - 1, s.Hud.Hud.i_BallCountDown);
        Assert.Equal(10f / s.CanvasScale * 0.1f, s.Field.BallBody.Velocity.Y, 3);
    }

    [Fact]
    public void OnlyTheLastDragCountsAndTheArrowDimsWhenThePullFallsShort()
    {
        using var s = Ready();
        var left = s.Hud.Hud.i_BallCountDown;
        var events = EventSystem.Current!;
        var c = s.ScreenCentre;
        events.Deliver(new PointerEvent(PointerEventKind.Down, PointerEvent.MousePointerId, c));
        events.Deliver(new PointerEvent(PointerEventKind.Drag, PointerEvent.MousePointerId, c + (new Vector2(0f, -300f) * s.CanvasScale)));
        events.Deliver(new PointerEvent(PointerEventKind.Drag, PointerEvent.MousePointerId, c + (new Vector2(0f, -100f) * s.CanvasScale)));
        // Time for the arrow to finish fading to 0.3 alpha; the earlier pull of 300 would have
        // been a valid shot, but the last one of 100 decides.
        s.Host.RunSeconds(0.3f);
        Assert.Equal(0.3f, s.Field.Arrow.Color.A, 3);
        events.Deliver(new PointerEvent(PointerEventKind.Up, PointerEvent.MousePointerId, c + (new Vector2(0f, -100f) * s.CanvasScale)));
        Assert.Equal(left, s.Hud.Hud.i_BallCountDown);
    }

    [Fact]
    public void ASecondFingerIsIgnoredWhileTheFirstAims()
    {
        using var s = Ready();
        var left = s.Hud.Hud.i_BallCountDown;
        var events = EventSystem.Current!;
        var c = s.ScreenCentre;
        events.Deliver(new PointerEvent(PointerEventKind.Down, 0, c));
        // Finger 1 goes through a full press, drag and release that would be a shot by itself; it
        // must neither shoot nor end finger 0's aim.
        events.Deliver(new PointerEvent(PointerEventKind.Down, 1, c + new Vector2(100f, 0f)));
        events.Deliver(new PointerEvent(PointerEventKind.Drag, 1, c + new Vector2(100f, -300f)));
        events.Deliver(new PointerEvent(PointerEventKind.Up, 1, c + new Vector2(100f, -300f)));
        Assert.Equal(left, s.Hud.Hud.i_BallCountDown);
        Assert.True(s.Field.TouchPad.GameObject.ActiveSelf);

        events.Deliver(new PointerEvent(PointerEventKind.Drag, 0, c + (new Vector2(-200f, 0f) * s.CanvasScale)));
        events.Deliver(new PointerEvent(PointerEventKind.Up, 0, c + (new Vector2(-200f, 0f) * s.CanvasScale)));
        Assert.Equal(left - 1, s.Hud.Hud.i_BallCountDown);
        // A pull of 200 to the left shoots right at 200 * 0.1 = 20.
        Assert.Equal(20f, s.Field.BallBody.Velocity.X, 2);
        Assert.False(s.Field.TouchPad.GameObject.ActiveSelf);
    }

    [Fact]
    public void HudButtonsStillTakeTheirPressesOverThePanel()
    {
        using var s = Ready();
        // The image may sit on the button itself or on a child, so both are tried.
        var menu = s.Hud.MenuButton.GetComponent<Image>() ?? s.Hud.MenuButton.GameObject.GetComponentInChildren<Image>()!;
        var centre = menu.RectTransform.ScreenRect.Center;
        Assert.NotSame(s.Field.TouchPanel.GameObject, EventSystem.Current!.Raycast(centre)?.GameObject);
        Assert.Same(s.Field.TouchPanel.GameObject, EventSystem.Current.Raycast(s.ScreenCentre)!.GameObject);
    }
}
