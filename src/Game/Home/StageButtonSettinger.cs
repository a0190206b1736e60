using System.Globalization;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>One numbered stage button; a press picks the stage if it is open.</summary>
public sealed class StageButtonSettinger : Component
{
    public Label tmp_stageNo = null!;
    public int i_stageIndex;
    public StageButtonManager? stageButtonManager;

    /// <summary>Small stars along the bottom, shown once the stage has a best score.</summary>
    public List<Image> img_stars = [];
    public Color color_starOn;
    public Color color_starOff;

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

    public void LasetButtonSetting()
    {
        tmp_stageNo.FontSize = 40f;
        tmp_stageNo.Text = "Update\nsoon";
        img_stars.ForEach(star => star.GameObject.SetActive(false));
        if (GameObject.GetComponent<Button>() is { } button)
        {
            button.Interactable = false;
        }
    }

    public void GetBtnThis()
    {
        var data = GameDataManager.Instance;
        if (data is null || i_stageIndex > data.i_lastStage)
        {
            return;
        }

        var previous = data.i_selectedStage;
        data.i_selectedStage = i_stageIndex;
        stageButtonManager?.ResetButton(previous);
        stageButtonManager?.ResetButton(i_stageIndex);
    }
}
