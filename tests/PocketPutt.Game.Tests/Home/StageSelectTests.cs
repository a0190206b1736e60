/*
 * Checks how the stage select turns the furthest stage reached into open, locked and selected
 * tiles, and how a press changes the selection. Each test enters home with a chosen i_lastStage,
 * set either in the live data through Enter's callback or in the store beforehand, and the two
 * routes differ once the last stage is cleared. Presses go straight to the tile's handler or
 * through a screen tap. AssertLooks then reads every button's colours back as a Look and compares
 * the whole row, including the extra closing button at index HomeWorld.Stages.
 */
using System.Globalization;
using PocketPutt.Game.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

public sealed class StageSelectTests : IDisposable
{
    private readonly HomeWorld _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// What a tile's colours say about it, as read back by AssertLooks.
    /// </summary>
    private enum Look
    {
        Open,
        Locked,
        Selected,
    }

    [Fact]
    public void ThirtyStagesGiveThirtyOneButtonsEndingInADisabledClosingButton()
    {
        _home.Enter(h => h.Data.i_lastStage = 5);
        var buttons = _home.StageSelect.stageBtn;

        Assert.Equal(HomeWorld.Stages + 1, buttons.Count);
        for (var i = 0; i < HomeWorld.Stages; i++)
        {
            // Labels are the zero-based index in the current culture's number format, so the first
            // tile reads 0.
            Assert.Equal(i.ToString("n0", CultureInfo.CurrentCulture), buttons[i].tmp_stageNo.Text);
            Assert.Equal(i, buttons[i].i_stageIndex);
            // Locked stages stay interactable too: with stage 5 reached, tiles 6 and up still take
            // the press and refuse it themselves. Only the closing button is disabled.
            Assert.True(buttons[i].GetComponent<Button>()!.Interactable);
        }

        var closing = buttons[^1];
        Assert.Equal("Update\nsoon", closing.tmp_stageNo.Text);
        Assert.Equal(40f, closing.tmp_stageNo.FontSize);
        Assert.False(closing.GetComponent<Button>()!.Interactable);
        Assert.All(buttons, b => Assert.Same(_home.StageSelect, b.stageButtonManager));
    }

    [Fact]
    public void StagesUpToTheFurthestReachedAreOpenAndItIsSelected()
    {
        _home.Enter(h => h.Data.i_lastStage = 5);

        Assert.Equal(5, _home.Data.i_selectedStage);
        // The closing button is part of the row and counts as locked here.
        AssertLooks(Enumerable.Range(0, HomeWorld.Stages + 1).Select(i => i switch
        {
            < 5 => Look.Open,
            5 => Look.Selected,
            _ => Look.Locked,
        }));
    }

