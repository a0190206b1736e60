using PocketPutt.Game.Data;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Home;

/// <summary>One ball of the collection; pressing it makes it the ball in play.</summary>
public sealed class BallButtonSettinger : Component
{
    public int i_ballIndex;
    public required Image img_ball;
    public BallSettingPopupManager? ballSettingManger;

    /// <summary>How wide the icon is shown, in canvas units: the native-size icon is scaled to it. 0 keeps it native.</summary>
    public float f_iconSize;

    public void BallButtonSetting(int _index, BallSettingPopupManager _script)
    {
        i_ballIndex = _index;
        var catalogue = BallPrefabsManager.Instance;
        if (catalogue is not null && _index < catalogue.goBall.Length)
        {
            img_ball.Sprite = BallSettingPopupManager.IconOf(catalogue.goBall[_index]);
            img_ball.SetNativeSize();
            var native = img_ball.RectTransform.SizeDelta;
            var side = MathF.Max(native.X, native.Y);
            var scale = f_iconSize > 0f && side > 0f ? f_iconSize / side : 1f;
            img_ball.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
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
