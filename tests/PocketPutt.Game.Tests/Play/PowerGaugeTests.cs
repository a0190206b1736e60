/*
 * Checks the ring of dots that shows the strength of a pull. Ready opens a session at the point
 * where a shot is accepted, and Drag sends pointer events straight to the event system. A test
 * must send Down before Drag and Up, since the press shows the ring and the release hides it.
 */
using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

public sealed class PowerGaugeTests
{
    private static GameSession Ready()
    {
        var s = new GameSession(TestStages.Registry(TestStages.Box(new Vector2(0, -6), new Vector2(0, 9))));
        Assert.True(s.WaitForGate(5f));
        return s;
    }

    /// <summary>
    /// The pull is given in canvas units from the screen's centre and scaled to pixels, so the
    /// expected shares don't depend on the screen's size.
    /// </summary>
    private static void Drag(GameSession s, Vector2 pull, PointerEventKind kind = PointerEventKind.Drag) =>
        EventSystem.Current!.Deliver(new PointerEvent(kind, PointerEvent.MousePointerId, s.ScreenCentre + (pull * s.CanvasScale)));

    /// <summary>
    /// The share is the pull divided by 800, capped at 1, and lights that part of 24 dots: 200
    /// gives 0.25 and 6 dots, while 1100 stays at 24.
    /// </summary>
    [Theory]
    [InlineData(200f, 0.25f, 6)]
    [InlineData(400f, 0.5f, 12)]
    [InlineData(600f, 0.75f, 18)]
    [InlineData(800f, 1f, 24)]
    [InlineData(1100f, 1f, 24)]
    public void TheRingFillsWithThePullPastTheArrowsLimitAndIsFullAtAFullPull(float pull, float share, int lit)
    {
        using var s = Ready();
        var gauge = s.Field.TouchPad.gauge!;
        Assert.False(gauge.GameObject.ActiveSelf);

        Drag(s, Vector2.Zero, PointerEventKind.Down);
        Assert.True(gauge.GameObject.ActiveInHierarchy);
        Assert.Equal(0, gauge.LitDots);

        // Any direction: the ring reads the pull's length.
        Drag(s, Vector2.Normalize(new Vector2(0.6f, -0.8f)) * pull);
        Assert.Equal(share, gauge.Share, 2);
        Assert.Equal(lit, gauge.LitDots);

        // The arrow stops at its limit long before the ring is full.
        if (pull >= 400f)
        {
            Assert.Equal(TouchPad.ArrowMaxLength, s.Field.Arrow.Size.Y, 3);
        }

        // Drawn round the ball, and gone once the shot is away.
        var ball = s.Ball.Transform.Position;
        Assert.Equal(new Vector2(ball.X, ball.Y), new Vector2(gauge.Transform.Position.X, gauge.Transform.Position.Y));
        Drag(s, Vector2.Normalize(new Vector2(0.6f, -0.8f)) * pull, PointerEventKind.Up);
        Assert.False(gauge.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ACancelledPullEmptiesAndHidesTheRing()
    {
        using var s = Ready();
        var gauge = s.Field.TouchPad.gauge!;
        Drag(s, Vector2.Zero, PointerEventKind.Down);
        Drag(s, new Vector2(0f, -500f));
        // 500 of 800 is 0.625, which is 15 of the 24 dots.
        Assert.Equal(15, gauge.LitDots);
        // Drawing back to 50 units makes the pull too short to shoot, so the release cancels it.
        Drag(s, new Vector2(0f, -50f));
        Drag(s, new Vector2(0f, -50f), PointerEventKind.Up);
        Assert.False(gauge.GameObject.ActiveInHierarchy);
        Assert.Equal(0, gauge.LitDots);
    }
}
