using PocketPutt.Platform.Tweening;

namespace PocketPutt.Platform.Animation;

/// <summary>The node values a clip can drive.</summary>
public enum AnimatedProperty
{
    /// <summary>Anchored position x on interface nodes, local position x elsewhere.</summary>
    PositionX,

    /// <summary>Anchored position y on interface nodes, local position y elsewhere.</summary>
    PositionY,

    /// <summary>Local scale x and y together.</summary>
    Scale,

    ScaleX,

    ScaleY,

    /// <summary>Local rotation about z, in degrees.</summary>
    Rotation,

    /// <summary>The alpha of the node's first colour target (image, label, sprite).</summary>
    Alpha,

    /// <summary>The node's active flag; a step curve, on at 0.5 and above.</summary>
    Active,
}

/// <summary>A value at a time; <see cref="Ease"/> shapes the way to the next key.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>Keys over one property of one node, addressed by a path from the animator's object ("" is the object itself).</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    internal AnimationCurve(string path, AnimatedProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException($"Curve '{path}' {property} needs at least one key.", nameof(keys));
        }

        Path = path;
        Property = property;
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Holds the first and last values outside the keys; active curves step, others interpolate.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        var i = 0;
        while (keys[i + 1].Time <= time)
        {
            i++;
        }

        var a = keys[i];
        if (Property == AnimatedProperty.Active)
        {
            return a.Value;
        }

        var b = keys[i + 1];
        var t = (time - a.Time) / (b.Time - a.Time);
        return a.Value + ((b.Value - a.Value) * Easing.Evaluate(a.Ease, t));
    }
}

public enum AnimationEventParameter
{
    None,
    Int,
    Float,
    String,
}

/// <summary>A call made when playback crosses <see cref="Time"/>: a public operation by name on the animator's object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, AnimationEventParameter Parameter = AnimationEventParameter.None, int IntValue = 0, float FloatValue = 0f, string? StringValue = null);

/// <summary>
/// Keyframed curves and timed events over a length in seconds. Build one in code:
/// <c>new AnimationClip("Open", 0.3f).AddCurve("Panel", AnimatedProperty.Scale, new(0, 0), new(0.3f, 1, Ease.OutBack))</c>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = [];
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddCurve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _curves.Add(new AnimationCurve(path, property, keys));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddEvent(float time, string functionName, int value) =>
        AddEvent(new AnimationEvent(time, functionName, AnimationEventParameter.Int, IntValue: value));

    public AnimationClip AddEvent(float time, string functionName, float value) =>
        AddEvent(new AnimationEvent(time, functionName, AnimationEventParameter.Float, FloatValue: value));

    public AnimationClip AddEvent(float time, string functionName, string value) =>
        AddEvent(new AnimationEvent(time, functionName, AnimationEventParameter.String, StringValue: value));

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (animationEvent.Time < 0f || animationEvent.Time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(animationEvent), $"Event '{animationEvent.FunctionName}' at {animationEvent.Time}s lies outside clip '{Name}' ({Length}s).");
        }

        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > animationEvent.Time)
        {
            at--;
        }

        _events.Insert(at, animationEvent);
        return this;
    }
}
