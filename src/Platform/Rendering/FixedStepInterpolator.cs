using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>
/// Smooths an object moved in fixed steps: it remembers where the object was before the latest
/// step and draws it between there and its current position by <see cref="Engine.FixedAlpha"/>.
/// Add it next to the renderers of a body that physics or FixedUpdate moves.
/// </summary>
public sealed class FixedStepInterpolator : Component, IRenderPositionSource
{
    private Vector3 _previous;
    private float _previousRotation;

    public Vector3 RenderPosition
    {
        get
        {
            var alpha = Engine.CurrentOrNull?.FixedAlpha ?? 1f;
            return Vector3.Lerp(_previous, Transform.Position, alpha);
        }
    }

    public float? RenderRotation
    {
        get
        {
            var alpha = Engine.CurrentOrNull?.FixedAlpha ?? 1f;
            var delta = ((((Transform.Rotation - _previousRotation) % 360f) + 540f) % 360f) - 180f;
            return _previousRotation + (delta * alpha);
        }
    }

    /// <summary>Forgets the motion so far; call after teleporting the object.</summary>
    public void Snap()
    {
        _previous = Transform.Position;
        _previousRotation = Transform.Rotation;
    }

    protected internal override void OnEnable() => Snap();

    // Runs before the step moves the object: what it records is the pose the step starts from.
    protected internal override void FixedUpdate() => Snap();
}
