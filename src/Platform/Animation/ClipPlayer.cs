using System.Numerics;
using System.Reflection;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;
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
    private Binding[] _bindings = [];
    private float _time;
    private int _nextEvent;
    private bool _endEventsDue;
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

    /// <summary>
    /// Starts the clip from 0 and shows its first pose at once; events at 0 fire on the next advance.
    /// A curve whose path names no node throws before anything changes.
    /// </summary>
    public void Play(AnimationClip clip, string label) => Play(clip, Bind(clip, label));

    /// <summary>Starts the clip with nodes already found by <see cref="Bind"/>.</summary>
    public void Play(AnimationClip clip, Binding[] bindings)
    {
        _serial++;
        _bindings = bindings;
        Clip = clip;
        _time = 0f;
        _loops = 0;
        _nextEvent = 0;
        _endEventsDue = false;
        IsPlaying = true;
        Sample(0f);
    }

    public void Stop()
    {
        _serial++;
        IsPlaying = false;
        _endEventsDue = false;
    }

    public void Advance(float dt)
    {
        var clip = Clip;
        if (clip is null)
        {
            return;
        }

        if (!IsPlaying)
        {
            // An event that threw at the very end left the later ones of that moment waiting.
            if (_endEventsDue)
            {
                FireEvents(_time, _serial);
                _endEventsDue = false;
            }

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
                _endEventsDue = true;
                FireEvents(length, serial);
                _endEventsDue = false;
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
            _nextEvent = 0;
        }

        _time = t;
        Sample(t);
        FireEvents(t, serial);
    }

    /// <summary>Fires the not yet fired events up to <paramref name="upTo"/>; false if an event restarted playback.</summary>
    private bool FireEvents(float upTo, int serial)
    {
        var events = Clip!.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= upTo)
        {
            // Counted as fired before it runs: one that throws is not sent again, the rest wait.
            Send(events[_nextEvent++]);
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
            if (!ev.Receiver.IsInstanceOfType(c) || c.IsDestroyed)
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
                // Without the flag reflection would hide the game's exception inside its own.
                ev.Method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, args, null);
            }
            catch (Exception ex) when (ex is not FrameCallbackException)
            {
                throw new FrameCallbackException($"Animation event '{ev.FunctionName}' of clip '{Clip?.Name}' on {FrameCallbackException.Describe(c)}", ex);
            }
        }

        if (!received)
        {
            Log.Write($"Animation event '{ev.FunctionName}' at {ev.Time}s of clip '{Clip?.Name}' has no receiver on '{obj.Name}'.");
        }
    }

    /// <summary>Finds the node of every curve; throws, changing nothing, when a path names none.</summary>
    public Binding[] Bind(AnimationClip clip, string label)
    {
        var curves = clip.Curves;
        var root = owner.Transform;
        var bindings = curves.Count == 0 ? [] : new Binding[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var path = curves[i].Path;

            // A path that names nothing is a typo in the clip, not something to animate around.
            var node = (string.IsNullOrEmpty(path) ? root : root.Find(path))
                ?? throw new InvalidOperationException($"{label}: clip '{clip.Name}' animates {curves[i].Property} of '{path}', but no node '{path}' is under '{owner.Name}'.");
            bindings[i] = new Binding(node, node.GameObject.GetComponent<RectTransform>(), node.GameObject.GetComponent<IColorTarget>());
        }

        return bindings;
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

    internal readonly record struct Binding(Transform? Node, RectTransform? Rect, IColorTarget? ColorTarget);
}
