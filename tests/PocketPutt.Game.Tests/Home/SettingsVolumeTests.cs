/*
 * Drives the settings popup on a headless home scene and checks the effects on sound, saved
 * values, focus, full screen and quitting. Most tests go through OpenSettings, which enters home,
 * opens the popup and lets it settle, then send taps, keys or drags through the host. Results are
 * read from the live objects and often from the store too, so both the display and the saved state
 * are covered. The gain and key-step theories need no scene and call SoundManager and Slider
 * directly.
 */
using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

/// <summary>The settings' sliders, full screen, controls page and quit, through presses and keys.</summary>
public sealed class SettingsVolumeTests : IDisposable
{
    private readonly HomeWorld _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Looked up through the current settings object on each read, not cached in the test.
    /// </summary>
    private Slider Effects => _home.Settings.sld_effects!;

    private Slider Music => _home.Settings.sld_music!;

    /// <summary>
    /// The percentage is clamped to 0–100 and the fraction squared: 70 gives 0.7 × 0.7 = 0.49,
    /// while -5 and 150 give the same gains as 0 and 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-5, 0f)]
    [InlineData(50, 0.25f)]
    [InlineData(70, 0.49f)]
    [InlineData(100, 1f)]
    [InlineData(150, 1f)]
    public void ASlidersValueBecomesAGainOnTheSquare(int percent, float gain) =>
        Assert.Equal(gain, SoundManager.Gain(percent), 4);

    [Fact]
    public void DraggingTheEffectsSliderToZeroSwitchesEffectsOffAndSwitchingOnBringsBackTheLastValue()
    {
        OpenSettings();
        Drag(Effects, 0.5f);
        Assert.Equal(50, Effects.Value);
        // The fallbacks -1 and false differ from the expected pair, so a key that was never
        // written fails here.
        Assert.Equal((50, true), (_home.World.Store.GetInt(SoundManager.EffectVolumeKey, -1), _home.World.Store.GetBool(SoundManager.EffectOnKey, false)));

        // A click now plays at the slider's gain.
        _home.Sound.effectChannel.ForEach(c => c.Stop());
        // With every channel stopped first, a playing channel at volume 0.25 can only come from
        // this effect; 0.25 is the squared gain of 50 percent.
        _home.Sound.PlayEffect("btn");
        Assert.Contains(_home.Sound.effectChannel, c => c.IsPlaying && Math.Abs(c.Volume - 0.25f) < 1e-4f);

        Drag(Effects, 0f);
        Assert.False(_home.Sound.isEffectOn);
        Assert.False(_home.World.Store.GetBool(SoundManager.EffectOnKey, true));
        // Dragging to zero clears only the on flag. The stored volume stays at 50, which is the
        // value the switch restores below.
        Assert.Equal(50, _home.World.Store.GetInt(SoundManager.EffectVolumeKey, -1));
        Assert.True(_home.Settings.go_sfxOff.ActiveSelf);

        // The old on/off switch turns them on again at the last value, and the slider shows it.
        _home.Tap(_home.Settings.go_sfxOn.ToggleRect());
        Assert.True(_home.Sound.isEffectOn);
        Assert.Equal(50, Effects.Value);

        _home.Restart();
        _home.Enter();
        // Both the flag and the volume must survive a restart, not just live in the sound manager.
        Assert.Equal((true, 50), (_home.Sound.isEffectOn, _home.Sound.i_effectVolume));
    }

    [Fact]
    public void AnOldSaveWithEffectsOffShowsTheSliderAtZeroAndOnComesBackAtFull()
    {
        // Written before home is entered, and with no volume saved beside it. The slider must
        // therefore take its zero from the flag, and switching on falls back to the default
        // volume.
        _home.World.Store.SetBool(SoundManager.EffectOnKey, false);
        OpenSettings();
        Assert.Equal(0, Effects.Value);
        _home.Settings.GetBtnSound();
        Assert.Equal(SoundManager.DefaultEffectVolume, Effects.Value);
    }

    [Fact]
    public void KeysFocusASliderAndStepItSidewaysWhileUpAndDownMoveOn()
    {
        OpenSettings();
        var focus = EventSystem.Current!.Focus;
        focus.Focus(Music.GameObject.GetComponent<Button>());
        var before = Music.Value;

        _home.World.Host.Tap(InputControl.Left);
        _home.World.Host.Tap(InputControl.Left);
        // Two steps of ten. The exact difference of 20 holds only while the starting volume is a
        // multiple of ten and at least 20, because a step lands on a multiple: 75 would go to 70,
        // then 60.
        Assert.Equal(before - 20, Music.Value);
        Assert.Equal(before - 20, _home.World.Store.GetInt(SoundManager.MusicVolumeKey, -1));
        // Left and Right are used up by the slider, so focus must not have moved.
        Assert.Same(Music.GameObject, focus.Focused?.GameObject);

        _home.World.Host.Tap(InputControl.Right);
        Assert.Equal(before - 10, Music.Value);

        _home.World.Host.Tap(InputControl.Down);
        Assert.Same(Effects.GameObject, focus.Focused?.GameObject);
        Assert.True(focus.RingShown);
    }

