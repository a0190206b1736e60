/*
 * Shows the player's coin total on the home screen and animates each change passed through it.
 * OnEnable publishes the instance, writes the stored total and lifts the curtain; Start then pays
 * any reward still owed. Both ways of adding coins follow one order: read the old total, change
 * GameDataManager, then run a coroutine that counts the label up between the two. The data
 * therefore holds the new total before the label shows it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// The frame of the home screen: the fade-in, the wallet and its count-up, and the rule for
/// offering the rate popup. The scene decides when <see cref="RatePopupOpen"/> runs.
/// </summary>
public sealed class MainUIManager : Component
{
    public RatePopup? ratePopup;
    public Image? imgCurtain;
    public required Label tmp_coin;
    public CoinGetAnim? coinGetAnim;

    public static MainUIManager? Instance { get => EngineLocal<MainUIManager>.Value; set => EngineLocal<MainUIManager>.Value = value; }

    /// <summary>
    /// Zero or a negative value takes the spending path, which writes the new total at once and
    /// ignores _pos; only a gain flies coins and counts up.
    /// </summary>
    public void CoinValueChange(int _value, Vector2 _pos)
    {
        var data = GameDataManager.Instance;
        if (data is null)
        {
            return;
        }

        // Read before the change: the count-up runs from the old total.
        var previous = data.i_coin;
        data.CoinChange(_value);

        if (_value <= 0)
        {
            CoinUseUpdateAnim(data.i_coin);
            return;
        }

        coinGetAnim?.CoinAnim(_pos);
        StartCoroutine(CoinAddUpdateAnim(previous, data.i_coin));
    }

    public void RatePopupOpen()
    {
        var data = GameDataManager.Instance;
        if (data is null || data.isRated)
        {
            return;
        }

        // Offers the popup at 10, 20, 30 plays and so on; the lower bound keeps out 0, which also
        // divides evenly by 10.
        if (data.i_palyCount >= 10 && data.i_palyCount % 10 == 0)
        {
            ratePopup?.RatePopupOpen();
        }
    }

    /// <summary>
    /// Pays a first-clear reward a closed game left owed, with the coins flying into the wallet
    /// from the middle of the screen.
    /// </summary>
    public void PendingRewardPay()
    {
        var data = GameDataManager.Instance;
        if (data is not { i_pendingReward: > 0 })
        {
            return;
        }

        var previous = data.i_coin;
        data.RewardCollect(data.i_pendingReward);
        coinGetAnim?.CoinAnim(RectTransform.DrawnPosition(Transform));
        StartCoroutine(CoinAddUpdateAnim(previous, data.i_coin));
    }

    protected override void OnEnable()
    {
        Instance = this;
        SoundManager.Instance?.PlayMusic("home");
        CoinSetting();
        CurationOpen();
    }

    protected override void Start() => PendingRewardPay();

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so a home screen that has already
        // taken over stays registered.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static string Format(double _coins) => _coins.ToString("N0", CultureInfo.CurrentCulture);

    private void CoinSetting() => tmp_coin.Text = Format(GameDataManager.Instance?.i_coin ?? 0);

    private void CurationOpen()
    {
        if (imgCurtain is null)
        {
            return;
        }

        imgCurtain.GameObject.SetActive(true);
        imgCurtain.Color = Color.Black;
        Tweens.Fade(imgCurtain, 0f, 0.5f);
        // The delay matches the fade's 0.5 s, so the curtain is switched off as it turns clear;
        // change the two together.
        Invoke(CurtainOff, 0.5f);
    }

    private void CurtainOff() => imgCurtain?.GameObject.SetActive(false);

    private void CoinUseUpdateAnim(int _nowCoin)
    {
        tmp_coin.Text = Format(_nowCoin);
        Pop();
    }

    /// <summary>
    /// Waits 0.55 s, then counts for about 0.2 s, since time grows by five per second. From 100 to
    /// 150, the label reads 125 when time is 0.5. The clamp makes the last step land exactly on the
    /// new total, which ends the loop.
    /// </summary>
    private IEnumerator CoinAddUpdateAnim(int _prevCValue, int _nowCoin)
    {
        var time = 0f;
        var prevCoin = _prevCValue;
        var nowCoin = _nowCoin;
        Pop();
        yield return new WaitForSeconds(0.55f);
        while (true)
        {
            time += Time.DeltaTime * 5f;
            var shown = double.Lerp(prevCoin, nowCoin, Math.Clamp(time, 0f, 1f));
            tmp_coin.Text = Format(shown);
            if (shown >= nowCoin)
            {
                yield break;
            }

            yield return null;
        }
    }

    private void Pop()
    {
        var node = tmp_coin.Transform;
        // Drops a pop still running, so its delayed shrink can't pull against the new one.
        Tweens.Kill(node);
        Tweens.Scale(node, 1.1f, 0f);
        Tweens.Scale(node, 1f, 0.6f).SetDelay(0.1f);
    }
}
