/*
 * Fills the home screen's stage list and repaints single buttons when the selection moves. Awake
 * selects the furthest stage and then builds the buttons, so the first colouring already sees that
 * selection. A button's place in stageBtn is also its stage index, and the closing button sits one
 * past the last stage. Pressing a StageButtonSettinger writes the new selection to GameDataManager
 * and then calls ResetButton here for the old and new index.
 */
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>
/// Builds one button per stage plus a closing button, and colours them by lock and selection.
/// Built once per home screen, from the furthest stage reached.
/// </summary>
public sealed class StageButtonManager : Component
{
    public Color color_Selected;
    public Color color_Open;
    public Color color_lock;
    public Color color_lockFont;
    public required Transform tr_btnParent;
    public required Template stageButton;
    public List<StageButtonSettinger> stageBtn = [];

    public void StageButtonCildUp()
    {
        var count = StageCount();
        // The bound is inclusive to make room for the closing button: three stages give indices 0
        // to 2 and the closing button at 3. With no stages, only the closing button is built.
        for (var b = 0; b <= count; b++)
        {
            var copy = stageButton.Instantiate(Vector3.Zero, 0f, null);
            copy.Transform.SetParent(tr_btnParent, worldPositionStays: true);
            copy.Transform.LocalScale = Vector3.One;
            var button = copy.GetComponent<StageButtonSettinger>()
                ?? throw new InvalidOperationException($"StageButtonManager: the stage button template '{stageButton.Name}' has no StageButtonSettinger.");
            // Has to come before the setting calls below, which look the button up by index in
            // this list.
            stageBtn.Add(button);
            button.stageButtonManager = this;
            if (b == count)
            {
                LastStageButtonSetting(b);
            }
            else
            {
                StageButtonSetting(b);
            }
        }
    }

    public void StageButtonSetting(int _btnIndex)
    {
        stageBtn[_btnIndex].SettingSelf(_btnIndex);
        stageBtn[_btnIndex].LockSetting(_btnIndex > (GameDataManager.Instance?.i_lastStage ?? int.MaxValue));
        ColourButton(_btnIndex);
    }

    public void LastStageButtonSetting(int _btnIndex)
    {
        stageBtn[_btnIndex].LasetButtonSetting();
        ColourButton(_btnIndex);
    }

    /// <summary>
    /// Expects i_selectedStage to hold the new choice already, because colours are read from there
    /// and not from these arguments.
    /// </summary>
    public void ButtonSelectChange(int _preSelectedIndex, int _NowbtnIndex)
    {
        ResetButton(_preSelectedIndex);
        ResetButton(_NowbtnIndex);
    }

    /// <summary>Applies again the setting a button was built with.</summary>
    public void ResetButton(int _btnIndex)
    {
        // A selection outside the built buttons has no button to re-colour.
        if (_btnIndex < 0 || _btnIndex >= stageBtn.Count)
        {
            return;
        }

        // The closing button must go back through its own setting, or it would be given a stage
        // number.
        if (_btnIndex == StageCount())
        {
            LastStageButtonSetting(_btnIndex);
        }
        else
        {
            StageButtonSetting(_btnIndex);
        }
    }

    protected override void Awake()
    {
        var data = GameDataManager.Instance;
        if (data is null)
        {
            return;
        }

        data.i_selectedStage = data.i_lastStage;
        StageButtonCildUp();
    }

    private static int StageCount() => StagePrefabManager.Instance?.stagePrefab.Length ?? 0;

    private void ColourButton(int _btnIndex)
    {
        var data = GameDataManager.Instance;
        var button = stageBtn[_btnIndex];
        var background = button.GameObject.GetComponent<Image>();
        if (data is null || background is null)
        {
            return;
        }

        if (_btnIndex > data.i_lastStage)
        {
            background.Color = color_lock;
            button.tmp_stageNo.Color = color_lockFont;
        }
        else
        {
            background.Color = color_Open;
        }

        // Checked last so that selection wins over the open or locked background. With last stage
        // 4 and stage 2 selected, button 2 gets the selected colour, 4 the open one and 5 the
        // locked one.
        if (_btnIndex == data.i_selectedStage)
        {
            background.Color = color_Selected;
        }
    }
}