    /// <summary>
    /// A step goes to the next multiple of ten in its direction, not by a flat ten: 37 goes up to
    /// 40 or down to 30, while 40 goes to 50. At 100 and 0 the value stays put.
    /// </summary>
    [Theory]
    [InlineData(37, 1, 40)]
    [InlineData(37, -1, 30)]
    [InlineData(40, 1, 50)]
    [InlineData(100, 1, 100)]
    [InlineData(0, -1, 0)]
    public void AKeyStepLandsOnTheNextMultipleOfTheStep(int from, int direction, int to)
    {
        var changes = new List<int>();
        var slider = new Slider { KeyStep = 10, OnValueChanged = changes.Add };
        // Set silently so that the starting value doesn't appear in the list of changes.
        slider.SetValueWithoutNotify(from);
        slider.Step(new Vector2(direction, 0f));
        Assert.Equal(to, slider.Value);
        // A step that is stopped at either end must not raise the callback; a real step raises it
        // once with the new value.
        Assert.Equal(from == to ? [] : [to], changes);
    }

    [Fact]
    public void TheFullScreenSwitchAsksTheHostAndShowsTheState()
    {
        OpenSettings();
        // The rectangle is taken once and tapped for both directions, so the switch has to answer
        // at the same place whether it shows on or off.
        var toggle = _home.Settings.go_fullOn!.ToggleRect();
        Assert.False(Engine.Current.FullScreen);
        Assert.True(_home.Settings.go_fullOff!.ActiveSelf);

        _home.Tap(toggle);
        Assert.True(Engine.Current.FullScreen);
        Assert.True(_home.Settings.go_fullOn!.ActiveSelf);
        _home.Tap(toggle);
        Assert.False(Engine.Current.FullScreen);
    }

    [Fact]
    public void TheControlsPageListsMouseKeysAndGamepadAndTheVersionShows()
    {
        OpenSettings();
        Assert.Matches(@"^Version \d+\.\d+\.\d+$", _home.Settings.tmp_version!.Text);
        _home.Tap(Node(HomeScene.ControlsButtonName));
        var page = _home.Settings.go_controls!;
        Assert.True(page.ActiveInHierarchy);
        var texts = page.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Mouse", texts);
        Assert.Contains("Keys", texts);
        Assert.Contains("Gamepad", texts);
        Assert.Contains(texts, t => t.Contains("Space", StringComparison.Ordinal));

        // Escape backs out of the page, leaving the settings open.
        _home.World.Host.Tap(InputControl.Cancel);
        Assert.False(page.ActiveInHierarchy);
        Assert.True(_home.Settings.rt_popup.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void EscapeOnHomeAsksBeforeQuittingAndStayKeepsTheGameRunning()
    {
        _home.Enter();
        // Outlasts the opening curtain, which takes about half a second to go.
        _home.Run(0.8f);
        var quit = _home.Find<QuitPopup>(HomeScene.QuitName);

        _home.World.Host.Tap(InputControl.Cancel);
        _home.Run(0.4f);
        Assert.True(quit.IsOpen);
        Assert.False(Engine.Current.QuitRequested);

        // Enter on the question stays; Escape does too.
        _home.World.Host.Tap(InputControl.Submit);
        _home.Run(0.3f);
        Assert.False(quit.IsOpen);
        Assert.False(Engine.Current.QuitRequested);

        // From the settings, Quit game asks the same, and its Quit ends the run.
        OpenSettings(entered: true);
        _home.Tap(Node(HomeScene.QuitButtonName));
        _home.Run(0.4f);
        Assert.True(quit.IsOpen);
        // Searched for beneath the popup's own panel, so the button pressed is the one that
        // answers the question and not the settings button that raised it.
        _home.Tap(quit.rt_popup.Transform.Find(GameArt.PanelBody)!.Find("Quit")!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(Engine.Current.QuitRequested);
    }

    [Fact]
    public void TheHowToPlayButtonBringsTheCardBackForTheNextStage()
    {
        // Starts as seen, so the false read back below has to come from the button. That read
        // falls back to true, so a missing key would fail as well.
        _home.World.Store.SetBool(Setting.HowToPlaySeenKey, true);
        OpenSettings();
        // The notice is read through NoticeBoard.Instance, so a board has to exist before the
        // button is pressed.
        BootScenes.BuildNoticeBoard().SetActive(true);
        _home.Tap(Node(HomeScene.ControlsButtonName));
        _home.Tap(Node(HomeScene.HowToPlayButtonName));
        Assert.False(_home.World.Store.GetBool(Setting.HowToPlaySeenKey, true));
        // The board may break the text over lines; turning breaks into spaces compares the words
        // alone.
        Assert.Equal(Setting.HowToPlayAgainNotice, NoticeBoard.Instance!.Shown?.Replace('\n', ' '));
    }

    /// <summary>
    /// Pass true for entered only when the test has already entered home and let it settle.
    /// </summary>
    private void OpenSettings(bool entered = false)
    {
        if (!entered)
        {
            _home.Enter();
            _home.Run(0.8f);
        }

        _home.Settings.SettingON();
        _home.Run(0.4f);
    }

    /// <summary>
    /// Fails with the node's name when it is missing from the active scene or has no RectTransform,
    /// instead of a bare null error later.
    /// </summary>
    private RectTransform Node(string name) =>
        Engine.Current.Scenes.ActiveScene.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no " + name);

    /// <summary>Presses the slider's track and drags to <paramref name="fraction"/> of its width.</summary>
    private void Drag(Slider slider, float fraction)
    {
        // Measured once before the press, so the target doesn't shift during the drag. With XMin
        // 100 and width 200, a fraction of 0.5 aims at 200 and 0 at the left edge. Each pointer
        // event is followed by a step so that it is handled in a frame of its own.
        var rect = slider.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var host = _home.World.Host;
        host.PointerDown(rect.Center);
        host.Step();
        host.PointerDrag(new Vector2(rect.XMin + (rect.Width * fraction), rect.Center.Y));
        host.Step();
        host.PointerUp(new Vector2(rect.XMin + (rect.Width * fraction), rect.Center.Y));
        host.Step();
    }
}
