using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.InGameUI;

/// <summary>
/// Coins that burst out round a point and fly into the wallet icon. The icons are this node's
/// children, reused for every burst. Positions are transform positions; on a canvas the scene
/// scales the canvas root so that one unit of the burst is a sensible distance on screen.
/// </summary>
public sealed class CoinGetAnim : Component
{
    public List<Transform> tr_listCoin = [];
    public Transform? tr_targetCoin;

    public void CoinAnim(Vector2 _pos)
    {
        foreach (var coin in tr_listCoin)
        {
            coin.GameObject.SetActive(true);
            if (coin.GameObject.GetComponent<Image>() is { } img)
            {
                img.Color = Color.White;
            }

            coin.LocalScale = new Vector3(0f, 0f, 1f);
            Tweens.Scale(coin, 1f, 0.25f).SetEase(Ease.OutBack);
            coin.Position = new Vector3(_pos.X, _pos.Y, 0f);
            var x = GameRandom.Range(_pos.X - 1f, _pos.X + 1f);
            var y = GameRandom.Range(_pos.Y - 1f, _pos.Y + 1f);
            Tweens.Move(coin, new Vector3(x, y, 0f), 0.25f);
        }

        Invoke(MoveToTarget, 0.3f);
    }

    public void MoveToTarget()
    {
        foreach (var coin in tr_listCoin)
        {
            if (tr_targetCoin is not null)
            {
                var target = RectTransform.DrawnPosition(tr_targetCoin);
                Tweens.Move(coin, new Vector3(target, 0f), 0.3f);
            }

            Tweens.Scale(coin, 0.1f, 0.3f);
            if (coin.GameObject.GetComponent<Image>() is { } img)
            {
                Tweens.Fade(img, 0f, 0.3f);
            }
        }

        Invoke(ActiveOff, 0.3f);
    }

    public void ActiveOff()
    {
        foreach (var coin in tr_listCoin)
        {
            Tweens.Kill(coin);
            if (coin.GameObject.GetComponent<Image>() is { } img)
            {
                Tweens.Kill(img);
            }

            coin.GameObject.SetActive(false);
        }
    }

    /// <summary>Developer hook: a burst from this node.</summary>
    public void Test()
    {
        var p = Transform.Position;
        CoinAnim(new Vector2(p.X, p.Y));
    }

    protected override void OnEnable() => ListupCoin();

    private void ListupCoin()
    {
        foreach (var child in Transform.Children)
        {
            tr_listCoin.Add(child);
        }
    }
}
