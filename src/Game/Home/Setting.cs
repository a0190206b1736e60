using System.Numerics;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// The settings popup: music and effects volume (effects also on or off), full screen, the
/// controls page, a shortcut to the store's no-ads item, a link for rating, quitting and the
/// version. Every choice is saved at once.
/// </summary>
public sealed class Setting : Component
{
    public required Image img_fade;
    public required RectTransform rt_popup;
    public required GameObject go_sfxOn;
    public required GameObject go_sfxOff;
    public StoreManager? storeManager;

    public Slider? sld_music;
    public Slider? sld_effects;
    public GameObject? go_fullOn;
    public GameObject? go_fullOff;
    public Label? tmp_version;

    /// <summary>The controls page, shown over the popup.</summary>
    public GameObject? go_controls;
    public QuitPopup? quitPopup;

    /// <summary>The version players see, from the game's own assembly.</summary>
    public static string VersionText
    {
        get
        {
            var v = typeof(Setting).Assembly.GetName().Version ?? new Version(0, 0, 0);
            return "Version " + v.ToString(3);
        }
    }

    public void SettingON()
    {
        SoundManager.Instance?.PlayEffect("btn");

        img_fade.GameObject.SetActive(true);
        img_fade.Color = Color.Clear;
        Tweens.Fade(img_fade, 0.8f, 0.2f);

        rt_popup.GameObject.SetActive(true);
        rt_popup.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(rt_popup.Transform, 1f, 0.2f);

        go_controls?.SetActive(false);
        SoundImgChange();
        if (tmp_version is not null)
        {
            tmp_version.Text = VersionText;
        }
    }

    public void SettingOFF()
    {
        SoundManager.Instance?.PlayEffect("btn");

        Tweens.Kill(img_fade);
        Tweens.Fade(img_fade, 0f, 0.2f).OnComplete(() => img_fade.GameObject.SetActive(false));

        Tweens.Kill(rt_popup.Transform);
        Tweens.Scale(rt_popup.Transform, 0f, 0.2f).OnComplete(() => rt_popup.GameObject.SetActive(false));
    }

    public void GetBtnSound()
    {
        var sound = SoundManager.Instance;
        if (sound is null)
        {
            return;
        }

        // The click goes first, so switching off still clicks and switching on stays silent.
        sound.PlayEffect("btn");
        sound.isEffectOn = !sound.isEffectOn;
        sound.DataSave();
        SoundImgChange();
    }

    /// <summary>The effects slider: 0 is effects off; the switch follows it.</summary>
    public void GetSldEffects(int _value)
    {
        var sound = SoundManager.Instance;
        if (sound is null)
        {
            return;
        }

        sound.SetEffectVolume(_value);
        SoundImgChange();
        sound.PlayEffect("btn");
    }

    public void GetSldMusic(int _value) => SoundManager.Instance?.SetMusicVolume(_value);

    public void GetBtnFullScreen()
    {
        SoundManager.Instance?.PlayEffect("btn");
        var engine = Engine.Current;
        engine.FullScreen = !engine.FullScreen;
        SoundImgChange();
    }

    public void GetBtnControls()
    {
        SoundManager.Instance?.PlayEffect("btn");
        go_controls?.SetActive(true);
    }

    public void ControlsClose()
    {
        SoundManager.Instance?.PlayEffect("btn");
        go_controls?.SetActive(false);
    }

    public const string HowToPlaySeenKey = InGameUI.HowToPlayCard.SeenKey;

    public const string HowToPlayAgainNotice = "The how-to-play card shows when the next stage opens";

    /// <summary>The controls page's how-to-play button: the card comes back at the next stage.</summary>
    public void GetBtnHowToPlay()
    {
        SoundManager.Instance?.PlayEffect("btn");
        Prefs.SetBool(HowToPlaySeenKey, false);
        Boot.NoticeBoard.Instance?.Show(HowToPlayAgainNotice);
    }

    public void GetBtnQuit()
    {
        SettingOFF();
        quitPopup?.PopupOpen();
    }

    /// <summary>The store opens while this popup is still closing; each plays its click.</summary>
    public void GetBtnNoAds()
    {
        SettingOFF();
        storeManager?.PopupOpen();
    }

    public void GetBtnRate() => GameLinks.OpenStorePage();

    /// <summary>Brings every control of the popup in line with the saved choices.</summary>
    private void SoundImgChange()
    {
        var sound = SoundManager.Instance;
        var on = sound?.isEffectOn ?? false;
        go_sfxOn.SetActive(on);
        go_sfxOff.SetActive(!on);
        sld_effects?.SetValueWithoutNotify(sound?.EffectSliderValue ?? 0);
        sld_music?.SetValueWithoutNotify(sound?.i_musicVolume ?? 0);
        var full = Engine.Current.FullScreen;
        go_fullOn?.SetActive(full);
        go_fullOff?.SetActive(!full);
    }
}
