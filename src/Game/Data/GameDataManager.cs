using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Game.Data;

/// <summary>
/// The player's progress and wallet. Every change is written at once, so quitting at any moment
/// keeps it. Saved keys are the field names. Lives for the whole run.
/// </summary>
public sealed class GameDataManager : Component
{
    public const string BallKeyPrefix = "isHaveBall";
    public const string BestShotKeyPrefix = "i_bestShot";

    public int i_selectedStage;
    public int i_selectedBall;
    public int i_lastStage;

    /// <summary>One flag per catalogue ball; the scene makes it the catalogue's length.</summary>
    public bool[] isHaveBall = [];

    public int i_coin;
    public bool isNoads;
    public int i_adCount;
    public int i_palyCount;
    public bool isRated;

    /// <summary>
    /// Coins a first clear has earned and the player has not collected yet. Saved with the clear,
    /// so a game closed on the result screen pays them at the next start.
    /// </summary>
    public int i_pendingReward;

    /// <summary>The fewest shots each stage was cleared in; 0 where it has not been cleared yet.</summary>
    public int[] i_bestShot = [];

    public static GameDataManager? Instance { get => EngineLocal<GameDataManager>.Value; set => EngineLocal<GameDataManager>.Value = value; }

    public static string BestShotKey(int _stageIndex) => BestShotKeyPrefix + _stageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stars for a clear: three for a hole in one or par, two for one over, one otherwise.</summary>
    public static int Stars(int _shots, int _par) => _shots < 1 ? 0 : _shots == 1 || _shots <= _par ? 3 : _shots == _par + 1 ? 2 : 1;

    /// <summary>Keeps <paramref name="_shots"/> as the stage's best when it beats the saved one; true when it did.</summary>
    public bool BestShotRecord(int _stageIndex, int _shots)
    {
        if (!IsBetterShot(_stageIndex, _shots))
        {
            return false;
        }

        i_bestShot[_stageIndex] = _shots;
        Prefs.SetInt(BestShotKey(_stageIndex), _shots);
        return true;
    }

    private bool IsBetterShot(int _stageIndex, int _shots) =>
        _stageIndex >= 0 && _stageIndex < i_bestShot.Length && _shots >= 1
        && (i_bestShot[_stageIndex] == 0 || _shots < i_bestShot[_stageIndex]);

    public static string BallKey(int _ballIndex) => BallKeyPrefix + _ballIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void DataLoad()
    {
        var registry = StagePrefabManager.Instance
            ?? throw new InvalidOperationException(
                "GameDataManager: the stage registry (StagePrefabManager) must be woken before the game data loads.");
        var stageCount = registry.stagePrefab.Length;
        if (stageCount == 0)
        {
            throw new InvalidOperationException("GameDataManager: the stage registry holds no stages.");
        }

        i_coin = Prefs.GetInt(nameof(i_coin), 0);
        i_pendingReward = Math.Max(0, Prefs.GetInt(nameof(i_pendingReward), 0));
        isNoads = Prefs.GetBool(nameof(isNoads), false);
        i_selectedBall = Prefs.GetInt(nameof(i_selectedBall), 0);

        // A save from a build with more stages must not point past this build's last stage.
        i_lastStage = Prefs.GetInt(nameof(i_lastStage), 0);
        if (i_lastStage >= stageCount)
        {
            i_lastStage = stageCount - 1;
        }

        i_selectedStage = i_lastStage;

        i_bestShot = new int[stageCount];
        for (var i = 0; i < stageCount; i++)
        {
            i_bestShot[i] = Math.Max(0, Prefs.GetInt(BestShotKey(i), 0));
        }

        // The first ball is everyone's from the start.
        for (var i = 0; i < isHaveBall.Length; i++)
        {
            isHaveBall[i] = Prefs.GetBool(BallKey(i), i == 0);
        }

        RateLoad();
        PlayCountLoad();
        AdCountLoad();
    }

    public void RateLoad() => isRated = Prefs.GetBool(nameof(isRated), false);

    public void PlayCountLoad() => i_palyCount = Prefs.GetInt(nameof(i_palyCount), 1);

    /// <summary>Takes one off a count above 2 so a restart does not bring the next ad closer.</summary>
    public void AdCountLoad()
    {
        var saved = Prefs.GetInt(nameof(i_adCount), 0);
        i_adCount = saved > 2 ? saved - 1 : saved;
    }

