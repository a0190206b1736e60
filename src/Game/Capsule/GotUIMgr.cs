using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.Home;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Capsule;

/// <summary>
/// The capsule screen's interface: the wallet and price, the draw button, and the result of a
/// draw. The ball is chosen and saved, with its price, the moment the draw is paid; the opening
/// animation then only shows a result that is already kept.
/// </summary>
public sealed class GotUIMgr : Component
{
    public const int FirstPrice = 100;
    public const int NextPrice = 90;

    public required Label tmp_coin;
    public int i_price;
    public required Button btn_GET_main;
    public required Label tmp_getCoinValue;
    public Color[] color_bg = [];
    public Color[] color_textGrade = [];
    public required Image imgFade;
    public required Image img_ball;
    public required Label tmp_name;
    public required Label tmp_grade;
    public required Label tmp_info;
    public required Label tmp_bonusValue;
    public required GameObject go_bonus;
    public required GameObject go_new;
    public required Button btn_onemore;
    public required Button btn_get;
    public bool isNew;
    public required Button btn_back;
    public required GotchaMachine gotchaMachine;

    /// <summary>Shown under the draw button while the wallet cannot pay for a draw: why, and a way to the store.</summary>
    public GameObject? go_short;

    /// <summary>The ball a paid draw gave, kept until the opening shows it; -1 when none waits.</summary>
    public int i_drawnBall = -1;

    /// <summary>True from a paid draw until its result shows: presses meanwhile are ignored.</summary>
    public bool isDrawing;

    public static GotUIMgr? Instance { get => EngineLocal<GotUIMgr>.Value; set => EngineLocal<GotUIMgr>.Value = value; }

    /// <summary>The grade's display name; anything outside 1 to 3 reads as the lowest grade.</summary>
    public static string StrGrade(int _index) => _index switch
    {
        1 => "Rare",
        2 => "Unique",
        3 => "Legendary",
        _ => "Normal",
    };

    /// <summary>
    /// The balls a capsule can give, an index listed twice being twice as likely. Only balls with
    /// power enter, and each ball whose entry hangs on a roll gets its own roll, in index order.
    /// <paramref name="range"/> is the random source (upper bound excluded); the engine's by default.
    /// </summary>
    public static List<int> BuildPool(IReadOnlyList<int> _powers, bool _isSpecial, Func<int, int, int>? range = null)
    {
        ArgumentNullException.ThrowIfNull(_powers);
        range ??= GameRandom.Range;
        var pool = new List<int>(48);
        var last = Math.Min(39, _powers.Count - 1);
        for (var i = _isSpecial ? 20 : 1; i <= last; i++)
        {
            if (_powers[i] == 0)
            {
                continue;
            }

            if (_isSpecial)
            {
                if (i <= 29 || range(0, 3) == 0)
                {
                    pool.Add(i);
                }

                continue;
            }

            if (i <= 9)
            {
                pool.Add(i);
                pool.Add(i);
            }
            else if (i <= 19)
            {
                pool.Add(i);
            }
            else if (i <= 29)
            {
                if (range(0, 6) == 0)
                {
                    pool.Add(i);
                }
            }
            else
            {
                break;
            }
        }

        return pool;
    }

    /// <summary>One entry of the pool, every position alike; -1 for an empty pool.</summary>
    public static int PickFrom(List<int> _pool)
    {
        ArgumentNullException.ThrowIfNull(_pool);
        return _pool.Count == 0 ? -1 : _pool[GameRandom.Range(0, _pool.Count)];
    }

    /// <summary>Draws a ball from the catalogue by the capsule's kind; -1 when nothing can be drawn.</summary>
    public static int BallDraw(bool _isSpecial)
    {
        var catalogue = BallPrefabsManager.Instance;
        return catalogue is null ? -1 : PickFrom(BuildPool(catalogue.i_BallPower, _isSpecial));
    }

