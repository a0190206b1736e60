/*
 * Exercises the in-game menu popup, first by tapping its buttons and then by calling open and
 * close in quick succession. isOn changes at once, while the panel's scale and the backdrop's
 * alpha follow over time and the objects are switched off only after closing. The tests therefore
 * let the animation finish before they check the final look.
 */
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

public sealed class SettingBtnTests : IDisposable
{
    private readonly HudWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, "Stage0")]
    [InlineData(12, "Stage12")]
    public void TheMenuButtonOpensThePopupWithTheStageAndResumeClosesIt(int stage, string label)
    {
        // Sixteen stages are spawned because the default of eight would not include stage 12.
        _w.AddData(stage, stages: 16);
        var ui = _w.Build();
        _w.Seconds(0.6f);

        _w.Tap(ui.MenuButton);
        _w.Seconds(0.35f);

        Assert.True(ui.Menu.isOn);
        Assert.Equal(label, ui.Menu.tmp_stageInfo.Text);
        Assert.Equal(0.7f, ui.Menu.img_fade.Color.A, 4);
        Assert.Equal(1f, ui.Menu.rt_popup.Transform.LocalScale.X, 4);

        _w.Tap(ui.MenuResume);
        Assert.False(ui.Menu.isOn);
        _w.Seconds(0.25f);
        Assert.False(ui.Menu.rt_popup.GameObject.ActiveSelf);
        Assert.False(ui.Menu.img_fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void OpeningAndClosingInQuickTurnNeverLeavesThePanelHalfWay()
    {
        _w.AddData();
        var menu = _w.Build().Menu;
        var panel = menu.rt_popup;

        menu.PopupOpen();
        // A few steps are too short for the opening to finish, so the close starts from a
        // half-open panel, and so does the reopening after it.
        _w.World.Host.Step(4);
        menu.PopupClose();
        _w.World.Host.Step(3);
        menu.PopupOpen();
        _w.Seconds(0.5f);

        // The close's end-of-fade switch-off must not reach the reopened popup.
        Assert.True(menu.isOn);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(menu.img_fade.GameObject.ActiveSelf);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
        Assert.Equal(0.7f, menu.img_fade.Color.A, 4);

        menu.PopupClose();
        _w.World.Host.Step(2);
        menu.PopupOpen();
        _w.World.Host.Step(2);
        menu.PopupClose();
        _w.Seconds(0.5f);

        // The last call wins: whatever was interrupted, the panel ends inactive at scale 0 with
        // the backdrop transparent.
        Assert.False(menu.isOn);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(menu.img_fade.GameObject.ActiveSelf);
        Assert.Equal(0f, panel.Transform.LocalScale.X, 4);
        Assert.Equal(Color.Clear.A, menu.img_fade.Color.A, 4);
    }
}
