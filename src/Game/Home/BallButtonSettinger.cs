using PocketPutt.Game.Data;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>One ball of the collection; pressing it makes it the ball in play.</summary>
public sealed class BallButtonSettinger : Component
{
    public int i_ballIndex;
    public Image img_ball = null!;
    public BallSettingPopupManager? ballSettingManger;

    public void BallButtonSetting(int _index, BallSettingPopupManager _script)
    {
        i_ballIndex = _index;
        var catalogue = BallPrefabsManager.Instance;
        if (catalogue is not null && _index < catalogue.goBall.Length)
        {
            img_ball.Sprite = BallSettingPopupManager.IconOf(catalogue.goBall[_index]);
            img_ball.SetNativeSize();
        }

        ballSettingManger = _script;
    }

    public void GetBtnThis()
    {
        SoundManager.Instance?.PlayEffect("btn");
        GameDataManager.Instance?.BallChange(i_ballIndex);
        ballSettingManger?.BallSetting();
        ballSettingManger?.PreviewSetting();
    }
}
