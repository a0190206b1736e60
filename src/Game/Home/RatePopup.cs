using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>Asks the player to rate the game; rating is remembered so it is never asked again.</summary>
public sealed class RatePopup : Component
{
    public required Transform tr_popup;
    public required Image img_fade;

    public void RatePopupOpen()
    {
        img_fade.GameObject.SetActive(true);
        img_fade.Color = Color.Clear;
        Tweens.Fade(img_fade, 0.8f, 0.2f);

        tr_popup.GameObject.SetActive(true);
        tr_popup.LocalScale = System.Numerics.Vector3.Zero;
        Tweens.Scale(tr_popup, 1f, 0.25f).SetEase(Ease.OutBack);
    }

    public void ClosePopup()
    {
        Tweens.Fade(img_fade, 0f, 0.2f);
        Tweens.Scale(tr_popup, 0f, 0.2f);
        Invoke(SettActiveFalse, 0.3f);
    }

    public void GetRate()
    {
        // Rated only once the page really opened: a failed open asks again another time.
        if (GameLinks.OpenStorePage())
        {
            GameDataManager.Instance?.RateSave();
        }
    }

    public void SettActiveFalse()
    {
        img_fade.GameObject.SetActive(false);
        tr_popup.GameObject.SetActive(false);
    }
}
