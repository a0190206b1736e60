using System.Numerics;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// The settings popup: sound effects on or off (saved at once), a shortcut to the store's no-ads
/// item and a link for rating.
/// </summary>
public sealed class Setting : Component
{
    public required Image img_fade;
    public required RectTransform rt_popup;
    public required GameObject go_sfxOn;
    public required GameObject go_sfxOff;
    public StoreManager? storeManager;

    public void SettingON()
    {
        SoundManager.Instance?.PlayEffect("btn");

        img_fade.GameObject.SetActive(true);
        img_fade.Color = Color.Clear;
        Tweens.Fade(img_fade, 0.8f, 0.2f);

        rt_popup.GameObject.SetActive(true);
        rt_popup.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(rt_popup.Transform, 1f, 0.2f);

        SoundImgChange();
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

    /// <summary>The store opens while this popup is still closing; each plays its click.</summary>
    public void GetBtnNoAds()
    {
        SettingOFF();
        storeManager?.PopupOpen();
    }

    public void GetBtnRate() => GameLinks.OpenStorePage();

    private void SoundImgChange()
    {
        var on = SoundManager.Instance?.isEffectOn ?? false;
        go_sfxOn.SetActive(on);
        go_sfxOff.SetActive(!on);
    }
}
