using System.Globalization;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.InGameUI;

/// <summary>
/// The in-game menu popup. It does not pause play; the result screen closes it when the
/// attempt ends, which is why it keeps an open flag.
/// </summary>
public sealed class SettingBtn : Component
{
    public required Image img_fade;
    public required RectTransform rt_popup;
    public bool isOn;
    public required Label tmp_stageInfo;

    public void PopupOpen()
    {
        isOn = true;

        Tweens.Kill(img_fade);
        img_fade.GameObject.SetActive(true);
        img_fade.Color = Color.Clear;
        Tweens.Fade(img_fade, 0.7f, 0.2f);

        var panel = rt_popup.Transform;
        Tweens.Kill(panel);
        rt_popup.GameObject.SetActive(true);
        panel.LocalScale = new System.Numerics.Vector3(0f, 0f, 1f);
        Tweens.Scale(panel, 1f, 0.3f).SetEase(Ease.OutBack);

        if (StagePlay.Current is { } request)
        {
            tmp_stageInfo.Text = request.Title;
        }
        else if (GameDataManager.Instance is { } data)
        {
            tmp_stageInfo.Text = "Stage" + data.i_selectedStage.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PopupClose()
    {
        isOn = false;

        // Killing first means a close never leaves an opening half-done, nor the other way round.
        var fade = img_fade;
        Tweens.Kill(fade);
        Tweens.Fade(fade, 0f, 0.2f).OnComplete(() => fade.GameObject.SetActive(false));

        var panel = rt_popup;
        Tweens.Kill(panel.Transform);
        Tweens.Scale(panel.Transform, 0f, 0.2f).OnComplete(() => panel.GameObject.SetActive(false));
    }
}
