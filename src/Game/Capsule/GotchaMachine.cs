using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Capsule;

/// <summary>
/// The capsule machine: a pile of capsules that settles under gravity. A draw takes the lowest
/// capsule, carries it to the exit and hands it to the opening animation; an empty machine is
/// refilled with ten capsules on one spot, which the physics pushes apart.
/// </summary>
public sealed class GotchaMachine : Component
{
    public const int RefillCount = 10;

    /// <summary>Capsules at this height or above are out of reach (thrown clear of the machine).</summary>
    public const float DrawableBelowY = 99f;

    public const float TravelSeconds = 0.4f;

    /// <summary>One capsule in this many is special.</summary>
    public const int SpecialOdds = 9;

    public required Transform tr_ballPa;
    public List<GotchaBall> list_ball = [];
    public required Sprite sp_normal;
    public required Sprite sp_unique;
    public required Template go_ball;
    public required Transform tr_ballEndPoint;
    public int i_selectedBallIndex;
    public GotchaAnimator? gotchaAnimator;

    /// <summary>The pull the pile settles under while the machine is shown; the course has none.</summary>
    public Vector2 v2_gravity = new(0f, -9.8f);

    private Vector2 _gravityBefore;

    /// <summary>Collects the active capsules under the parent and makes about one in nine special.</summary>
    public void GotchaBallSettingStart()
    {
        foreach (var child in tr_ballPa.Children)
        {
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            var ball = child.GameObject.GetComponent<GotchaBall>()
                ?? throw new InvalidOperationException($"GotchaMachine: '{child.GameObject.Name}' under '{tr_ballPa.GameObject.Name}' is not a capsule.");
            list_ball.Add(ball);
            var special = GameRandom.Range(0, SpecialOdds) == 0;
            ball.SettingStart(special);
            ball.spr_ballColor.Sprite = special ? sp_unique : sp_normal;
        }
    }

    /// <summary>Refills an empty machine with ten capsules dropped on one spot.</summary>
    public void CheckIfNoBalls()
    {
        if (list_ball.Count > 0)
        {
            return;
        }

        for (var i = 0; i < RefillCount; i++)
        {
            var copy = go_ball.Instantiate(tr_ballPa.Position, 0f, null);
            copy.Transform.SetParent(tr_ballPa, worldPositionStays: true);
            copy.Transform.LocalScale = Vector3.One;
        }

        GotchaBallSettingStart();
    }

    /// <summary>
    /// Sends the lowest capsule to the exit; false when there is none to draw. Among capsules at
    /// the same height the one set up first goes.
    /// </summary>
    public bool BallGetAnimStart()
    {
        var chosen = -1;
        var lowest = DrawableBelowY;
        for (var i = 0; i < list_ball.Count; i++)
        {
            var y = list_ball[i].Transform.Position.Y;
            if (y < lowest)
            {
                lowest = y;
                chosen = i;
            }
        }

        if (chosen < 0)
        {
            return false;
        }

        var ball = list_ball[chosen];
        ball.GetThisBall();
        i_selectedBallIndex = chosen;
        Tweens.Move(ball.Transform, tr_ballEndPoint.Position, TravelSeconds).OnComplete(BallOpen);
        return true;
    }

    /// <summary>The capsule at the exit opens: the animation takes over and the capsule leaves the list.</summary>
    public void BallOpen()
    {
        var ball = list_ball[i_selectedBallIndex];
        gotchaAnimator?.AnimaionStart(ball.isSpecial, ball.Transform);
        ball.GameObject.SetActive(false);
        list_ball.RemoveAt(i_selectedBallIndex);
    }

    protected override void OnEnable()
    {
        var world = PhysicsWorld.Of(Engine.Current);
        _gravityBefore = world.Gravity;
        world.Gravity = v2_gravity;
    }

    protected override void OnDisable()
    {
        if (PhysicsWorld.Current is { } world)
        {
            world.Gravity = _gravityBefore;
        }
    }

    protected override void Start() => GotchaBallSettingStart();
}
