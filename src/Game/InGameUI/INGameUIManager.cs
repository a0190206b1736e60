using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.InGameUI;

// PLACEHOLDER: the HUD's real implementation replaces this file.
public sealed class INGameUIManager : Component
{
    public static INGameUIManager? Instance { get; set; }

    public int i_BallCountDown;

    public void BallDataSet(int _ballCount) => throw new NotImplementedException();

    public void ReadyUIAnim() => throw new NotImplementedException();

    public void ShootAndCount() => throw new NotImplementedException();

    public void ShootCountPlus() => throw new NotImplementedException();

    public void TopColorChange(int _ActionType) => throw new NotImplementedException();

    public void CoinValueChange(int _value, Vector2 _pos, bool _isNeedUIAnim) => throw new NotImplementedException();
}
