using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Capsule;

/// <summary>The capsule screen on keys alone: Enter draws, Escape goes back or takes the ball home.</summary>
public sealed class CapsuleKeyTests
{
    [Fact]
    public void EscapeLeavesTheMachine()
    {
        using var w = new CapsuleWorld(coins: 500).Open();
        Assert.True(w.Screen.IsOpen);

        w.Home.World.Host.Tap(InputControl.Cancel);
        w.Home.Run(0.5f);

        Assert.False(w.Screen.IsOpen);
        Assert.Equal(500, w.SavedCoins);
    }

    [Fact]
    public void EnterDrawsEscapeWaitsOutTheOpeningThenTakesTheBallHome()
    {
        using var w = new CapsuleWorld(coins: 500).Open();

        w.Home.World.Host.Tap(InputControl.Submit);
        w.Home.Run(0.5f);
        Assert.True(w.Ui.isDrawing);
        Assert.Equal(400, w.SavedCoins);

        // Mid-opening Escape does nothing: the back button is not there to press.
        w.Home.World.Host.Tap(InputControl.Cancel);
        w.Home.Run(0.1f);
        Assert.True(w.Screen.IsOpen);

        w.Home.Run(CapsuleWorld.DrawSeconds);
        Assert.True(w.Ui.img_ball.GameObject.ActiveSelf);
        w.Home.World.Host.Tap(InputControl.Cancel);
        w.Home.Run(0.5f);

        Assert.False(w.Screen.IsOpen);
        Assert.False(w.Ui.img_ball.GameObject.ActiveSelf);
        Assert.Single(Enumerable.Range(1, 39), w.SavedOwned);
    }
}