    [Theory]
    [InlineData(7, 5)] // locked: ignored
    [InlineData(29, 5)]
    [InlineData(5, 5)] // already selected: stays
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void PressingAStageSelectsItOnlyWhenItIsOpen(int pressed, int selectedAfter)
    {
        _home.Enter(h => h.Data.i_lastStage = 5);

        var tile = _home.StageSelect.stageBtn[pressed];
        var rest = tile.GetComponent<RectTransform>()!.ScreenRect.Center;
        tile.GetBtnThis();

        Assert.Equal(selectedAfter, _home.Data.i_selectedStage);
        // Picking an earlier stage doesn't lower the furthest one reached: after pressing 3, tile
        // 5 turns from selected to open, and 6 onwards stay locked.
        AssertLooks(Enumerable.Range(0, HomeWorld.Stages + 1).Select(i =>
            i == selectedAfter ? Look.Selected : i <= 5 ? Look.Open : Look.Locked));

        // A locked tile shakes where it stands and comes back to rest; an open one keeps still.
        var locked = pressed > 5;
        Assert.Equal(locked, tile.isShaking);
        var swing = 0f;
        // The condition never becomes true, so this runs for the full shake time plus a margin and
        // serves only to record the widest sideways offset seen on the way.
        _home.World.Host.RunUntil(() =>
        {
            swing = MathF.Max(swing, MathF.Abs(tile.GetComponent<RectTransform>()!.ScreenRect.Center.X - rest.X));
            return false;
        }, StageButtonSettinger.ShakeSeconds + 0.1f);
        Assert.Equal(locked, swing > 2f);
        Assert.False(tile.isShaking);
        // Compared exactly, so a shake that leaves even a small offset behind fails.
        Assert.Equal(rest, tile.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    [Fact]
    public void ATapOnTheScreenGoesThroughTheButton()
    {
        _home.Enter(h => h.Data.i_lastStage = 5);
        _home.Run(0.6f);

        _home.Tap(_home.StageSelect.stageBtn[2].GetComponent<RectTransform>()!);
        Assert.Equal(2, _home.Data.i_selectedStage);

        // Stage 8 lies beyond the furthest stage 5, so the tap must leave the earlier choice of 2
        // in place.
        _home.Tap(_home.StageSelect.stageBtn[8].GetComponent<RectTransform>()!);
        Assert.Equal(2, _home.Data.i_selectedStage);
    }

    [Fact]
    public void AfterTheLastClearTheClosingButtonIsSelectedUntilAStageIsPicked()
    {
        // Clearing the last stage in this run leaves the furthest stage one past the end.
        _home.Enter(h => h.Data.i_lastStage = HomeWorld.Stages);
        var closing = _home.StageSelect.stageBtn[^1];

        Assert.Equal(HomeWorld.Stages, _home.Data.i_selectedStage);
        // Every stage is open and the closing button carries the selected colour, although it
        // still can't be pressed.
        AssertLooks(Enumerable.Range(0, HomeWorld.Stages + 1).Select(i => i == HomeWorld.Stages ? Look.Selected : Look.Open));
        Assert.False(closing.GetComponent<Button>()!.Interactable);

        _home.StageSelect.stageBtn[3].GetBtnThis();

        Assert.Equal(3, _home.Data.i_selectedStage);
        AssertLooks(Enumerable.Range(0, HomeWorld.Stages + 1).Select(i => i == 3 ? Look.Selected : Look.Open));
        Assert.Equal("Update\nsoon", closing.tmp_stageNo.Text);
        Assert.False(closing.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void ANewStartAfterTheLastClearSelectsTheLastStage()
    {
        // Saved before entering, as at a fresh start. The selection is then held to the last real
        // stage and the closing button is locked, unlike the same value set in the running data,
        // which selects the closing button.
        _home.World.Store.SetInt("i_lastStage", HomeWorld.Stages);
        _home.Enter();

        Assert.Equal(HomeWorld.Stages - 1, _home.Data.i_selectedStage);
        AssertLooks(Enumerable.Range(0, HomeWorld.Stages + 1).Select(i => i switch
        {
            HomeWorld.Stages - 1 => Look.Selected,
            HomeWorld.Stages => Look.Locked,
            _ => Look.Open,
        }));
    }

    /// <summary>
    /// Compares the looks of all buttons, in order and in number, with the expected row. The
    /// selected colour is tested first, then the lock colour; a background that is neither must be
    /// the open colour or the check fails.
    /// </summary>
    private void AssertLooks(IEnumerable<Look> expected)
    {
        var manager = _home.StageSelect;
        var actual = manager.stageBtn.Select(b =>
        {
            var background = b.GetComponent<Image>()!.Color;
            if (background == manager.color_Selected)
            {
                return Look.Selected;
            }

            // Only a locked stage's tile shows the padlock; the closing button never does.
            var isStage = b != manager.stageBtn[^1];
            Assert.Equal(isStage && background == manager.color_lock, b.go_lock!.ActiveSelf);

            if (background == manager.color_lock)
            {
                // A locked button's label is dimmed too.
                Assert.Equal(manager.color_lockFont, b.tmp_stageNo.Color);
                return Look.Locked;
            }

            Assert.Equal(manager.color_Open, background);
            Assert.NotEqual(manager.color_lockFont, b.tmp_stageNo.Color);
            return Look.Open;
        });
        // Select is lazy, so the padlock and label checks inside it run during this comparison.
        Assert.Equal(expected, actual);
    }
}
