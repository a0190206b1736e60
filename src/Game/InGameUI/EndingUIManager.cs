using System.Collections;
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.InGameUI;

/// <summary>
/// The end of an attempt: picks the lose screen or one of the win screens, fills the stage
/// labels, records the clear and hands out the coin reward. The screens themselves are states
/// of the animator the scene sets up.
/// </summary>
public sealed class EndingUIManager : Component, IAdRewardScreen
{
    public const int AdRewardCoins = 100;

    /// <summary>Seconds between a sink and the result panel's animation: the celebration at the hole plays first.</summary>
    public const float SinkBeat = 0.5f;

    public Animator? animator;
    public int i_rewardCoinValue;
    public GameObject? go_debugClar;
    public required Label tmp_edWinStageInfo;
    public required Label tmp_edLoseStageInfo;
    public SettingBtn? settingBtn;
    public Transform? tr_normalGetIcon;
    public Transform? tr_normalGetIconWithAds;
    public Transform? tr_adCoinIcon;

    /// <summary>Whether this attempt's reward (plain or ad) has been paid.</summary>
    public bool isRewarded;

    /// <summary>The ball on the win and lose panels; each shows the look of the ball that was played.</summary>
    public Image? img_winBall;
    public Image? img_loseBall;

    // While positive, the state picked is shown this many seconds later.
    private float _beat;

    public Label? tmp_edShots;

    /// <summary>The plain collect button's label, which shows what a requested stage pays.</summary>
    public Label? tmp_collect;
    public List<Image> img_stars = [];
    public Color color_starOn;
    public Color color_starOff;

    /// <summary>The stage's par, read from the game when a clear is scored (the scene wires it).</summary>
    public required Func<int> f_par;

    public static EndingUIManager? Instance
    {
        get => EngineLocal<EndingUIManager>.Value;
        set
        {
            EngineLocal<EndingUIManager>.Value = value;
            AdManager.RewardScreen = value;
        }
    }

    public void EndingSetting(bool _isClear) => EndingSetting(_isClear, 0f);

    /// <summary>
    /// As <see cref="EndingSetting(bool)"/>, with the panel's animation and its sound
    /// <paramref name="_beat"/> seconds later; the clear is recorded at once all the same.
    /// </summary>
    public void EndingSetting(bool _isClear, float _beat)
    {
        this._beat = _beat;
        try
        {
            Ending(_isClear);
        }
        finally
        {
            this._beat = 0f;
        }
    }

    /// <summary>How long the music steps back for a clear's payoff: the sink, the fanfare and the coins.</summary>
    public const float PayoffDuckSeconds = 3f;

    private void Ending(bool _isClear)
    {
        if (_isClear)
        {
            SoundManager.Instance?.DuckFor(PayoffDuckSeconds);
        }

        BallLook();
        if (settingBtn is { isOn: true })
        {
            settingBtn.PopupClose();
        }

        var data = GameDataManager.Instance;
        var selected = data?.i_selectedStage ?? 0;
        var request = StagePlay.Current;
        var label = request?.Title ?? "Stage " + selected.ToString(CultureInfo.InvariantCulture);
        tmp_edWinStageInfo.Text = label;
        tmp_edLoseStageInfo.Text = label;

        if (!_isClear)
        {
            EndingLose();
            return;
        }

        if (request is not null)
        {
            RequestClear(request);
            return;
        }

        var (shots, _) = ScoreShow();
        if (data is null)
        {
            // Without saved progress there is nothing to record or pay.
            EndingReClear();
            return;
        }

        if (data.i_lastStage != data.i_selectedStage)
        {
            data.BestShotRecord(selected, shots);
            EndingReClear();
            return;
        }

        if (data.i_lastStage == 0 || data.i_lastStage % 2 == 1)
        {
            EndingWinGet();
        }
        else
        {
            EndingWinGetAD();
        }

        // Last, so the labels above show the stage just cleared. The clear, its best score and
        // the reward it leaves owed are one write.
        data.StageClear(i_rewardCoinValue, selected, shots);
    }

    /// <summary>
    /// A requested stage's clear goes to its owner; the shipped progress stays as it was. It pays
    /// the request's coins, if any, at once when collected.
    /// </summary>
    private void RequestClear(IStagePlayRequest request)
    {
        var (shots, par) = ScoreShow();
        request.ReportClear(shots, par);
        i_rewardCoinValue = request.ClearCoins;
        if (request.ClearCoins < 1)
        {
            EndingReClear();
            return;
        }

        if (tmp_collect is not null)
        {
            tmp_collect.Text = "+" + request.ClearCoins.ToString(CultureInfo.InvariantCulture);
        }

        EndingWinGet();
    }

