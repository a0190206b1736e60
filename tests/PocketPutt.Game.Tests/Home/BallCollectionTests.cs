/*
 * Drives the ball collection popup inside a real home scene, from the list of ball buttons to the
 * preview, the saved selection and the open and close tweens. Each test shapes the store or the
 * managers first, enters the home screen through HomeWorld, then either taps a button through the
 * pointer or calls its handler directly. Simulated time has to run between steps, because the home
 * intro and the popup both animate and a tap lands only on what is drawn at that moment.
 */
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

public sealed class BallCollectionTests : IDisposable
{
    /// <summary>
    /// Black at 40% opacity: tinting the icon with it leaves only a dark shape, while an owned ball
    /// is tinted white and keeps its own colours.
    /// </summary>
    private static readonly Color Silhouette = new(0f, 0f, 0f, 0.4f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no store or manager state carries
    /// over once Dispose has run.
    /// </summary>
    private readonly HomeWorld _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void WithOnlyTheStartingBallOwnedEveryOtherBallIsADisabledSilhouette()
    {
        _home.Enter();
        var buttons = _home.Balls.list_ballButton;

        Assert.Equal(Enumerable.Range(0, 40), buttons.Select(b => b.i_ballIndex));
        Assert.Equal(Color.White, buttons[0].img_ball.Color);
        Assert.True(buttons[0].GetComponent<Button>()!.Interactable);
        Assert.All(buttons.Skip(1), b =>
        {
            Assert.Equal(Silhouette, b.img_ball.Color);
            Assert.False(b.GetComponent<Button>()!.Interactable);
        });

        // Each button shows its own ball's icon at the icon's size.
        var icon = _home.Catalogue.goBall[7].GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Same(icon, buttons[7].img_ball.Sprite);
        Assert.Equal(new Vector2(icon.Width, icon.Height), buttons[7].img_ball.RectTransform.SizeDelta);

        // Drawn large in its cell: most of the cell's width, never past it.
        _home.Balls.PopupOpen();
        // The popup grows from zero scale, so screen rectangles mean something only after the
        // opening tween has ended.
        _home.Run(0.6f);
        var cell = buttons[7].GetComponent<RectTransform>()!.ScreenRect;
        var drawn = buttons[7].img_ball.RectTransform.ScreenRect;
        Assert.InRange(drawn.Width, cell.Width * 0.7f, cell.Width);
        Assert.InRange(drawn.Height, cell.Height * 0.7f, cell.Height);
    }

    [Fact]
    public void APressOnABallNotOwnedChangesNothing()
    {
        _home.Enter();
        _home.Run(0.6f);
        _home.Balls.PopupOpen();
        _home.Run(0.7f);

        // Goes through the pointer and not GetBtnThis, so that the button's Interactable flag is
        // what stops the press.
        _home.Tap(_home.Balls.list_ballButton[1].GetComponent<RectTransform>()!);

        Assert.Equal(0, _home.Data.i_selectedBall);
        // The key must be missing altogether: a saved 0 would read the same as the default but
        // would mean the press had written something.
        Assert.False(_home.World.Store.HasKey("i_selectedBall"));
        Assert.Equal(_home.Balls.color_selected, _home.Balls.list_ballButton[0].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void ABallWithNoPowerHasNoButtonButStillFillsThePreviewWhenSelected()
    {
        // The callback runs after the managers wake and before the scene is built, so the buttons
        // are made from the changed catalogue.
        _home.Enter(h =>
        {
            h.Catalogue.i_BallPower[5] = 0;
            h.Data.GetBall(5);
            h.Data.i_selectedBall = 5;
        });

        Assert.DoesNotContain(_home.Balls.list_ballButton, b => b.i_ballIndex == 5);
        // With ball 5 left out, a position in this list no longer has to equal the ball's index,
        // so look balls up by i_ballIndex here.
        Assert.Equal(39, _home.Balls.list_ballButton.Count);

        _home.Balls.PopupOpen();
        Assert.Equal(_home.Catalogue.str_Name[5], _home.Balls.tmp_name.Text);
    }

    [Fact]
    public void ChoosingAnOwnedBallSelectsItAndAfterARestartItIsStillSelected()
    {
        _home.Enter(h => h.Data.GetBall(12));
        _home.Run(0.6f);
        _home.Balls.PopupOpen();
        _home.Run(0.7f);

        _home.Tap(_home.Balls.list_ballButton[12].GetComponent<RectTransform>()!);

        Assert.Equal(12, _home.Data.i_selectedBall);
        Assert.Equal(_home.Balls.color_selected, _home.Balls.list_ballButton[12].GetComponent<Image>()!.Color);
        Assert.Equal(_home.Balls.color_nonSelected, _home.Balls.list_ballButton[0].GetComponent<Image>()!.Color);
        Assert.Contains("btn", _home.Playing());

        _home.Restart();
        _home.Enter();

        Assert.Equal(12, _home.Data.i_selectedBall);
        // White shows that ownership was saved too, not just the selected index.
        Assert.Equal(Color.White, _home.Balls.list_ballButton[12].img_ball.Color);
        Assert.Equal(_home.Balls.color_selected, _home.Balls.list_ballButton[12].GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(0, "Normal", 0)]
    [InlineData(13, "Rare", 1)]
    [InlineData(25, "Unique", 1)]
    [InlineData(36, "Legendary", 2)]
    public void ThePreviewShowsNameGradeInfoAndBonus(int ball, string grade, int bonus)
    {
        _home.Enter(h => h.Data.GetBall(ball));
        var popup = _home.Balls;
        // Calls the handler directly, so the popup need not be open or finished animating.
        popup.list_ballButton[ball].GetBtnThis();

        var icon = _home.Catalogue.goBall[ball].GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Same(icon, popup.img_ball.Sprite);
        Assert.Equal(_home.Catalogue.str_Name[ball], popup.tmp_name.Text);
        Assert.Equal(grade, popup.tmp_grade.Text);
        // "Legendary" has no arm of its own and falls to the last one, so a new grade would need
        // an arm here.
        var gradeColour = grade switch
        {
            "Normal" => popup.color_normal,
            "Rare" => popup.color_rare,
            "Unique" => popup.color_unique,
            _ => popup.color_legend,
        };
        Assert.Equal(gradeColour, popup.tmp_grade.Color);
        // Weight falls two grams per point of power: a power of 30 gives 200 - 60 = 140 g. The
        // size is twice the icon's width, so a 32 pixel icon reads 64mm.
        var grams = 200 - (2 * _home.Catalogue.i_BallPower[ball]);
        Assert.Equal($"{icon.Width * 2}mm / {grams}g", popup.tmp_info.Text);
        Assert.Equal(bonus != 0, popup.go_bonusBall.ActiveSelf);
        if (bonus != 0)
        {
            Assert.Equal(bonus.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), popup.tmp_bounusBall.Text);
        }
    }

    [Fact]
    public void ChoosingTheSelectedBallAgainSavesItAndReplaysThePreview()
    {
        _home.Enter();
        var popup = _home.Balls;
        popup.PopupOpen();
        _home.Run(1f);
        Assert.False(popup.infoAnimator!.IsPlaying);
        // Puts a wrong value in the store behind the manager's back. Only a fresh save can turn it
        // into 0, and the -1 default below tells a missing key from a saved 0.
        _home.World.Store.SetInt("i_selectedBall", 99);

        popup.list_ballButton[0].GetBtnThis();

        Assert.Equal(0, _home.World.Store.GetInt("i_selectedBall", -1));
        Assert.Equal(BallSettingPopupManager.RefreshState, popup.infoAnimator.CurrentState);
        Assert.True(popup.infoAnimator.IsPlaying);
    }

    [Fact]
    public void ASavedBallThisCatalogueDoesNotHoldOpensThePopupWithoutFailing()
    {
        // The catalogue's balls run from 0 to 39, so 57 matches no button and none may be marked
        // as selected.
        _home.World.Store.SetInt("i_selectedBall", 57);
        _home.Enter();

        _home.Balls.PopupOpen();
        _home.Run(0.5f);

        Assert.True(_home.Balls.rt_popup.GameObject.ActiveSelf);
        Assert.All(_home.Balls.list_ballButton, b => Assert.Equal(_home.Balls.color_nonSelected, b.GetComponent<Image>()!.Color));
    }

    [Fact]
    public void OpeningWhileClosingStartsAgainFromNothingAndStaysOpen()
    {
        _home.Enter();
        var popup = _home.Balls;
        popup.PopupOpen();
        _home.Run(0.5f);
        popup.PopupClose();
        _home.Run(0.1f);

        popup.PopupOpen();

        // Reopening starts from zero scale and a clear fade instead of going on from the
        // half-closed state.
        Assert.Equal(Vector3.Zero, popup.rt_popup.Transform.LocalScale);
        Assert.Equal(0f, popup.imgFade.Color.A);

        // Runs past the time the interrupted close needed, so a leftover close tween would have
        // hidden the popup by now.
        _home.Run(0.5f);
        Assert.True(popup.rt_popup.GameObject.ActiveSelf);
        Assert.True(popup.imgFade.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, popup.rt_popup.Transform.LocalScale);
        Assert.Equal(0.7f, popup.imgFade.Color.A, 3);

        popup.PopupClose();
        _home.Run(0.25f);
        Assert.False(popup.rt_popup.GameObject.ActiveSelf);
        Assert.False(popup.imgFade.GameObject.ActiveSelf);
    }
}
