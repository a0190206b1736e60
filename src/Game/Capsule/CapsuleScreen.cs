using System.Globalization;
using PocketPutt.Game.Data;
using PocketPutt.Game.Home;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Capsule;

/// <summary>
/// Opens the capsule screen over the home screen and closes it again. While it is up the home
/// canvas is not drawn (the machine is drawn in the world, under every canvas); on the way back
/// the home wallet and the ball collection are brought up to date with what the draws gave.
/// </summary>
public sealed class CapsuleScreen : Component
{
    /// <summary>The capsule screen's own roots: its world (machine, opening) and its canvas.</summary>
    public GameObject[] go_screen = [];
    public Canvas? canvas_home;
    public Label? tmp_homeCoin;
    public BallSettingPopupManager? ballSetting;
    public required GotUIMgr gotUIMgr;
    public required GotchaMachine gotchaMachine;

    public static CapsuleScreen? Instance { get => EngineLocal<CapsuleScreen>.Value; set => EngineLocal<CapsuleScreen>.Value = value; }

    public bool IsOpen => go_screen.Length > 0 && go_screen[0].ActiveSelf;

    public void GetBtnOpen()
    {
        if (IsOpen)
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("btn");
        SoundManager.Instance?.PlayMusic("capsule");
        canvas_home?.Enabled = false;
        foreach (var root in go_screen)
        {
            root.SetActive(true);
        }
    }

    /// <summary>Back to the home screen; not while a paid capsule is still being opened.</summary>
    public void GetBtnBack()
    {
        if (!IsOpen || gotUIMgr.isDrawing)
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("btn");
        Close();
    }

    /// <summary>
    /// Takes the ball home. An emptied machine is refilled on the way out as one more would,
    /// so the next visit has capsules to draw.
    /// </summary>
    public void GetBtnTake()
    {
        if (!IsOpen)
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("btn");
        gotUIMgr.ResultClear();
        gotchaMachine.CheckIfNoBalls();
        Close();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Close()
    {
        SoundManager.Instance?.PlayMusic("home");
        foreach (var root in go_screen)
        {
            root.SetActive(false);
        }

        canvas_home?.Enabled = true;
        if (tmp_homeCoin is not null)
        {
            tmp_homeCoin.Text = (GameDataManager.Instance?.i_coin ?? 0).ToString("N0", CultureInfo.CurrentCulture);
        }

        if (ballSetting is not null)
        {
            ballSetting.BallRefresh();
            var choices = ballSetting.list_ballButton.Count(b => b.GameObject.GetComponent<Button>() is { Interactable: true });
            Log.Write($"Capsules: back home, {choices} balls to choose from");
        }
    }
}
