using System.Numerics;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.InGameUI;

/// <summary>
/// The how-to-play card: press, pull back, let go. It shows the first time a stage opens and
/// never again once dismissed (its button, or the first shot, which shows it was understood);
/// the controls page can bring it back. It sits mid-screen and takes no press but its
/// button's, so the course under it plays as ever.
/// </summary>
public sealed class HowToPlayCard : Component
{
    /// <summary>Saved once the card has been seen; cleared to show it again.</summary>
    public const string SeenKey = "isHowToPlaySeen";

    public RectTransform rt_card = null!;

    public static HowToPlayCard? Instance { get => EngineLocal<HowToPlayCard>.Value; set => EngineLocal<HowToPlayCard>.Value = value; }

    public bool IsShown => rt_card.GameObject.ActiveSelf;

    public void GetBtnDismiss()
    {
        if (!IsShown)
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("btn");
        Dismiss();
    }

    /// <summary>Hides the card for good; nothing when it is not showing.</summary>
    public void Dismiss()
    {
        if (!IsShown)
        {
            return;
        }

        Prefs.SetBool(SeenKey, true);
        Tweens.Kill(rt_card.Transform);
        Tweens.Scale(rt_card.Transform, 0f, 0.2f).OnComplete(() => rt_card.GameObject.SetActive(false));
    }

    protected override void Awake()
    {
        Instance = this;
        var show = !Prefs.GetBool(SeenKey, false);
        rt_card.GameObject.SetActive(show);
        if (show)
        {
            // After the opening curtain has lifted.
            rt_card.Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(rt_card.Transform, 1f, 0.3f).SetDelay(0.6f).SetEase(Ease.OutBack);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