    public void DebugStageClear() => go_debugClar?.SetActive(true);

    public void GetNormalGold()
    {
        if (isRewarded)
        {
            return;
        }

        isRewarded = true;
        var ui = INGameUIManager.Instance;
        if (StagePlay.Current is not null)
        {
            // Nothing was owed through the saved progress: the coins are a plain gain.
            ui?.CoinValueChange(i_rewardCoinValue, WorldXY(tr_normalGetIcon), true);
        }
        else
        {
            ui?.RewardValueChange(i_rewardCoinValue, WorldXY(tr_normalGetIcon));
        }

        EndingWinNext();
    }

    public void GetNormalGoldWithAds()
    {
        if (isRewarded)
        {
            return;
        }

        isRewarded = true;
        INGameUIManager.Instance?.RewardValueChange(i_rewardCoinValue, WorldXY(tr_normalGetIconWithAds));
        EndingWinNext();
    }

    /// <summary>Asks for a rewarded ad; the screen waits in its state until the ad pays or the player collects.</summary>
    public void GetBtnAdCoin() => AdManager.Instance?.ShowPlexaRewardAd(0);

    bool IAdRewardScreen.IsRewarded => isRewarded;

    int IAdRewardScreen.AdReward => AdRewardCoins;

    /// <summary>
    /// The ad reward. The screen pays one reward: an ad that finishes after the player already
    /// took the plain coins pays nothing more.
    /// </summary>
    public void GetAdCoinSuccess()
    {
        if (isRewarded)
        {
            return;
        }

        isRewarded = true;
        INGameUIManager.Instance?.RewardValueChange(AdRewardCoins, WorldXY(tr_adCoinIcon));
        EndingWinNext();
    }

    /// <summary>The clear's shots and stars on the win panel; a better clear becomes the stage's best.</summary>
    public void ScoreSetting(GameDataManager? _data, int _stageIndex)
    {
        var (shots, _) = ScoreShow();
        _data?.BestShotRecord(_stageIndex, shots);
    }

    /// <summary>Puts the clear's shots and stars on the win panel; returns the shots and the par.</summary>
    private (int Shots, int Par) ScoreShow()
    {
        var shots = INGameUIManager.Instance?.i_shotsTaken ?? 0;
        var par = f_par();
        var stars = GameDataManager.Stars(shots, par);
        if (tmp_edShots is not null)
        {
            tmp_edShots.Text = shots == 1 ? "Hole in one!"
                : shots.ToString(CultureInfo.InvariantCulture) + " shots, par " + par.ToString(CultureInfo.InvariantCulture);
        }

        for (var i = 0; i < img_stars.Count; i++)
        {
            img_stars[i].Color = i < stars ? color_starOn : color_starOff;
        }

        return (shots, par);
    }

    public void EndingLose() => Show("fail", "EDLose");

    public void EndingReClear() => Show("success", "EDWinCleared");

    public void EndingWinGet() => Show("btn", "EDWinGet");

    public void EndingWinGetAD() => Show("btn", "EDWinGetAd");

    public void EndingWinNext() => Show("coincollect", "EDWinNext");

    protected override void Awake()
    {
        Instance = this;
        i_rewardCoinValue = 30;
        animator ??= GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The icon's position where it is drawn, so the coins burst from the icon itself.</summary>
    private static Vector2 WorldXY(Transform? node) => node is null ? Vector2.Zero : RectTransform.DrawnPosition(node);

    /// <summary>Puts the played ball's own look on the result panels.</summary>
    public void BallLook()
    {
        var catalogue = BallPrefabsManager.Instance;
        var selected = GameDataManager.Instance?.i_selectedBall ?? 0;
        if (catalogue is null || selected < 0 || selected >= catalogue.goBall.Length)
        {
            return;
        }

        if (BallPrefabsManager.IconOf(catalogue.goBall[selected]) is not { } look)
        {
            return;
        }

        foreach (var image in (ReadOnlySpan<Image?>)[img_winBall, img_loseBall])
        {
            if (image is not null)
            {
                image.Sprite = look;
            }
        }
    }

    private void Show(string sound, string state)
    {
        if (_beat > 0f && IsActiveAndEnabled)
        {
            StartCoroutine(ShowAfter(_beat, sound, state));
            return;
        }

        SoundManager.Instance?.PlayEffect(sound);
        animator?.Play(state);
    }

    private IEnumerator ShowAfter(float seconds, string sound, string state)
    {
        yield return new WaitForSeconds(seconds);

        // The menu may have been opened during the beat; the result still comes first.
        if (settingBtn is { isOn: true })
        {
            settingBtn.PopupClose();
        }

        SoundManager.Instance?.PlayEffect(sound);
        animator?.Play(state);
    }
}
