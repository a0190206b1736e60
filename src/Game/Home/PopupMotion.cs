using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>How the home screen's full popups come and go: the dimmer fades, the panel pops.</summary>
public static class PopupMotion
{
    /// <summary>The dimmer fades in to 0.7 and the panel pops from nothing in 0.3 s.</summary>
    public static void Show(Image fade, RectTransform popup)
    {
        ArgumentNullException.ThrowIfNull(fade);
        ArgumentNullException.ThrowIfNull(popup);
        fade.GameObject.SetActive(true);
        Tweens.Kill(fade);
        fade.Color = Color.Clear;
        Tweens.Fade(fade, 0.7f, 0.3f);

        popup.GameObject.SetActive(true);
        Tweens.Kill(popup.Transform);
        popup.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(popup.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>Both shrink away in 0.2 s and are switched off at the end.</summary>
    public static void Hide(Image fade, RectTransform popup)
    {
        ArgumentNullException.ThrowIfNull(fade);
        ArgumentNullException.ThrowIfNull(popup);
        Tweens.Kill(fade);
        Tweens.Kill(popup.Transform);
        Tweens.Fade(fade, 0f, 0.2f).OnComplete(() => fade.GameObject.SetActive(false));
        Tweens.Scale(popup.Transform, 0f, 0.2f).OnComplete(() => popup.GameObject.SetActive(false));
    }
}
