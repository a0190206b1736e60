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
        Add(TweenKind.Position, target, duration).With(to);

    public static Tween MoveLocal(Transform target, Vector3 to, float duration) =>
        Add(TweenKind.LocalPosition, target, duration).With(to);

    public static Tween MoveLocalY(Transform target, float to, float duration) =>
        Add(TweenKind.LocalY, target, duration).With(to);

    public static Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(TweenKind.Scale, target, duration).With(to);

    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to, to, to), duration);

    public static Tween ScaleX(Transform target, float to, float duration) =>
        Add(TweenKind.ScaleX, target, duration).With(to);

    public static Tween Color(IColorTarget target, Color to, float duration) =>
        Add(TweenKind.Color, target, duration).With(to);

    public static Tween Fade(IColorTarget target, float alpha, float duration) =>
        Add(TweenKind.Alpha, target, duration).With(alpha);

    /// <summary>Tweens any float through a setter (counters, custom values); killed by <paramref name="target"/>.</summary>
    public static Tween Float(object target, float from, float to, float duration, Action<float> setter) =>
        Add(TweenKind.Float, target, duration).With(to, from, setter);

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without completing it.</summary>
    public static int Kill(object target) => Engine.CurrentOrNull?.Tweens.Kill(target) ?? 0;

    private static Starting Add(TweenKind kind, object target, float duration) => new(Engine.Current.Tweens, Engine.Current.Tweens.Rent(kind, target, duration));

    /// <summary>A tween taken from the pool, given its end value, then started.</summary>
    private readonly ref struct Starting(TweenRunner runner, Tween tween)
    {
        public Tween With(Vector3 to)
        {
            tween.ToVector = to;
            return runner.Add(tween);
        }

        public Tween With(Color to)
        {
            tween.ToColor = to;
            return runner.Add(tween);
        }

        public Tween With(float to, float from = 0f, Action<float>? setter = null)
        {
            tween.ToFloat = to;
            tween.FromFloat = from;
            tween.FloatSetter = setter;
            return runner.Add(tween);
        }
    }
}

/// <summary>
/// The engine's list of running tweens. Ended tweens go back to a pool once they are off the
/// list, never during the tween pass: a tween started in a completion callback is always a new
/// one, first stepped on the next frame, as an allocated one would be.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _batch = [];
    private readonly Stack<Tween> _free = new();
    private bool _running;

    public int Count => _tweens.Count;

    /// <summary>Ended tweens waiting to be reused.</summary>
    public int Pooled => _free.Count;

    internal Tween Rent(TweenKind kind, object target, float duration)
    {
        if (_free.TryPop(out var tween))
        {
            tween.Reset(kind, target, duration);
            return tween;
        }

        return new Tween(kind, target, duration);
    }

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

        // During the pass the killed ones stay listed (and out of the pool) until it ends.
        if (!_running)
        {
            Sweep();
        }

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
        _running = true;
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
            _running = false;
            _batch.Clear();
            Sweep();
        }
    }

    /// <summary>Takes ended tweens off the list, in order, and pools them.</summary>
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
            }
            else
            {
                t.Clear();
                _free.Push(t);
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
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
