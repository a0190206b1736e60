/*
 * Covers the settings popup and the rate popup on the home screen: the effects toggle and its
 * click, the store link, when the rate popup is offered, and how both popups close. Choices are
 * checked both in the live managers and in the store, often across HomeWorld.Restart, which
 * reloads the managers from what was saved. Values a test plants in the store must be written
 * before Enter, because that is when the managers read them.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Links;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

public sealed class SettingsAndRateTests : IDisposable
{
    private readonly HomeWorld _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void SwitchingEffectsOffClicksSwitchingThemOnIsSilentAndBothSurviveARestart()
    {
        _home.Enter();
        var setting = _home.Settings;
        setting.SettingON();
        Assert.True(setting.go_sfxOn.ActiveSelf);
        Assert.False(setting.go_sfxOff.ActiveSelf);
        // Silences whatever is already playing, so a "btn" found below can come only from the
        // toggle.
        _home.Sound.effectChannel.ForEach(c => c.Stop());

        setting.GetBtnSound();

        // The click is heard although effects are off by the time the call returns; a later change
        // must keep both.
        Assert.Equal(["btn"], _home.Playing());
        Assert.False(_home.Sound.isEffectOn);
        Assert.False(setting.go_sfxOn.ActiveSelf);
        Assert.True(setting.go_sfxOff.ActiveSelf);

        // The click already playing is left to finish.
        _home.World.Host.Step();
        Assert.Equal(["btn"], _home.Playing());

        _home.Restart();
        _home.Enter();
        Assert.False(_home.Sound.isEffectOn);
        _home.Settings.SettingON();
        Assert.False(_home.Settings.go_sfxOn.ActiveSelf);
        Assert.True(_home.Settings.go_sfxOff.ActiveSelf);
        Assert.Empty(_home.Playing());

        _home.Settings.GetBtnSound();
        // Turning effects back on makes no sound, even though the flag is true when the call
        // returns.
        Assert.Empty(_home.Playing());
        Assert.True(_home.Sound.isEffectOn);

        _home.Restart();
        _home.Enter();
        Assert.True(_home.Sound.isEffectOn);
    }

    [Fact]
    public void TheSoundToggleOnScreenFlipsTheChoice()
    {
        _home.Enter();
        _home.Run(0.6f);
        _home.Settings.SettingON();
        _home.Run(0.4f);

        // The tap aims at the parent of the on picture, since the toggle and not the picture is
        // the target.
        _home.Tap(_home.Settings.go_sfxOn.ToggleRect());

        Assert.False(_home.Sound.isEffectOn);
        // The default is true, so a missing key would fail the check and only a saved false
        // passes.
        Assert.False(_home.World.Store.GetBool("EffectOn", true));
    }

    [Fact]
    public void SettingsRateOpensTheStorePageAsOneArgumentAndDoesNotCountAsRated()
    {
        _home.Enter();

        _home.Settings.GetBtnRate();

        var launch = Assert.Single(_home.Launches);
        Assert.Equal(LinkOpener.OpenCommand, launch.FileName);
        Assert.Equal([GameLinks.StorePage], launch.ArgumentList);
        Assert.False(launch.UseShellExecute);
        Assert.False(_home.Data.isRated);
    }

    [Theory]
    [InlineData(true, false)]  // the settings' rate button
    [InlineData(false, false)]
    [InlineData(true, true)]   // the rate popup's
    [InlineData(false, true)]
    public void ALinkThatCannotBeOpenedSaysSoOnScreenAndIsNotCountedAsRated(bool opens, bool fromPopup)
    {
        _home.Enter();
        BootScenes.BuildNoticeBoard().SetActive(true);
        var notices = NoticeBoard.Instance!;
        // Replaces the recorder HomeWorld installed, so nothing is added to Launches here;
        // disposing HomeWorld resets the launcher.
        LinkOpener.Launcher = _ => opens;

        if (fromPopup)
        {
            _home.Rate.GetRate();
        }
        else
        {
            _home.Settings.GetBtnRate();
        }

        _home.World.Host.Step();
        Assert.Equal(opens ? null : GameLinks.CannotOpenNotice, notices.Shown);
        // Rated needs both conditions: of the four cases only the popup with a link that opens
        // sets the flag, in memory and in the store.
        Assert.Equal(fromPopup && opens, _home.Data.isRated);
        Assert.Equal(fromPopup && opens, _home.World.Store.GetBool("isRated", false));
    }

    [Fact]
    public void ClosingHidesTheSettingsPopupOnceItsTweensEnd()
    {
        _home.Enter();
        var setting = _home.Settings;
        setting.SettingON();
        _home.Run(0.3f);
        Assert.Equal(0.8f, setting.img_fade.Color.A, 3);

        setting.SettingOFF();
        // At 0.1 s the close is still running and the popup must stay active; at 0.25 s in total
        // it must be gone.
        _home.Run(0.1f);
        Assert.True(setting.rt_popup.GameObject.ActiveSelf);
        _home.Run(0.15f);
        Assert.False(setting.rt_popup.GameObject.ActiveSelf);
        Assert.False(setting.img_fade.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A play count that is a multiple of ten brings the offer, so 10, 20 and 30 do and 9 and 15 do
    /// not. The last case has a fitting count of 20 but is already rated.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(9, false, false)]
    [InlineData(10, false, true)]
    [InlineData(15, false, false)]
    [InlineData(20, false, true)]
    [InlineData(30, false, true)]
    [InlineData(20, true, false)]
    public void TheRatePopupIsOfferedAsTheHomeScreenComesInOnEveryTenthPlayUntilRated(int plays, bool rated, bool offered)
    {
        // The key is spelled i_palyCount in the store; correcting it here alone would leave the
        // game reading another key.
        _home.World.Store.SetInt("i_palyCount", plays);
        _home.World.Store.SetBool("isRated", rated);
        _home.Enter();
        // The offer waits for the home screen to come in, so nothing shows straight after Enter.
        Assert.False(_home.Rate.tr_popup.GameObject.ActiveSelf);

        _home.Run(0.8f);

        Assert.Equal(offered, _home.Rate.tr_popup.GameObject.ActiveSelf);
        Assert.Equal(offered, _home.Rate.img_fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void AfterRatingThePopupIsNeverOfferedAgain()
    {
        _home.World.Store.SetInt("i_palyCount", 10);
        _home.Enter();
        _home.Run(0.8f);
        var rate = _home.Rate;

        _home.Tap(rate.tr_popup.Find("Body/Rate")!.GameObject.GetComponent<RectTransform>()!);

        var launch = Assert.Single(_home.Launches);
        Assert.Equal([GameLinks.StorePage], launch.ArgumentList);
        Assert.True(_home.Data.isRated);
        // Rating does not close the popup by itself.
        Assert.True(rate.tr_popup.GameObject.ActiveSelf);

        _home.Restart();
        // Written after Restart, which reopens the store, and before Enter. As 20 would normally
        // bring the offer, only the saved rating can hold it back.
        _home.World.Store.SetInt("i_palyCount", 20);
        _home.Enter();
        _home.Run(0.8f);
        Assert.False(_home.Rate.tr_popup.GameObject.ActiveSelf);
        // Asking for the popup directly is refused as well, so the rated check does not depend on
        // the play count.
        _home.Main.RatePopupOpen();
        _home.World.Host.Step();
        Assert.False(_home.Rate.tr_popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void CloseHidesTheRatePopupAfterBothTweensHaveEnded()
    {
        _home.World.Store.SetInt("i_palyCount", 10);
        _home.Enter();
        _home.Run(0.8f);
        var rate = _home.Rate;

        rate.ClosePopup();
        _home.Run(0.25f);
        // At 0.25 s the scale and fade have both reached zero but the objects are still active;
        // they are switched off by 0.32 s in total.
        Assert.True(rate.tr_popup.GameObject.ActiveSelf);
        Assert.Equal(0f, rate.tr_popup.LocalScale.X);
        Assert.Equal(0f, rate.img_fade.Color.A);

        _home.Run(0.07f);
        Assert.False(rate.tr_popup.GameObject.ActiveSelf);
        Assert.False(rate.img_fade.GameObject.ActiveSelf);
        // Closing must not count as rating, or the popup would not be offered again on a later
        // tenth play.
        Assert.False(_home.Data.isRated);
    }
}

/// <summary>
/// Relies on the toggle being the picture's direct parent; a node put between them would give the
/// wrong rectangle or none.
/// </summary>
internal static class SceneNodes
{
    /// <summary>The rectangle of the toggle a picture sits on.</summary>
    public static RectTransform ToggleRect(this PocketPutt.Platform.Core.GameObject picture) =>
        picture.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
}
