using System.Globalization;
using PocketPutt.Game.Course;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>One numbered stage button; a press picks the stage if it is open.</summary>
public sealed class StageButtonSettinger : Component
{
    public required Label tmp_stageNo;
    public int i_stageIndex;
    public StageButtonManager? stageButtonManager;

    /// <summary>Small stars along the bottom, shown once the stage has a best score.</summary>
    public List<Image> img_stars = [];
    public Color color_starOn;
    public Color color_starOff;

    /// <summary>The padlock shown on a locked stage's tile.</summary>
    public GameObject? go_lock;

    /// <summary>How long a locked tile shakes when pressed, and how far it swings, in canvas units.</summary>
    public const float ShakeSeconds = 0.35f;
    public const float ShakeReach = 14f;

    /// <summary>True while a press on the locked tile shakes it.</summary>
    public bool isShaking;

    public void SettingSelf(int _index)
    {
        i_stageIndex = _index;
        tmp_stageNo.Text = _index.ToString("n0", CultureInfo.CurrentCulture);
        StarSetting();
    }

    /// <summary>Stars for the stage's best clear against its par; none before a first clear.</summary>
    public void StarSetting()
    {
        var data = GameDataManager.Instance;
        var best = data is not null && i_stageIndex >= 0 && i_stageIndex < data.i_bestShot.Length ? data.i_bestShot[i_stageIndex] : 0;
        var stages = StagePrefabManager.Instance?.stagePrefab;
        var par = stages is not null && i_stageIndex < stages.Length ? StageRegistry.DataOf(stages[i_stageIndex])?.ParShots ?? 0 : 0;
        var stars = best > 0 ? GameDataManager.Stars(best, par) : 0;
        for (var i = 0; i < img_stars.Count; i++)
        {
            img_stars[i].GameObject.SetActive(best > 0);
            img_stars[i].Color = i < stars ? color_starOn : color_starOff;
        }
    }

    /// <summary>Shows or hides the padlock (never on the closing button).</summary>
    public void LockSetting(bool _isLocked) => go_lock?.SetActive(_isLocked);

    /// <summary>A short side-to-side shake that dies away and ends where it began.</summary>
    public void Shake()
    {
        var node = Transform;
        Tweens.Kill(this);
        isShaking = true;
        var y = node.LocalPosition.Y;
        Tweens.Float(this, 0f, 1f, ShakeSeconds, t =>
        {
            var x = ShakeReach * MathF.Sin(t * MathF.PI * 6f) * (1f - t);
            node.LocalPosition = new System.Numerics.Vector3(x, y, node.LocalPosition.Z);
        }).OnComplete(() =>
        {
            node.LocalPosition = new System.Numerics.Vector3(0f, y, node.LocalPosition.Z);
            isShaking = false;
        });
    }

    public void LasetButtonSetting()
    {
        tmp_stageNo.FontSize = 40f;
        tmp_stageNo.Text = "Update\nsoon";
        go_lock?.SetActive(false);
        img_stars.ForEach(star => star.GameObject.SetActive(false));
        if (GameObject.GetComponent<Button>() is { } button)
        {
            button.Interactable = false;
        }
    }

    public void GetBtnThis()
    {
        var data = GameDataManager.Instance;
        if (data is null)
        {
            return;
        }

        // A locked stage stays unpicked; the tile shakes its head.
        if (i_stageIndex > data.i_lastStage)
        {
            Shake();
            return;
        }

        var previous = data.i_selectedStage;
        data.i_selectedStage = i_stageIndex;
        stageButtonManager?.ResetButton(previous);
        stageButtonManager?.ResetButton(i_stageIndex);
    }
}
