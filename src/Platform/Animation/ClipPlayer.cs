using System.Numerics;
using System.Reflection;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Platform.Animation;

/// <summary>
/// Plays one clip on behalf of a component: binds the curves to nodes when the clip starts,
/// samples them as time advances and fires the events whose time is crossed. Shared by
/// <see cref="Animator"/> and <see cref="Animation"/>.
/// </summary>
internal sealed class ClipPlayer(Component owner)
{
    private static readonly Dictionary<(Type, string, AnimationEventParameter), MethodInfo?> MethodCache = [];

    private Binding[] _bindings = [];
    private float _time;
    private float _eventsDoneUpTo;
    private int _loops;
    private int _serial;

    public AnimationClip? Clip { get; private set; }

    public bool IsPlaying { get; private set; }

    public float Time => _time;

    /// <summary>Elapsed time over the length; looping clips count whole loops in the integer part.</summary>
    public float NormalizedTime
    {
        get
        {
            if (Clip is null)
            {
                return 0f;
            }

            return Clip.Length <= 0f ? 1f : ((_loops * Clip.Length) + _time) / Clip.Length;
        }
    }

    /// <summary>Starts the clip from 0 and shows its first pose at once; events at 0 fire on the next advance.</summary>
    public void Play(AnimationClip clip, string label)
    {
        _serial++;
        if (Clip != clip || _bindings.Length != clip.Curves.Count)
        {
            _bindings = new Binding[clip.Curves.Count];
        }

        Clip = clip;
        Bind(label);
        _time = 0f;
        _loops = 0;
        _eventsDoneUpTo = float.NegativeInfinity;
        IsPlaying = true;
        Sample(0f);
    }

    public void Stop()
    {
        _serial++;
        IsPlaying = false;
    }

    public void Advance(float dt)
    {
        var clip = Clip;
        if (!IsPlaying || clip is null)
        {
            return;
        }

        var serial = _serial;
        var length = clip.Length;
        var t = _time + Math.Max(0f, dt);
        if (!clip.Loop || length <= 0f)
        {
            if (t >= length)
            {
                _time = length;
                IsPlaying = false;
                Sample(length);
                FireEvents(length, serial);
                return;
            }

            _time = t;
            Sample(t);
            FireEvents(t, serial);
            return;
        }

        while (t >= length)
        {
            // The end of each loop fires, then the next loop starts again at 0.
            _time = length;
            Sample(length);
            if (!FireEvents(length, serial))
            {
                return;
            }

            t -= length;
            _loops++;
            _eventsDoneUpTo = float.NegativeInfinity;
        }

        _time = t;
        Sample(t);
        FireEvents(t, serial);
    }

    /// <summary>Fires events after the last fired time up to <paramref name="upTo"/>; false if an event restarted playback.</summary>
    private bool FireEvents(float upTo, int serial)
    {
        var events = Clip!.Events;
        var from = _eventsDoneUpTo;
        _eventsDoneUpTo = upTo;
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (ev.Time <= from || ev.Time > upTo)
            {
                continue;
            }

            Send(ev);
            if (serial != _serial)
            {
                return false;
            }
        }

        return true;
    }

    private void Send(AnimationEvent ev)
    {
        var obj = owner.GameObject;
        var comps = obj.Components;
        var received = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var method = FindMethod(c.GetType(), ev.FunctionName, ev.Parameter);
            if (method is null || c.IsDestroyed)
            {
                continue;
            }

            received = true;
            object?[]? args = ev.Parameter switch
            {
                AnimationEventParameter.Int => [ev.IntValue],
                AnimationEventParameter.Float => [ev.FloatValue],
                AnimationEventParameter.String => [ev.StringValue ?? string.Empty],
                _ => null,
            };

            try
            {
                method.Invoke(c, args);
            }
            catch (TargetInvocationException ex)
            {
                Log.Write($"Animation event '{ev.FunctionName}' of clip '{Clip?.Name}' on '{obj.Name}' failed: {ex.InnerException}");
            }
        }

        if (!received)
        {
            Log.Write($"Animation event '{ev.FunctionName}' at {ev.Time}s of clip '{Clip?.Name}' has no receiver on '{obj.Name}'.");
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, AnimationEventParameter parameter)
    {
        var key = (type, name, parameter);
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue(key, out var method))
            {
                Type[] types = parameter switch
                {
                    AnimationEventParameter.Int => [typeof(int)],
                    AnimationEventParameter.Float => [typeof(float)],
                    AnimationEventParameter.String => [typeof(string)],
                    _ => Type.EmptyTypes,
                };
                method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, types);
                MethodCache[key] = method;
            }

            return method;
        }
    }

    private void Bind(string label)
    {
        var curves = Clip!.Curves;
        var root = owner.Transform;
        for (var i = 0; i < curves.Count; i++)
        {
            var path = curves[i].Path;
            var node = string.IsNullOrEmpty(path) ? root : root.Find(path);
            if (node is null)
            {
                Log.Write($"{label}: clip '{Clip.Name}' animates '{path}', which is not under '{owner.Name}'.");
                _bindings[i] = default;
                continue;
            }

            _bindings[i] = new Binding(node, node.GameObject.GetComponent<RectTransform>(), node.GameObject.GetComponent<IColorTarget>());
        }
    }

    private void Sample(float time)
    {
        var curves = Clip!.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var b = _bindings[i];
            if (b.Node is not { } node || node.GameObject.IsDestroyed)
            {
                continue;
            }

            var v = curves[i].Evaluate(time);
            switch (curves[i].Property)
            {
                case AnimatedProperty.PositionX when b.Rect is { } rt:
                    rt.AnchoredPosition = rt.AnchoredPosition with { X = v };
                    break;
                case AnimatedProperty.PositionY when b.Rect is { } rt:
                    rt.AnchoredPosition = rt.AnchoredPosition with { Y = v };
                    break;
                case AnimatedProperty.PositionX:
                    node.LocalPosition = node.LocalPosition with { X = v };
                    break;
                case AnimatedProperty.PositionY:
                    node.LocalPosition = node.LocalPosition with { Y = v };
                    break;
                case AnimatedProperty.Scale:
                    node.LocalScale = new Vector3(v, v, node.LocalScale.Z);
                    break;
                case AnimatedProperty.ScaleX:
                    node.LocalScale = node.LocalScale with { X = v };
                    break;
                case AnimatedProperty.ScaleY:
                    node.LocalScale = node.LocalScale with { Y = v };
                    break;
                case AnimatedProperty.Rotation:
                    node.LocalRotation = v;
                    break;
                case AnimatedProperty.Alpha:
                    b.ColorTarget?.Color = b.ColorTarget.Color.WithAlpha(v);
                    break;
                case AnimatedProperty.Active:
                    node.GameObject.SetActive(v >= 0.5f);
                    break;
            }
        }
    }

    private readonly record struct Binding(Transform? Node, RectTransform? Rect, IColorTarget? ColorTarget);
}
