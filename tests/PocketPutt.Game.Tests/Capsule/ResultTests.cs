/*
 * Follows the coins and the drawn ball through the capsule screen, from the price check to the
 * result and back to the home screen. The price tests compare the wallet in memory, the saved
 * coins and the button states at amounts just around the price. The result tests narrow the
 * catalogue before the screen opens, so the drawn ball is known and each widget can be compared
 * with its catalogue entry. CapsuleWorld must be opened before the capsule screen is tapped, and a
 * draw needs its full running time before the result can be read.
 */
using System.Globalization;
using PocketPutt.Game.Capsule;
using PocketPutt.Game.Data;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Home;
using Xunit;

namespace PocketPutt.Game.Tests.Capsule;

/// <summary>The capsule screen's price, payment and result.</summary>
public sealed class PriceTests
{
    /// <summary>
    /// The wallet must exceed the price: exactly 100 coins is refused, while 101 pays and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(100, false, 100)]
    [InlineData(101, true, 1)]
    [InlineData(50, false, 50)]
    public void ADrawNeedsMoreCoinsThanThePrice(int coins, bool enabled, int left)
    {
        using var w = new CapsuleWorld(coins).Open();
        Assert.Equal(enabled, w.Ui.btn_GET_main.Interactable);

        // A press that arrives anyway only plays the button sound.
        w.Ui.GetBtnBallGet();
        w.Home.Run(CapsuleWorld.DrawSeconds);
        Assert.Equal(left, w.Home.Data.i_coin);
        // The saved coins are compared as well as the live ones, so a payment that never reached
        // the store would fail here.
        Assert.Equal(left, w.SavedCoins);
        Assert.Equal(enabled, w.Ui.img_ball.GameObject.ActiveSelf);
        Assert.Equal(CapsuleScene.StartCapsules - (enabled ? 1 : 0), w.Machine.list_ball.Count);
    }

    /// <summary>
    /// After the first draw 190 coins become 90, which does not exceed the second price of 90; 191
    /// become 91, which does.
    /// </summary>
    [Theory]
    [InlineData(190, false)]
    [InlineData(191, true)]
    public void AfterOneDrawThePriceIs90UntilTheScreenIsLeft(int coins, bool secondEnabled)
    {
        using var w = new CapsuleWorld(coins).Open();
        Assert.Equal("100", w.Ui.tmp_getCoinValue.Text);
        w.Draw();
        Assert.Equal(coins - 100, w.Home.Data.i_coin);
        Assert.Equal(Coins(coins - 100), w.Ui.tmp_coin.Text);

        w.Tap(w.Ui.btn_onemore);
        w.Home.Run(1f);
        Assert.Equal(90, w.Ui.i_price);
        Assert.Equal("90", w.Ui.tmp_getCoinValue.Text);
        Assert.Equal(secondEnabled, w.Ui.btn_GET_main.Interactable);

        // Leaving and coming back: the first draw is full price again.
        w.Tap(w.Ui.btn_back);
        Assert.False(w.Screen.IsOpen);
        w.Home.Run(0.5f);
        w.Open();
        Assert.Equal(100, w.Ui.i_price);
        Assert.Equal("100", w.Ui.tmp_getCoinValue.Text);
        // With 90 or 91 coins left, the full price is out of reach in both rows, even though 91
        // was enough for a draw at 90.
        Assert.Equal(coins - 100 > 100, w.Ui.btn_GET_main.Interactable);
    }

