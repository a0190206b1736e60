using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// Asks before the game closes: Escape on the home screen, or the settings' quit button, opens
/// it; its quit button ends the run (everything is saved as it changes), stay closes it.
/// </summary>
public sealed class QuitPopup : Component
{
    public Image img_fade = null!;
    public RectTransform rt_popup = null!;

    public static QuitPopup? Instance { get => EngineLocal<QuitPopup>.Value; set => EngineLocal<QuitPopup>.Value = value; }

    public bool IsOpen => rt_popup.GameObject.ActiveSelf;

    public void PopupOpen()
    {
        SoundManager.Instance?.PlayEffect("btn");
        PopupMotion.Show(img_fade, rt_popup);
    }

    public void PopupClose()
    {
        SoundManager.Instance?.PlayEffect("btn");
        PopupMotion.Hide(img_fade, rt_popup);
    }

    public void GetBtnQuit() => Engine.Current.QuitRequested = true;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
