using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// The store popup: three coin packs and the no-ads item. The purchase itself is the purchase
/// service's; this shows the loading overlay while it runs, credits what it reports bought and
/// shows the failure popup when it reports failure. The no-ads item can be bought once.
/// </summary>
public sealed class StoreManager : Component
{
    /// <summary>The loading overlay never outstays this if the service does not answer.</summary>
    public const float LoadingTimeout = 4f;

    public required Image imgFade;
    public required RectTransform rt_popup;
    public required Button btn_noads;
    public required GameObject go_noAdsSoldOut;
    public Transform[] tr_coinPos = [];
    public required GameObject go_failPopup;
    public required Image img_failFade;
    public required RectTransform rt_popupFail;
    public required RectTransform rt_failBtn;
    public required GameObject go_loading;

    public static StoreManager? Instance { get => EngineLocal<StoreManager>.Value; set => EngineLocal<StoreManager>.Value = value; }

    /// <summary>Coins in the pack of a grade; any other grade credits nothing.</summary>
    public static int PackCoins(int _grade) => _grade switch
    {
        0 => 1000,
        1 => 2500,
        2 => 5000,
        _ => 0,
    };

    public void PopupOpen()
    {
        SoundManager.Instance?.PlayEffect("btn");

        PopupMotion.Show(imgFade, rt_popup);

        NoAdsBtnCheck();
    }

    public void PopupClose()
    {
        SoundManager.Instance?.PlayEffect("btn");
        PopupMotion.Hide(imgFade, rt_popup);
    }

    /// <summary>What the notice strip says when the purchase service never answers.</summary>
    public const string NoAnswerNotice = "Purchase not completed: the store did not answer";

    public void LoadingON()
    {
        SoundManager.Instance?.PlayEffect("btn");
        WaitForAnswer();
    }

    /// <summary>The overlay while a confirmed purchase waits for its answer, gone after the time-out at the latest.</summary>
    public void WaitForAnswer()
    {
        go_loading.SetActive(true);

        // A second purchase during a running one restarts the time-out rather than stacking a second one.
        CancelInvoke(LoadingTimedOut);
        Invoke(LoadingTimedOut, LoadingTimeout);
    }

    /// <summary>Timed call: no answer came; the player is told the purchase did not go through.</summary>
    public void LoadingTimedOut()
    {
        LoadingOFF();
        NoticeBoard.Instance?.Show(NoAnswerNotice);
    }

    public void GetCoin(int _grade)
    {
        var value = PackCoins(_grade);
        if (value != 0)
        {
            // Where the pack's coin is drawn, so the burst leaves the pack itself.
            var at = RectTransform.DrawnPosition(tr_coinPos[_grade]);
            GetBuyCoin(new Vector3(at, 0f), value);
        }

        InvokeLoadingOff();
    }

    public void GetBuyNoAds()
    {
        GameDataManager.Instance?.GetBuyNoads();
        NoAdsBtnCheck();
        InvokeLoadingOff();
    }

    public void BuySuccess() => InvokeLoadingOff();

    public void BuyFailed()
    {
        InvokeLoadingOff();

        go_failPopup.SetActive(true);
        img_failFade.GameObject.SetActive(true);
        Tweens.Kill(img_failFade);
        img_failFade.Color = Color.Clear;
        Tweens.Fade(img_failFade, 0.8f, 0.3f);

        rt_popupFail.GameObject.SetActive(true);
        Tweens.Kill(rt_popupFail.Transform);
        rt_popupFail.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Tweens.Scale(rt_popupFail.Transform, 1f, 0.3f).SetEase(Ease.OutBack);

        rt_failBtn.GameObject.SetActive(true);
        Tweens.Kill(rt_failBtn.Transform);
        rt_failBtn.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Tweens.Scale(rt_failBtn.Transform, 1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.15f);
    }

    public void FailedPopupClose()
    {
        Tweens.Kill(rt_failBtn.Transform);
        Tweens.Scale(rt_failBtn.Transform, 0f, 0.2f).OnComplete(() => rt_failBtn.GameObject.SetActive(false));
        Tweens.Kill(rt_popupFail.Transform);
        Tweens.Scale(rt_popupFail.Transform, 0f, 0.2f).SetDelay(0.1f).OnComplete(() => rt_popupFail.GameObject.SetActive(false));
        Tweens.Kill(img_failFade);
        Tweens.Fade(img_failFade, 0f, 0.3f).OnComplete(() =>
        {
            img_failFade.GameObject.SetActive(false);
            go_failPopup.SetActive(false);
        });
    }

    public void NoAdsBtnCheck()
    {
        var owned = GameDataManager.Instance?.isNoads ?? false;
        go_noAdsSoldOut.SetActive(owned);
        btn_noads.Interactable = !owned;
    }

    public void InvokeLoadingOff()
    {
        CancelInvoke(LoadingTimedOut);
        LoadingOFF();
    }

    public void LoadingOFF() => go_loading.SetActive(false);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static void GetBuyCoin(Vector3 _pos, int _value)
    {
        SoundManager.Instance?.PlayEffect("coincollect");
        if (MainUIManager.Instance is { } main)
        {
            main.CoinValueChange(_value, new Vector2(_pos.X, _pos.Y));
        }
        else
        {
            GameDataManager.Instance?.CoinChange(_value);
        }
    }
}
