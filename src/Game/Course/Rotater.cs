using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Course;

/// <summary>Spins its node at a steady rate; a negative rate spins it clockwise.</summary>
public sealed class Rotater : Component
{
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float f_rotSpeed = 100f;

    protected override void Update() => Transform.LocalRotation += f_rotSpeed * Time.DeltaTime;
}
