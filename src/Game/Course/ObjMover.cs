using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>
/// Moves a node back and forth between two points for ever, pausing before each leg. Every
/// enabling starts over with the leg towards the first point.
/// </summary>
public sealed class ObjMover : Component
{
    public Transform? tr_0;
    public Transform? tr_1;
    public Transform? tr_moveObj;

    /// <summary>Seconds one leg takes.</summary>
    public float f_moveSpeed;

    /// <summary>Seconds of pause before each leg.</summary>
    public float f_moveDelay;

    // Made once: a method group passed on makes a new delegate each leg.
    private Action? _move0;
    private Action? _move1;

    public void Move0() => Leg(tr_0, _move1 ??= Move1);

    public void Move1() => Leg(tr_1, _move0 ??= Move0);

    protected override void OnEnable() => Move0();

    private void Leg(Transform? towards, Action next)
    {
        if (tr_moveObj is null || towards is null)
        {
            return;
        }

        Tweens.Kill(tr_moveObj);
        Tweens.Move(tr_moveObj, towards.Position, f_moveSpeed).SetDelay(f_moveDelay).OnComplete(next);
    }
}