    public void GetBtnShow()
    {
        var coins = GameDataManager.Instance?.i_coin ?? 0;
        tmp_getCoinValue.Text = Format(i_price);
        btn_GET_main.Interactable = coins > i_price;
        go_short?.SetActive(coins <= i_price);
        btn_GET_main.GameObject.SetActive(true);
        Tweens.Scale(btn_GET_main.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
        btn_back.Interactable = true;
        Tweens.Scale(btn_back.Transform, 1f, 0.3f).SetDelay(0.1f);
    }

    public void GetBtnHide()
    {
        btn_GET_main.Interactable = false;
        go_short?.SetActive(false);
        Tweens.Scale(btn_GET_main.Transform, 0f, 0.2f).OnComplete(() => btn_GET_main.GameObject.SetActive(false));
        btn_back.Interactable = false;
        Tweens.Scale(btn_back.Transform, 0f, 0.2f).SetDelay(0.1f);
    }

    public void GetBtnBallGet()
    {
        SoundManager.Instance?.PlayEffect("btn");
        var data = GameDataManager.Instance;

        // A capsule already on its way: a second press would pay for a second one mid-flight.
        if (data is null || isDrawing || data.i_coin <= i_price)
        {
            return;
        }

        if (gotchaMachine.BallGetAnimStart())
        {
            CoinUse(i_price);
        }
    }

    /// <summary>The short-of-coins row's button: back to the home screen, with the store open.</summary>
    public void GetBtnStore()
    {
        var screen = CapsuleScreen.Instance;
        if (screen is null || isDrawing)
        {
            return;
        }

        screen.GetBtnBack();
        StoreManager.Instance?.PopupOpen();
    }

    /// <summary>
    /// Pays for the capsule just drawn and decides its ball at once, saving both in one step: a
    /// game that stops before the opening ends has either paid and got the ball, or neither.
    /// </summary>
    public void CoinUse(int _value)
    {
        var data = GameDataManager.Instance;
        if (data is null)
        {
            return;
        }

        var machine = gotchaMachine;
        var special = machine.i_selectedBallIndex >= 0 && machine.i_selectedBallIndex < machine.list_ball.Count
            && machine.list_ball[machine.i_selectedBallIndex].isSpecial;
        var picked = BallDraw(special);

        // A catalogue with nothing to give takes nothing; the opening then shows no result.
        if (picked < 0)
        {
            Log.Write("GotUIMgr: the draw pool is empty; nothing paid.");
            return;
        }

        isNew = !data.isHaveBall[picked];
        data.PayAndGetBall(_value, picked);
        i_drawnBall = picked;
        isDrawing = true;

        i_price = NextPrice;
        tmp_coin.Text = Format(data.i_coin);
        tmp_coin.Transform.LocalScale = new Vector3(1.2f, 1.2f, 0f);
        Tweens.Scale(tmp_coin.Transform, 1f, 0.3f);
    }

    /// <summary>
    /// Shows the opened capsule's ball: the one its payment already saved, or, for an opening that
    /// nothing paid for, a fresh draw recorded now.
    /// </summary>
    public void BallSelect(bool _isSpecial)
    {
        isDrawing = false;
        var picked = i_drawnBall;
        i_drawnBall = -1;
        if (picked < 0)
        {
            var data = GameDataManager.Instance;
            picked = BallDraw(_isSpecial);
            if (data is null || picked < 0)
            {
                GetBtnShow();
                return;
            }

            isNew = !data.isHaveBall[picked];
            data.GetBall(picked);
        }

        SettingStart(picked);
    }

    /// <summary>The staged reveal: backdrop, icon, then each line after the other.</summary>
    public void SettingStart(int _ballIndex)
    {
        var catalogue = BallPrefabsManager.Instance;
        if (catalogue is null)
        {
            return;
        }

        var g = catalogue.GRadeCoc(_ballIndex);

        imgFade.GameObject.SetActive(true);
        Tweens.Kill(imgFade);
        imgFade.Color = Color.White;
        Tweens.Color(imgFade, color_bg[g], 0.3f);

        img_ball.GameObject.SetActive(true);
        img_ball.Sprite = BallSettingPopupManager.IconOf(catalogue.goBall[_ballIndex]);
        img_ball.SetNativeSize();
        Pop(img_ball.Transform, new Vector3(0f, 0f, 1f), 5f, 0.2f);

        tmp_name.GameObject.SetActive(true);
        tmp_name.Text = catalogue.str_Name[_ballIndex];
        Pop(tmp_name.Transform, new Vector3(0f, 1f, 1f), 1f, 0.4f);

        if (isNew)
        {
            go_new.SetActive(true);
            Pop(go_new.Transform, new Vector3(0f, 1f, 1f), 1f, 0.45f);
        }
        else
        {
            go_new.SetActive(false);
        }

        tmp_grade.GameObject.SetActive(true);
        tmp_grade.Text = StrGrade(g);
        tmp_grade.Color = color_textGrade[g];
        Pop(tmp_grade.Transform, new Vector3(0f, 1f, 1f), 1f, 0.5f);

        tmp_info.GameObject.SetActive(true);
        tmp_info.Text = BallPrefabsManager.InfoLine(img_ball.RectTransform.Rect.Width, catalogue.i_BallPower[_ballIndex]);
        Pop(tmp_info.Transform, new Vector3(0f, 1f, 1f), 1f, 0.6f);

        var bonus = catalogue.i_bonusBall[_ballIndex];
        if (bonus != 0)
        {
            go_bonus.SetActive(true);
            tmp_bonusValue.Text = Format(bonus);
            Tweens.Kill(go_bonus.Transform);
            go_bonus.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            Tweens.ScaleX(go_bonus.Transform, 1f, 0.3f).SetDelay(0.7f).SetEase(Ease.OutBack);
        }
        else
        {
            go_bonus.SetActive(false);
        }

        btn_onemore.GameObject.SetActive(true);
        Pop(btn_onemore.Transform, new Vector3(0f, 0f, 1f), 1f, 0.8f);
        btn_get.GameObject.SetActive(true);
        Pop(btn_get.Transform, new Vector3(0f, 0f, 1f), 1f, 0.9f);
    }

    public void GetBtnOneMore()
    {
        SoundManager.Instance?.PlayEffect("btn");
        Tweens.Scale(btn_onemore.Transform, 0f, 0.2f).OnComplete(() => btn_onemore.GameObject.SetActive(false));
        Tweens.Scale(btn_get.Transform, 0f, 0.2f).SetDelay(0.2f).OnComplete(() => btn_get.GameObject.SetActive(false));
        foreach (var line in new[] { tmp_name.GameObject, tmp_grade.GameObject, tmp_info.GameObject, go_bonus })
        {
            Tweens.ScaleX(line.Transform, 0f, 0.2f).SetDelay(0.2f).OnComplete(() => line.SetActive(false));
        }

        Tweens.Fade(imgFade, 0f, 0.3f).SetDelay(0.3f).OnComplete(() => imgFade.GameObject.SetActive(false));
        Tweens.Scale(img_ball.Transform, 0f, 0.2f).SetDelay(0.3f).OnComplete(() => img_ball.GameObject.SetActive(false));
        Invoke(GetBtnShow, 0.3f);
        gotchaMachine.CheckIfNoBalls();
    }

    /// <summary>Puts the result away at once, for leaving the screen with the take button.</summary>
    public void ResultClear()
    {
        foreach (var obj in new[] { imgFade.GameObject, img_ball.GameObject, tmp_name.GameObject, tmp_grade.GameObject, tmp_info.GameObject, go_bonus, go_new, btn_onemore.GameObject, btn_get.GameObject })
        {
            Tweens.Kill(obj.Transform);
            obj.SetActive(false);
        }

        Tweens.Kill(imgFade);
    }

    protected override void OnEnable()
    {
        Instance = this;
        tmp_coin.Text = Format(GameDataManager.Instance?.i_coin ?? 0);
        i_price = FirstPrice;
        Invoke(GetBtnShow, 0.5f);
    }

    protected override void OnDisable()
    {
        // A show still waiting would pop the buttons up on a hidden screen.
        CancelInvoke(GetBtnShow);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static string Format(int _value) => _value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>From a starting scale, eases out to <paramref name="to"/> on every axis after a delay.</summary>
    private static void Pop(Transform _node, Vector3 _from, float to, float delay)
    {
        Tweens.Kill(_node);
        _node.LocalScale = _from;
        Tweens.Scale(_node, to, 0.3f).SetDelay(delay).SetEase(Ease.OutBack);
    }
}
