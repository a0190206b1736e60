using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using PocketPutt.Platform.Core;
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

/// <summary>
/// A call made when playback crosses <see cref="Time"/>: a public operation of <see cref="Receiver"/>,
/// sent to every component of that type on the animator's object. The operation is found when the
/// event is added, so a misspelt name fails at once and an ahead-of-time build keeps the operation.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName, Type receiver, MethodInfo method, AnimationEventParameter parameter, int intValue, float floatValue, string? stringValue)
    {
        Time = time;
        FunctionName = functionName;
        Receiver = receiver;
        Method = method;
        Parameter = parameter;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public float Time { get; }

    public string FunctionName { get; }

    /// <summary>The component type whose operation is called.</summary>
    public Type Receiver { get; }

    public AnimationEventParameter Parameter { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    internal MethodInfo Method { get; }

    internal static AnimationEvent Create([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type receiver, float time, string functionName, AnimationEventParameter parameter, int intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        Type[] types = parameter switch
        {
            AnimationEventParameter.Int => [typeof(int)],
            AnimationEventParameter.Float => [typeof(float)],
            AnimationEventParameter.String => [typeof(string)],
            _ => Type.EmptyTypes,
        };
        var method = receiver.GetMethod(functionName, BindingFlags.Public | BindingFlags.Instance, types)
            ?? throw new ArgumentException($"{receiver.Name} has no public operation {functionName}({string.Join(", ", types.Select(t => t.Name))}) for an animation event.", nameof(functionName));
        return new AnimationEvent(time, functionName, receiver, method, parameter, intValue, floatValue, stringValue);
    }
}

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

    /// <summary>Calls <typeparamref name="T"/>'s public operation <paramref name="functionName"/> at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(float time, string functionName)
        where T : Component =>
        AddEvent(AnimationEvent.Create(typeof(T), time, functionName, AnimationEventParameter.None));

    public AnimationClip AddEvent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(float time, string functionName, int value)
        where T : Component =>
        AddEvent(AnimationEvent.Create(typeof(T), time, functionName, AnimationEventParameter.Int, intValue: value));

    public AnimationClip AddEvent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(float time, string functionName, float value)
        where T : Component =>
        AddEvent(AnimationEvent.Create(typeof(T), time, functionName, AnimationEventParameter.Float, floatValue: value));

    public AnimationClip AddEvent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(float time, string functionName, string value)
        where T : Component =>
        AddEvent(AnimationEvent.Create(typeof(T), time, functionName, AnimationEventParameter.String, stringValue: value));

    private AnimationClip AddEvent(AnimationEvent animationEvent)
    {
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
