using System.Collections;
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.InGameUI;

/// <summary>
/// The heads-up display of the game scene: curtain, top band, ready banner, shot counter and
/// wallet. It also holds the attempt's shots left, which the ball reads when it stops.
/// </summary>
public sealed class INGameUIManager : Component
{
    public required Image img_topGradation;
    public Color color_top_base;
    public Color color_top_Danger;
    public Color color_top_Ready;
    public Color color_top_ballUP;

    /// <summary>May be left empty: then no curtain and no start sound.</summary>
    public Image? imgCurtain;

    public required Label tmp_ready;
    public required Image img_raBG;
    public Label? tmp_dbug;

    public int i_BallCountDown;

    /// <summary>Shots taken in this attempt, for the best score.</summary>
    public int i_shotsTaken;

    public required Label tmp_ballCount;

    /// <summary>The shot counter's icon: it shows the ball in play.</summary>
    public Image? img_countBall;
    public Color color_ballOver;

    /// <summary>The shot counter's font; a longer text is set smaller so it stays inside its box.</summary>
    public float f_countFont = 84f;

    /// <summary>
    /// Heights (canvas units above the centre) where the ready banner may play, best first; it
    /// takes the first that hides neither the ball nor the hole. Empty keeps it where it stands.
    /// </summary>
    public float[] f_readySlots = [];

    /// <summary>
    /// What the HUD reads from the game it shows: where the ball and the hole are (null when
    /// there is none) and the stage's turns. The scene wires them, so the HUD names no game type.
    /// </summary>
    public required Func<Vector3?> f_ballAt;
    public required Func<Vector3?> f_holeAt;
    public required Func<int> f_turns;

    public CoinGetAnim? coinGetAnim;
    public required Label tmp_coin;
    public Transform? tr_testPos;

    public static INGameUIManager? Instance { get => EngineLocal<INGameUIManager>.Value; set => EngineLocal<INGameUIManager>.Value = value; }

    public void TopColorChange(int _ActionType)
    {
        Tweens.Kill(img_topGradation);
        switch (_ActionType)
        {
            case 0:
                img_topGradation.Color = color_top_base;
                break;
            case 1:
                img_topGradation.Color = color_top_Danger;
                break;
            case 2:
                img_topGradation.Color = color_top_Ready;
                break;
            case 3:
                img_topGradation.Color = color_top_ballUP;
                break;
        }

        // Every flash, even an unknown one, settles back on the resting colour.
        Tweens.Color(img_topGradation, color_top_base, 0.3f).SetDelay(0.1f);
    }

