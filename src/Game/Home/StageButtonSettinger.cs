using System.Globalization;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>One numbered stage button; a press picks the stage if it is open.</summary>
public sealed class StageButtonSettinger : Component
{
    public Label tmp_stageNo = null!;
    public int i_stageIndex;
    public StageButtonManager? stageButtonManager;

    public void SettingSelf(int _index)
    {
        i_stageIndex = _index;
        tmp_stageNo.Text = _index.ToString("n0", CultureInfo.CurrentCulture);
    }

    public void LasetButtonSetting()
    {
        tmp_stageNo.FontSize = 40f;
        tmp_stageNo.Text = "Update\nsoon";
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
