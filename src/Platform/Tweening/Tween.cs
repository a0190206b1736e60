/*
 * Holds the state of one animated value and writes it to its target. Reset prepares the object,
 * the chained setters adjust it, Begin captures the start value, and each Apply then eases the
 * progress and writes a blend of start and end. Apply relies on Begin having run, except for Float
 * tweens, whose start value is supplied from outside. The kind decides both the cast made on the
 * target and which pair of start and end fields is used, so these must agree.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Platform.Tweening;

/// <summary>Anything with a colour that tweens can fade or tint (sprites, images, text).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>
/// A new kind needs a case in both Begin and Apply; neither switch has a default, so a missing one
/// would silently do nothing.
/// </summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    LocalY,
    Scale,
    ScaleX,
    Color,
    Alpha,
    Float,
}

/// <summary>
/// One running tween. Start values are taken when the tween begins (after its delay), so a
/// tween queued behind another picks up where the first left off. The engine reuses a tween once
/// it has ended (landed or killed), so a handle is for setting it up as it starts, not for keeping.
/// </summary>
public sealed class Tween
{
    private Action? _onComplete;

    internal Tween(TweenKind kind, object target, float duration) => Reset(kind, target, duration);

    public object Target { get; private set; } = null!;

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; internal set; }

    internal TweenKind Kind { get; private set; }

    internal Vector3 FromVector { get; set; }

    internal Vector3 ToVector { get; set; }

    internal Color FromColor { get; set; }

    internal Color ToColor { get; set; }

    /// <summary>
    /// Shared by the single-number kinds: a local Y, an X scale, an alpha or a plain float,
    /// depending on Kind.
    /// </summary>
    internal float FromFloat { get; set; }

    internal float ToFloat { get; set; }

    internal Action<float>? FloatSetter { get; set; }

    internal float Elapsed { get; set; }

    internal bool Began { get; set; }

    public Tween SetDelay(float seconds)
    {
        // A negative delay counts as none.
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        // There is room for one callback, so a second call replaces the first.
        _onComplete = callback;
        return this;
    }

    /// <summary>Makes this a fresh tween, as if just constructed.</summary>
    internal void Reset(TweenKind kind, object target, float duration)
    {
        Kind = kind;
        Target = target;
        // Negative durations become zero, and zero is allowed, so code dividing elapsed time by
        // this must handle it.
        Duration = Math.Max(0f, duration);
        Delay = 0f;
        Ease = Easing.Default;
        IsActive = true;
        IsComplete = false;
        // End values and the float setter are wiped too, so they have to be assigned after Reset,
        // not before.
        FromVector = ToVector = Vector3.Zero;
        FromColor = ToColor = default;
        FromFloat = ToFloat = 0f;
        FloatSetter = null;
        Elapsed = 0f;
        Began = false;
        _onComplete = null;
    }

    /// <summary>Lets go of what the ended tween pointed at, so a pooled one keeps nothing alive.</summary>
    internal void Clear()
    {
        Target = null!;
        FloatSetter = null;
        _onComplete = null;
    }

    /// <summary>Stops the tween where it is; its callback is dropped.</summary>
    public void Kill()
    {
        // IsComplete is left alone and no end value is written, so the target keeps whatever the
        // last Apply gave it.
        IsActive = false;
        _onComplete = null;
    }

    internal void Begin()
    {
        Began = true;
        switch (Kind)
        {
            case TweenKind.Position:
                FromVector = ((Transform)Target).Position;
                break;
            case TweenKind.LocalPosition:
                FromVector = ((Transform)Target).LocalPosition;
                break;
            case TweenKind.LocalY:
                FromFloat = ((Transform)Target).LocalPosition.Y;
                break;
            case TweenKind.Scale:
                FromVector = ((Transform)Target).LocalScale;
                break;
            case TweenKind.ScaleX:
                FromFloat = ((Transform)Target).LocalScale.X;
                break;
            case TweenKind.Color:
                FromColor = ((IColorTarget)Target).Color;
                break;
            case TweenKind.Alpha:
                FromFloat = ((IColorTarget)Target).Color.A;
                break;
            // There is no property to read a start from, so FromFloat must already be set.
            case TweenKind.Float:
                break;
        }
    }

    internal void Apply(float progress)
    {
        // The eased value can leave 0 to 1 on the Back curves, so a tween from 10 to 20 may
        // briefly write about 20.9.
        var e = Easing.Evaluate(Ease, progress);
        switch (Kind)
        {
            case TweenKind.Position:
                ((Transform)Target).Position = Vector3.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.LocalPosition:
                ((Transform)Target).LocalPosition = Vector3.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.LocalY:
                {
                    var t = (Transform)Target;
                    // The position is read afresh on each call and only Y is replaced, so X and Z
                    // changes made elsewhere during the tween survive.
                    var p = t.LocalPosition;
                    t.LocalPosition = p with { Y = Lerp(FromFloat, ToFloat, e) };
                    break;
                }

            case TweenKind.Scale:
                ((Transform)Target).LocalScale = Vector3.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.ScaleX:
                {
                    var t = (Transform)Target;
                    t.LocalScale = t.LocalScale with { X = Lerp(FromFloat, ToFloat, e) };
                    break;
                }

            case TweenKind.Color:
                ((IColorTarget)Target).Color = Color.Lerp(FromColor, ToColor, e);
                break;
            case TweenKind.Alpha:
                {
                    var c = (IColorTarget)Target;
                    // Only alpha is replaced, which lets a fade run alongside other changes to the
                    // red, green and blue parts.
                    c.Color = c.Color with { A = Lerp(FromFloat, ToFloat, e) };
                    break;
                }

            case TweenKind.Float:
                FloatSetter?.Invoke(Lerp(FromFloat, ToFloat, e));
                break;
        }
    }

    internal Action? TakeCompletion()
    {
        var cb = _onComplete;
        // Cleared before it is handed over, so a second call returns null and the callback cannot
        // be taken twice.
        _onComplete = null;
        return cb;
    }

    /// <summary>
    /// A transform is judged by its game object and a component by its own flag; any other target
    /// counts as still present.
    /// </summary>
    internal bool TargetIsGone() => Target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// Needs a target, so call it before Clear.
    /// </summary>
    internal string DescribeTarget() => Target switch
    {
        Transform tr => $"node '{tr.GameObject.Name}'",
        Component c => FrameCallbackException.Describe(c),
        _ => Target.GetType().Name,
    };

    /// <summary>
    /// Not clamped, so overshoot from the easing carries through to the result.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