    [Fact]
    public void AnEmptyMachineCostsNothing()
    {
        using var w = new CapsuleWorld(500).Open();
        // The capsules are hidden and the list is emptied by hand, which reaches the empty state
        // without spending coins or lowering the price through earlier draws.
        foreach (var b in w.Machine.list_ball)
        {
            b.GameObject.SetActive(false);
        }

        w.Machine.list_ball.Clear();
        w.Tap(w.Ui.btn_GET_main);
        w.Home.Run(CapsuleWorld.DrawSeconds);
        Assert.Equal(500, w.Home.Data.i_coin);
        Assert.Equal(500, w.SavedCoins);
        // The refused draw must not count as the first one, so the price stays at 100, and the
        // drawing flag is down again.
        Assert.Equal(100, w.Ui.i_price);
        Assert.False(w.Ui.isDrawing);
        Assert.False(w.Ui.img_ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondPressWhileTheCapsuleTravelsIsIgnored()
    {
        using var w = new CapsuleWorld(1000).Open();
        w.Tap(w.Ui.btn_GET_main);
        // The second tap comes before any time is run for the travel. Had it been accepted, less
        // than 900 coins and one capsule fewer would remain.
        w.Tap(w.Ui.btn_GET_main);
        w.Home.Run(CapsuleWorld.DrawSeconds);
        Assert.Equal(900, w.Home.Data.i_coin);
        Assert.Equal(CapsuleScene.StartCapsules - 1, w.Machine.list_ball.Count);
    }

    /// <summary>
    /// Formats as the screen does, with the group separators of the current culture, so the
    /// comparison holds on machines with other regional settings.
    /// </summary>
    private static string Coins(int v) => v.ToString("N0", CultureInfo.CurrentCulture);
}

/// <summary>What the result shows for the drawn ball, on a catalogue cut down so the draw is known.</summary>
public sealed class ResultTests
{
    /// <summary>Colours equal to within rounding: a finished colour tween lands on its target within a float step.</summary>
    public static readonly IEqualityComparer<PocketPutt.Platform.Core.Color> ColourClose = EqualityComparer<PocketPutt.Platform.Core.Color>.Create(
        (a, b) => Math.Abs(a.R - b.R) < 1e-4f && Math.Abs(a.G - b.G) < 1e-4f && Math.Abs(a.B - b.B) < 1e-4f && Math.Abs(a.A - b.A) < 1e-4f,
        c => 0);

    public static TheoryData<string, bool> Cases => new()
    {
        { "no bonus", false },
        { "no bonus", true },
        { "bonus", false },
        { "bonus", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheResultShowsTheBallItsGradeAndBonusAndMarksOnlyANewBall(string kind, bool ownedBefore)
    {
        // The setup callback assigns this while the world is being built, so it holds the real
        // ball number by the time the checks read it.
        var ball = -1;
        using var w = new CapsuleWorld(1000, h =>
        {
            // Only one ball can come out of a normal capsule.
            var c = h.Catalogue;
            // Picks the first ball from 1 to 19 whose bonus is zero or non-zero as the row asks.
            // Special capsules start at 20, so the ball belongs to the normal kind.
            ball = Enumerable.Range(1, 19).First(i => (c.i_bonusBall[i] != 0) == (kind == "bonus"));
            for (var i = 1; i < c.i_BallPower.Length; i++)
            {
                if (i != ball)
                {
                    // A power of zero takes a ball out of the draw, which leaves the chosen one as
                    // the only possible outcome.
                    c.i_BallPower[i] = 0;
                }
            }

            if (ownedBefore)
            {
                // Ownership is granted before the screen opens, so the draw meets a ball that is
                // already in the collection.
                h.Data.GetBall(ball);
            }
        }).Open();
        // Special capsules would draw from another range, where the cut-down catalogue has no ball
        // left.
        foreach (var b in w.Machine.list_ball)
        {
            b.SettingStart(false);
        }

        w.Draw();
        var ui = w.Ui;
        var catalogue = w.Home.Catalogue;
        var grade = catalogue.GRadeCoc(ball);

        Assert.Equal(!ownedBefore, ui.isNew);
        Assert.Equal(!ownedBefore, ui.go_new.ActiveSelf);
        Assert.True(w.Home.Data.isHaveBall[ball]);
        Assert.True(w.SavedOwned(ball));
        // The saved coins are 900 in all four rows: a ball already owned costs the same, and a
        // bonus does not change the wallet at this point.
        Assert.Equal(900, w.SavedCoins);

        Assert.Equal(ui.color_bg[grade], ui.imgFade.Color, ColourClose);
        Assert.Same(BallSettingPopupManager.IconOf(catalogue.goBall[ball]), ui.img_ball.Sprite);
        Assert.Equal(5f, ui.img_ball.Transform.LocalScale.X, 3);
        Assert.Equal(catalogue.str_Name[ball], ui.tmp_name.Text);
        Assert.Equal(GotUIMgr.StrGrade(grade), ui.tmp_grade.Text);
        Assert.Equal(ui.color_textGrade[grade], ui.tmp_grade.Color, ColourClose);
        Assert.Equal(BallPrefabsManager.InfoLine(ui.img_ball.Sprite!.Width, catalogue.i_BallPower[ball]), ui.tmp_info.Text);
        var bonus = catalogue.i_bonusBall[ball];
        // A bonus of zero hides the whole bonus block, so its text is compared only when there is
        // something to show.
        Assert.Equal(bonus != 0, ui.go_bonus.ActiveSelf);
        if (bonus != 0)
        {
            Assert.Equal(bonus.ToString("N0", CultureInfo.CurrentCulture), ui.tmp_bonusValue.Text);
        }

        Assert.True(ui.btn_onemore.GameObject.ActiveSelf);
        Assert.True(ui.btn_get.GameObject.ActiveSelf);
    }

    [Fact]
    public void TakeReturnsHomeWithTheNewWalletAndTheBallOwnedInTheCollection()
    {
        using var w = new CapsuleWorld(1000).Open();
        var balls = w.Home.Balls;
        w.Draw();
        // Takes the highest owned index as the drawn ball, which relies on the starting collection
        // holding nothing above it.
        var ball = Array.FindLastIndex(w.Home.Data.isHaveBall, o => o);
        w.Tap(w.Ui.btn_get);

        Assert.False(w.Screen.IsOpen);
        Assert.Equal((900).ToString("N0", CultureInfo.CurrentCulture), w.Home.Main.tmp_coin.Text);
        // Single also fails if two buttons carry the same ball index, so this checks that the
        // collection lists the ball once.
        var button = balls.list_ballButton.Single(b => b.i_ballIndex == ball);
        Assert.True(button.GameObject.GetComponent<PocketPutt.Platform.UI.Button>()!.Interactable);
        Assert.False(w.Ui.imgFade.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCollectionsGetBallButtonOpensTheMachine()
    {
        // An empty wallet is enough, since opening the machine costs nothing.
        using var w = new CapsuleWorld(0);
        w.Home.Run(0.6f);
        w.Home.Tap(w.Node(HomeScene.BallsButtonName));
        w.Home.Run(1f);
        w.Home.Tap(w.Home.Balls.rt_btn_getBall!);
        Assert.True(w.Screen.IsOpen);
    }

    /// <summary>
    /// Grades outside 0 to 3 fall back to "Normal" instead of throwing, as the rows for 4 and -1
    /// show.
    /// </summary>
    [Theory]
    [InlineData(0, "Normal")]
    [InlineData(1, "Rare")]
    [InlineData(2, "Unique")]
    [InlineData(3, "Legendary")]
    [InlineData(4, "Normal")]
    [InlineData(-1, "Normal")]
    public void GradeNames(int grade, string name) => Assert.Equal(name, GotUIMgr.StrGrade(grade));
}
