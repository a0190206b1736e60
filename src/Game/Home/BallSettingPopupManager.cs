/*
 * Builds one button per available catalogue ball when the component awakes, then keeps the buttons
 * and the preview in step with the saved selection. The selection and ownership live in
 * GameDataManager and the ball data in BallPrefabsManager; only the list of created buttons is
 * kept here. A press on a button changes the saved ball first and then calls BallSetting and
 * PreviewSetting, which read that new value back. Both return without drawing when a manager they
 * need is absent.
 */
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// The ball collection: a button per playable ball, owned ones pressable and the rest dark
/// silhouettes, and a preview of the selected ball.
/// </summary>
public sealed class BallSettingPopupManager : Component
{
    public const string RefreshState = "BallRefresh";

    public required Template ballButton;
    public required Image imgFade;
    public required RectTransform rt_popup;

    /// <summary>Left unset until the capsule machine it leads to is part of the game.</summary>
    public RectTransform? rt_btn_getBall;

    /// <summary>
    /// Filled by SettingStart in catalogue order; unavailable balls are skipped, so a position here
    /// can differ from the button's i_ballIndex.
    /// </summary>
    public List<BallButtonSettinger> list_ballButton = [];
    public required Transform tr_btnParent;
    public Color color_selected;
    public Color color_nonSelected;
    public required Image img_ball;
    public required Label tmp_name;
    public required Label tmp_grade;
    public required Label tmp_info;

    /// <summary>The previewed ball's power, the strength its shots get.</summary>
    public Label? tmp_power;
    public required Label tmp_bounusBall;
    public required GameObject go_bonusBall;
    public Color color_normal;
    public Color color_rare;
    public Color color_unique;
    public Color color_legend;
    public Animator? infoAnimator;

    /// <summary>
    /// Meant to run once, from Awake: it appends to the list without clearing it, so another call
    /// would add a second set of buttons.
    /// </summary>
    public void SettingStart()
    {
        var catalogue = BallPrefabsManager.Instance;
        if (catalogue is null)
        {
            return;
        }

        // The shorter array sets the limit, so a ball without a power entry gets no button: 12
        // templates and 10 powers give indices 0 to 9.
        var count = Math.Min(catalogue.goBall.Length, catalogue.i_BallPower.Length);
        for (var i = 0; i < count; i++)
        {
            if (!catalogue.IsAvailable(i))
            {
                continue;
            }

            var copy = ballButton.Instantiate(Vector3.Zero, 0f, null);
            copy.Transform.SetParent(tr_btnParent, worldPositionStays: true);
            // Reset after parenting, because keeping the world placement can change the local
            // scale.
            copy.Transform.LocalScale = Vector3.One;
            var button = copy.GetComponent<BallButtonSettinger>()
                ?? throw new InvalidOperationException($"BallSettingPopupManager: the ball button template '{ballButton.Name}' has no BallButtonSettinger.");
            button.BallButtonSetting(i, this);
            list_ballButton.Add(button);
        }

        BallSetting();
    }

    public void PopupOpen()
    {
        SoundManager.Instance?.PlayEffect("btn");

        PopupMotion.Show(imgFade, rt_popup);

        if (rt_btn_getBall is not null)
        {
            rt_btn_getBall.GameObject.SetActive(true);
            // Stops a tween left from an earlier opening, which would otherwise compete with the
            // reset to zero scale. The new one waits 0.3 s and ends 0.6 s after opening.
            Tweens.Kill(rt_btn_getBall.Transform);
            rt_btn_getBall.Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(rt_btn_getBall.Transform, 1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.3f);
        }

        PreviewSetting();
    }

    public void PopupClose()
    {
        SoundManager.Instance?.PlayEffect("btn");
        PopupMotion.Hide(imgFade, rt_popup);
    }

    public void BallRefresh()
    {
        BallSetting();
        PreviewSetting();
    }

    /// <summary>
    /// Repaints existing buttons only, so it is cheap to call after each selection or ownership
    /// change.
    /// </summary>
    public void BallSetting()
    {
        var data = GameDataManager.Instance;
        if (data is null)
        {
            return;
        }

        foreach (var button in list_ballButton)
        {
            if (button.GameObject.GetComponent<Image>() is { } background)
            {
                background.Color = button.i_ballIndex == data.i_selectedBall ? color_selected : color_nonSelected;
            }

            // An index past the end of the saved ownership array counts as not owned, which keeps
            // the lookup in range when the catalogue is longer than the save.
            var owned = button.i_ballIndex < data.isHaveBall.Length && data.isHaveBall[button.i_ballIndex];
            button.img_ball.Color = owned ? Color.White : new Color(0f, 0f, 0f, 0.4f);
            if (button.GameObject.GetComponent<Button>() is { } press)
            {
                press.Interactable = owned;
            }
        }
    }

    public void PreviewSetting()
    {
        var data = GameDataManager.Instance;
        var catalogue = BallPrefabsManager.Instance;
        if (data is null || catalogue is null)
        {
            return;
        }

        // A saved choice this catalogue does not hold (an older or newer build) shows nothing.
        var s = data.i_selectedBall;
        // Each array indexed below is checked first; on a miss the preview keeps whatever it
        // showed before.
        if (s < 0 || s >= catalogue.goBall.Length || s >= catalogue.i_BallPower.Length ||
            s >= catalogue.i_bonusBall.Length || s >= catalogue.str_Name.Length)
        {
            return;
        }

        img_ball.Sprite = IconOf(catalogue.goBall[s]);
        img_ball.SetNativeSize();
        tmp_name.Text = catalogue.str_Name[s];

        var grade = catalogue.GRadeCoc(s);
        tmp_grade.Text = BallPrefabsManager.GradeNames[grade];
        // Grade 3 and anything else outside 0 to 2 takes the legend colour.
        tmp_grade.Color = grade switch
        {
            0 => color_normal,
            1 => color_rare,
            2 => color_unique,
            _ => color_legend,
        };

        // Needs the sprite and native size set above, since the line is built from the image's
        // resulting width.
        tmp_info.Text = BallPrefabsManager.InfoLine(img_ball.RectTransform.Rect.Width, catalogue.i_BallPower[s]);

        if (tmp_power is not null)
        {
            tmp_power.Text = PowerLine(catalogue.i_BallPower[s]);
        }

        var bonus = catalogue.i_bonusBall[s];
        // A bonus of zero hides the whole row, so its old text can stay unchanged.
        go_bonusBall.SetActive(bonus != 0);
        if (bonus != 0)
        {
            tmp_bounusBall.Text = bonus.ToString("N0", CultureInfo.CurrentCulture);
        }

        infoAnimator?.Play(RefreshState);
    }

    /// <summary>How the preview states a ball's power.</summary>
    public static string PowerLine(int _power) => "Power " + _power.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>The icon a ball's template draws with (the catalogue's own, kept here for the ball screens).</summary>
    public static Sprite? IconOf(Template _ball) => BallPrefabsManager.IconOf(_ball);

    protected override void Awake() => SettingStart();
}