    public void ReadyUIAnim()
    {
        TopColorChange(2);

        // Killing first drops the deactivation still pending from an earlier banner.
        tmp_ready.GameObject.SetActive(true);
        Tweens.Kill(tmp_ready.Transform);
        Tweens.Kill(tmp_ready);
        img_raBG.GameObject.SetActive(true);
        Tweens.Kill(img_raBG.Transform);
        Tweens.Kill(img_raBG);

        tmp_ready.Text = i_BallCountDown < 2 ? "Last Ball!" : "Ready!";
        ReadyPlace();

        img_raBG.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        img_raBG.Color = Color.Black.WithAlpha(0.85f);
        Tweens.ScaleX(img_raBG.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
        Tweens.Fade(img_raBG, 0f, 0.3f).SetDelay(0.7f);

        tmp_ready.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(tmp_ready.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
        tmp_ready.Color = Color.White;
        var text = tmp_ready;
        Tweens.Fade(tmp_ready, 0f, 0.3f).SetDelay(0.7f).OnComplete(() => text.GameObject.SetActive(false));
    }

    /// <summary>Moves the ready banner to the first of its heights that leaves the ball and the hole in sight.</summary>
    public void ReadyPlace()
    {
        var cam = Camera.Main;
        var strip = img_raBG.RectTransform;
        var text = tmp_ready.RectTransform;
        if (cam is null || f_readySlots.Length == 0)
        {
            return;
        }

        var ball = f_ballAt();
        var hole = f_holeAt();
        var x = strip.AnchoredPosition.X;
        strip.Transform.LocalScale = Vector3.One;
        var best = f_readySlots[0];
        var bestGap = float.MinValue;
        foreach (var y in f_readySlots)
        {
            strip.AnchoredPosition = new Vector2(x, y);
            var band = strip.ScreenRect;
            var gap = MathF.Min(Gap(band, cam, ball, BallArtRadius), Gap(band, cam, hole, HoleArtRadius));
            if (gap >= ReadyClearance)
            {
                best = y;
                break;
            }

            if (gap > bestGap)
            {
                (best, bestGap) = (y, gap);
            }
        }

        strip.AnchoredPosition = new Vector2(x, best);
        text.AnchoredPosition = new Vector2(text.AnchoredPosition.X, best);
    }

    // The drawn radii of the ball and of the hole's rim, in world units, and the screen pixels
    // the banner keeps from them.
    private const float BallArtRadius = 0.5f;
    private const float HoleArtRadius = 0.75f;
    private const float ReadyClearance = 4f;

    // How far the banner's band lies from a circle on screen: negative when it covers part of it.
    private static float Gap(Rect band, Camera cam, Vector3? world, float radius)
    {
        if (world is not { } w)
        {
            return float.MaxValue;
        }

        var c = cam.WorldToScreenPoint(w);
        var r = radius * cam.PixelsPerWorldUnit;
        if (c.X + r <= band.XMin || c.X - r >= band.XMax)
        {
            return float.MaxValue;
        }

        return MathF.Max(band.YMin - (c.Y + r), (c.Y - r) - band.YMax);
    }

    public void BallDataSet(int _ballCount)
    {
        i_BallCountDown = _ballCount;
        var bonus = BallPrefabsManager.Instance?.i_bonusBall;
        var data = GameDataManager.Instance;
        if (bonus is not null && data is not null && data.i_selectedBall >= 0 && data.i_selectedBall < bonus.Length)
        {
            i_BallCountDown += bonus[data.i_selectedBall];
        }

        if (img_countBall is not null && data is not null && BallPrefabsManager.Instance?.goBall is { } balls
            && data.i_selectedBall >= 0 && data.i_selectedBall < balls.Length
            && balls[data.i_selectedBall].GetComponent<SpriteRenderer>()?.Sprite is { } look)
        {
            img_countBall.Sprite = look;
        }

        BallCountShow();
    }

    public void BallCountShow()
    {
        var turns = f_turns();
        CountText(i_BallCountDown.ToString(CultureInfo.InvariantCulture) + "/" + turns.ToString(CultureInfo.InvariantCulture));
        tmp_ballCount.Color = i_BallCountDown > turns ? color_ballOver : Color.White;
        Bump(tmp_ballCount.Transform, 0.3f);
    }

    public void ShootAndCount()
    {
        // A first shot shows the card was understood.
        HowToPlayCard.Instance?.Dismiss();
        i_shotsTaken += 1;
        i_BallCountDown -= 1;
        if (i_BallCountDown < 1)
        {
            CountEnd();
        }
        else
        {
            BallCountShow();
        }
    }

    public void ShootCountPlus()
    {
        TopColorChange(3);
        i_BallCountDown += 1;
        BallCountShow();
    }

    public void CountEnd()
    {
        CountText("Last Ball");
        Bump(tmp_ballCount.Transform, 0.3f);
    }

    public void CoinValueChange(int _value, Vector2 _pos, bool _isNeedUIAnim) => ShowCoinChange(_value, _pos, _isNeedUIAnim, collectReward: false);

    /// <summary>Pays the result screen's reward, clearing what the clear left owed, and shows it like any gain.</summary>
    public void RewardValueChange(int _value, Vector2 _pos) => ShowCoinChange(_value, _pos, true, collectReward: true);

    private void ShowCoinChange(int _value, Vector2 _pos, bool _isNeedUIAnim, bool collectReward)
    {
        var data = GameDataManager.Instance;
        if (data is null)
        {
            return;
        }

        // Read before the change: the count-up runs from the old total.
        var previous = data.i_coin;
        if (collectReward)
        {
            data.RewardCollect(_value);
        }
        else
        {
            data.CoinChange(_value);
        }

        if (_value < 1)
        {
            CoinUseUpdateAnim(previous + _value);
            return;
        }

        if (_isNeedUIAnim)
        {
            coinGetAnim?.CoinAnim(_pos);
        }

        StartCoroutine(CoinAddUpdateAnim(previous, previous + _value));
    }

    public void CoinDataSet()
    {
        if (GameDataManager.Instance is { } data)
        {
            tmp_coin.Text = Coins(data.i_coin);
        }
    }

    public IEnumerator CoinAddUpdateAnim(int _prevCValue, int _nowCoin)
    {
        var progress = 0f;
        var from = _prevCValue;
        var to = _nowCoin;
        Bump(tmp_coin.Transform, 0.6f);

        yield return new WaitForSeconds(0.55f);

        while (true)
        {
            progress += Time.DeltaTime * 5f;
            var shown = from + ((double)(to - from) * Math.Clamp(progress, 0f, 1f));
            tmp_coin.Text = Coins((int)Math.Round(shown));
            if (shown >= to)
            {
                yield break;
            }

            yield return null;
        }
    }

    public void CoinUseUpdateAnim(int _nowCoin)
    {
        tmp_coin.Text = Coins(_nowCoin);
        Bump(tmp_coin.Transform, 0.6f);
    }

    public void InterAdCall()
    {
        var data = GameDataManager.Instance;
        if (data is null)
        {
            return;
        }

        var threshold = data.i_lastStage <= 14 ? 4 : 3;
        if (data.i_lastStage >= 8 && data.i_adCount > threshold)
        {
            // The counter restarts whether or not an ad shows (a no-ads player sees none).
            AdManager.Instance?.ShowPlexaInterstitial();
            data.AdCountInit();
        }
    }

    public void CurationOpen()
    {
        if (imgCurtain is null)
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("start");
        imgCurtain.GameObject.SetActive(true);
        Tweens.Kill(imgCurtain);
        imgCurtain.Color = Color.Black;
        Tweens.Fade(imgCurtain, 0f, 0.5f);
        Invoke(CurtainOff, 0.5f);
    }

    public void CurtainOff() => imgCurtain?.GameObject.SetActive(false);

    public void DebugTextChange(string _str)
    {
        if (tmp_dbug is not null)
        {
            tmp_dbug.Text = _str;
        }
    }

    public void TestCoin()
    {
        var at = tr_testPos?.Position ?? Vector3.Zero;
        CoinValueChange(10, new Vector2(at.X, at.Y), false);
    }

    protected override void OnEnable()
    {
        Instance = this;
        SoundManager.Instance?.PlayMusic("stage");
        CoinDataSet();
        CurationOpen();
        GameDataManager.Instance?.PlayCountUP();
        InterAdCall();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void CountText(string text)
    {
        tmp_ballCount.Text = text;
        tmp_ballCount.FontSize = TextFit.Size(text, f_countFont, tmp_ballCount.RectTransform.Rect.Width);
    }

    /// <summary>The device's own digit grouping, as the wallet everywhere shows it.</summary>
    private static string Coins(int value) => value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>Pops a label to 1.1 at once and lets it settle back to 1.</summary>
    private static void Bump(Transform node, float settleSeconds)
    {
        Tweens.Kill(node);
        Tweens.Scale(node, 1.1f, 0f);
        Tweens.Scale(node, 1f, settleSeconds).SetDelay(0.1f);
    }
}
