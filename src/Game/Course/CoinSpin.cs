using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Course;

/// <summary>
/// Turns a coin over now and then by squeezing its width, so coins catch the eye without all
/// winking at once: each starts at its own point of the cycle.
/// </summary>
public sealed class CoinSpin : Component
{
    /// <summary>Seconds from one turn to the next.</summary>
    public float f_period = 2.4f;

    /// <summary>Seconds one full turn takes.</summary>
    public float f_turnTime = 0.6f;

    /// <summary>Where in the cycle this coin starts, in seconds.</summary>
    public float f_phase;

    private float _time;

    protected override void OnEnable() => _time = f_phase;

    protected override void Update()
    {
        _time = (_time + Time.DeltaTime) % f_period;
        var width = _time < f_turnTime ? MathF.Cos(_time / f_turnTime * MathF.Tau) : 1f;
        Transform.LocalScale = Transform.LocalScale with { X = width };
    }
}
