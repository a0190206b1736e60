/*
 * Compares what several screens show with the data behind it: the menu's labels, the ball icon on
 * the shot counter, the power line in the collection and the notice about too few coins for a
 * draw. Each test builds the world for its screen, AdWorld, HomeWorld or CapsuleWorld, and
 * disposes of it at the end. The expected sprite and power come from the catalogue at run time, so
 * changing a ball's values there needs no edit here.
 */
using PocketPutt.Game.Capsule;
using PocketPutt.Game.Data;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Game.Tests.Capsule;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Game.Tests.Services;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

/// <summary>What the screens tell the player: the menu's first button, the ball in play, a ball's power, a short wallet.</summary>
public sealed class ShownStateTests
{
    [Fact]
    public void TheMenusFirstButtonSaysItGoesBackToPlayThatNeverStopped()
    {
        using var w = new AdWorld(ServiceSettings.Offline);
        var ui = w.BuildHud();
        // The label sits two levels below the button, inside its face object, so the lookup goes
        // through both names.
        var label = ui.MenuResume.Transform.Find(GameArt.ButtonFace)!.Find(GameArt.ButtonLabel)!.GameObject.GetComponent<Label>()!;
        Assert.Equal("Back to play", label.Text);
        // The popup is not opened here, so inactive children are included in the search.
        Assert.Contains(ui.Menu.rt_popup.GameObject.GetComponentsInChildren<Label>(includeInactive: true), l => l.Text == "Play goes on behind this menu");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(33)]
    public void TheShotCounterShowsTheBallInPlay(int ball)
    {
        using var w = new AdWorld(ServiceSettings.Offline);
        // The selection is made before the HUD is built and the ball data set, and the icon must
        // follow it.
        w.Managers.Data.i_selectedBall = ball;
        var ui = w.BuildHud();
        ui.Hud.BallDataSet(3);
        var look = BallPrefabsManager.Instance!.goBall[ball].GetComponent<SpriteRenderer>()!.Sprite;
        // Compares by reference: the icon has to use the very sprite of the ball's catalogue
        // object.
        Assert.Same(look, ui.Hud.img_countBall!.Sprite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void TheCollectionPreviewShowsTheBallsPower(int ball)
    {
        using var home = new HomeWorld();
        home.Enter(h => h.Data.i_selectedBall = ball);
        home.Balls.PopupOpen();
        var power = home.Catalogue.i_BallPower[ball];
        Assert.Equal(BallSettingPopupManager.PowerLine(power), home.Balls.tmp_power!.Text);
        // The check above would still pass if PowerLine left the number out, so the number itself
        // is looked for as well.
        Assert.Contains(power.ToString(System.Globalization.CultureInfo.CurrentCulture), home.Balls.tmp_power.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void AWalletShortOfADrawSaysSoAndLeadsToTheStore(int coins, bool shortOfCoins)
    {
        using var w = new CapsuleWorld(coins).Open();
        var row = w.Ui.go_short!;
        // Exactly 100 coins still counts as short and 101 does not, so the two cases pin the limit
        // from both sides.
        Assert.Equal(shortOfCoins, row.ActiveInHierarchy);
        if (!shortOfCoins)
        {
            return;
        }

        // Following the notice has to close the capsule screen as well as open the store, so both
        // are checked after half a second.
        w.Home.Tap(w.Node(CapsuleScene.StoreButtonName));
        w.Home.Run(0.5f);
        Assert.False(w.Screen.IsOpen);
        Assert.True(StoreManager.Instance!.rt_popup.GameObject.ActiveInHierarchy);
    }
}