    public void CoinChange(int _value)
    {
        i_coin += _value;
        Prefs.SetInt(nameof(i_coin), i_coin);
    }

    /// <summary>
    /// Pays for a capsule draw and owns its ball in one saved step, so a game that dies between
    /// the two never keeps the coins without the ball, nor the ball without the coins. The fields
    /// change even when nothing could be saved, as every other write does; the result says
    /// whether the store took both.
    /// </summary>
    public bool PayAndGetBall(int _price, int _ballIndex)
    {
        var coins = i_coin - _price;
        var saved = Prefs.SetAll(SaveValue.Int(nameof(i_coin), coins), SaveValue.Bool(BallKey(_ballIndex), true));
        i_coin = coins;
        isHaveBall[_ballIndex] = true;
        return saved;
    }

    public void CoinDataSave() => Prefs.SetInt(nameof(i_coin), i_coin);

    public void GetBall(int _ballIndex)
    {
        isHaveBall[_ballIndex] = true;
        Prefs.SetBool(BallKey(_ballIndex), true);
    }

    public void BallChange(int _index)
    {
        i_selectedBall = _index;
        Prefs.SetInt(nameof(i_selectedBall), i_selectedBall);
    }

    /// <summary>Replaying an earlier stage does not unlock anything.</summary>
    public void StageClear() => StageClear(0);

    /// <summary>
    /// Unlocks the next stage and marks <paramref name="_pendingReward"/> coins as owed, both in
    /// one write: the clear is never saved without its reward.
    /// </summary>
    public void StageClear(int _pendingReward) => StageClear(_pendingReward, -1, 0);

    /// <summary>
    /// As <see cref="StageClear(int)"/>, with the clear's <paramref name="_shots"/> on stage
    /// <paramref name="_stageIndex"/> kept as its best when they beat it, all in the same write.
    /// </summary>
    public void StageClear(int _pendingReward, int _stageIndex, int _shots)
    {
        if (i_lastStage != i_selectedStage)
        {
            BestShotRecord(_stageIndex, _shots);
            return;
        }

        i_lastStage += 1;
        i_pendingReward = Math.Max(0, _pendingReward);
        if (IsBetterShot(_stageIndex, _shots))
        {
            i_bestShot[_stageIndex] = _shots;
            Prefs.SetAll(
                SaveValue.Int(nameof(i_lastStage), i_lastStage),
                SaveValue.Int(nameof(i_pendingReward), i_pendingReward),
                SaveValue.Int(BestShotKey(_stageIndex), _shots));
        }
        else
        {
            Prefs.SetAll(SaveValue.Int(nameof(i_lastStage), i_lastStage), SaveValue.Int(nameof(i_pendingReward), i_pendingReward));
        }
    }

    /// <summary>
    /// A rewarded ad has reported its reward earned: <paramref name="_coins"/> are owed from this
    /// moment, replacing the plain reward, and the interstitial counter restarts, in one write,
    /// so a game killed before the coins are shown pays them at the next start.
    /// </summary>
    public void AdRewardOwed(int _coins)
    {
        i_adCount = 0;
        i_pendingReward = Math.Max(0, _coins);
        Prefs.SetAll(SaveValue.Int(nameof(i_adCount), 0), SaveValue.Int(nameof(i_pendingReward), i_pendingReward));
    }

    /// <summary>Pays a reward (the plain coins or the ad's) and clears what was owed, in one write.</summary>
    public void RewardCollect(int _coins)
    {
        i_coin += _coins;
        i_pendingReward = 0;
        Prefs.SetAll(SaveValue.Int(nameof(i_coin), i_coin), SaveValue.Int(nameof(i_pendingReward), 0));
    }

    public void StageClearCountUp() => i_selectedStage += 1;

    public void GetBuyNoads()
    {
        isNoads = true;
        Prefs.SetBool(nameof(isNoads), isNoads);
    }

    public void PlayCountUP()
    {
        i_adCount += 1;
        Prefs.SetInt(nameof(i_adCount), i_adCount);
        i_palyCount += 1;
        Prefs.SetInt(nameof(i_palyCount), i_palyCount);
    }

    public void AdCountInit()
    {
        i_adCount = 0;
        Prefs.SetInt(nameof(i_adCount), i_adCount);
    }

    public void RateSave()
    {
        isRated = true;
        Prefs.SetBool(nameof(isRated), isRated);
    }

    protected override void OnEnable()
    {
        Application.TargetFrameRate = 60;
        Instance = this;
        DataLoad();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
