/*
 * Scatters a set of coin icons round a start node, then flies them to a goal node while they
 * shrink and fade. Awake collects the coins and hides them; a start node must be set before
 * CoinEffectStart, which otherwise does nothing. Each coin's outward move hands over to FlyToGoal
 * when it completes, and a timed InvokeInActive hides the set. The same coins serve each burst, so
 * CoinPosInit resets them first.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.InGameUI;

/// <summary>
/// A coin burst between two nodes the scene picks, with its own spread. Each coin heads for the
/// goal as soon as its own burst lands, so a goal that moves meanwhile is still reached.
/// </summary>
public sealed class CoinEffecter : Component
{
    public Transform? tr_coinParent;
    public List<Transform> list_rt_coin = [];
    public Transform? tr_start;
    public Transform? tr_goal;
    /// <summary>
    /// Half the side of the square the coins scatter over: with a start X of 5 and a range of 1, X
    /// falls between 4 and 6.
    /// </summary>
    public float _range = 1f;

    public void SetStartGoal(Transform _t, Transform _g)
    {
        tr_start = _t;
        tr_goal = _g;
    }

    public void SetGoal(Transform _g) => tr_goal = _g;

    public void CoinEffectStart()
    {
        if (tr_start is null)
        {
            return;
        }

        CoinPosInit();
        var start = tr_start.Position;
        foreach (var coin in list_rt_coin)
        {
            coin.Position = new Vector3(start.X, start.Y, 0f);
            coin.GameObject.SetActive(true);
            var x = GameRandom.Range(start.X - _range, start.X + _range);
            var y = GameRandom.Range(start.Y - _range, start.Y + _range);
            Tweens.Scale(coin, 1f, 0.3f).SetEase(Ease.OutBack);
            var icon = coin;
            Tweens.Move(coin, new Vector3(x, y, 0f), 0.3f).OnComplete(() => FlyToGoal(icon));
        }

        // Burst 0.3 s, pause 0.1 s and flight 0.3 s add up to about 0.7 s, so hiding at 1 s does
        // not cut the flight short.
        Invoke(InvokeInActive, 1f);
    }

    public void CoinPosInit()
    {
        var start = tr_start?.Position ?? Vector3.Zero;
        foreach (var coin in list_rt_coin)
        {
            Tweens.Kill(coin);
            var img = coin.GameObject.GetComponent<Image>();
            if (img is not null)
            {
                // The fade runs on the image, not the transform, so it needs its own kill; white
                // then restores the alpha a past flight took to 0.
                Tweens.Kill(img);
                img.Color = Color.White;
            }

            coin.Position = new Vector3(start.X, start.Y, 0f);
            coin.LocalScale = Vector3.Zero;
        }
    }

    public void InvokeInActive()
    {
        foreach (var coin in list_rt_coin)
        {
            coin.GameObject.SetActive(false);
        }
    }

    protected override void Awake()
    {
        ListUP();
        InvokeInActive();
    }

    private void ListUP()
    {
        if (tr_coinParent is null)
        {
            return;
        }

        foreach (var child in tr_coinParent.Children)
        {
            // Appended, so coins already listed are kept.
            list_rt_coin.Add(child);
        }
    }

    private void FlyToGoal(Transform coin)
    {
        // The goal is read now, when this coin's burst has landed.
        if (tr_goal is not null)
        {
            Tweens.Move(coin, tr_goal.Position, 0.3f).SetDelay(0.1f);
        }

        // Without a goal the coin still shrinks and fades, where its burst landed.
        Tweens.Scale(coin, 0.2f, 0.3f).SetDelay(0.1f);
        if (coin.GameObject.GetComponent<Image>() is { } img)
        {
            Tweens.Fade(img, 0f, 0.3f).SetDelay(0.1f);
        }
    }
}
