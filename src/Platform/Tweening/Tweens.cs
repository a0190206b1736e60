using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Platform.Tweening;

/// <summary>
/// Starts tweens on the running engine. Each runs after the frame's timed calls, eases from
/// its start value to the target, and calls its completion once it lands. A zero-duration
/// tween without delay lands at once; its completion runs in that frame's tween pass.
/// </summary>
public static class Tweens
{
    public static Tween Move(Transform target, Vector3 to, float duration) =>
        Add(new Tween(TweenKind.Position, target, duration) { ToVector = to });

    public static Tween MoveLocal(Transform target, Vector3 to, float duration) =>
        Add(new Tween(TweenKind.LocalPosition, target, duration) { ToVector = to });

    public static Tween MoveLocalY(Transform target, float to, float duration) =>
        Add(new Tween(TweenKind.LocalY, target, duration) { ToFloat = to });

    public static Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(new Tween(TweenKind.Scale, target, duration) { ToVector = to });

    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to, to, to), duration);

    public static Tween ScaleX(Transform target, float to, float duration) =>
        Add(new Tween(TweenKind.ScaleX, target, duration) { ToFloat = to });

    public static Tween Color(IColorTarget target, Color to, float duration) =>
        Add(new Tween(TweenKind.Color, target, duration) { ToColor = to });

    public static Tween Fade(IColorTarget target, float alpha, float duration) =>
        Add(new Tween(TweenKind.Alpha, target, duration) { ToFloat = alpha });

    /// <summary>Tweens any float through a setter (counters, custom values); killed by <paramref name="target"/>.</summary>
    public static Tween Float(object target, float from, float to, float duration, Action<float> setter) =>
        Add(new Tween(TweenKind.Float, target, duration) { FromFloat = from, ToFloat = to, FloatSetter = setter });

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without completing it.</summary>
    public static int Kill(object target) => Engine.CurrentOrNull?.Tweens.Kill(target) ?? 0;

    private static Tween Add(Tween tween) => Engine.Current.Tweens.Add(tween);
}

/// <summary>The engine's list of running tweens.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _batch = [];

    public int Count => _tweens.Count;

    internal Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        if (tween.Duration <= 0f && tween.Delay <= 0f)
        {
            tween.Begin();
            tween.Apply(1f);
            tween.Elapsed = 0f;
        }

        return tween;
    }

    internal int Kill(object target)
    {
        var killed = 0;
        foreach (var t in _tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill();
                killed++;
            }
        }

        _tweens.RemoveAll(static t => !t.IsActive);
        return killed;
    }

    internal void Run(float dt)
    {
        if (_tweens.Count == 0)
        {
            return;
        }

        _batch.Clear();
        _batch.AddRange(_tweens);
        try
        {
            foreach (var t in _batch)
            {
                Step(t, dt);
            }
        }
        finally
        {
            // Also after a callback threw: finished tweens leave the list either way.
            _tweens.RemoveAll(static t => !t.IsActive);
        }
    }

    private static void Step(Tween t, float dt)
    {
        if (!t.IsActive)
        {
            return;
        }

        if (t.TargetIsGone())
        {
            t.Kill();
            return;
        }

        t.Elapsed += dt;
        if (t.Elapsed < t.Delay)
        {
            return;
        }

        if (!t.Began)
        {
            t.Begin();
        }

        var progress = t.Duration <= 0f ? 1f : (t.Elapsed - t.Delay) / t.Duration;
        if (progress < 1f)
        {
            Apply(t, progress);
            return;
        }

        Apply(t, 1f);
        t.IsActive = false;
        t.IsComplete = true;
        if (t.TakeCompletion() is not { } completion)
        {
            return;
        }

        try
        {
            completion();
        }
        catch (Exception ex) when (ex is not FrameCallbackException)
        {
            throw new FrameCallbackException($"Completion of the {t.Kind} tween on {t.DescribeTarget()}", ex);
        }
    }

    private static void Apply(Tween t, float progress)
    {
        try
        {
            t.Apply(progress);
        }
        catch (Exception ex) when (ex is not FrameCallbackException && t.Kind == TweenKind.Float)
        {
            // The setter is game code; a tween that failed once is dropped rather than failing every frame.
            t.Kill();
            throw new FrameCallbackException($"Setter of the Float tween on {t.DescribeTarget()}", ex);
        }
    }
}
