using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Play;

/// <summary>
/// Draws a child of an interpolated body where the body is drawn: the body's smoothing offset
/// applied to this node. Without it the ball's look would step at the physics rate.
/// </summary>
public sealed class SmoothLook : Component, IRenderPositionSource
{
    private FixedStepInterpolator? _body;

    public Vector3 RenderPosition
    {
        get
        {
            var body = _body ??= FindBody();
            return body is null ? Transform.Position : Transform.Position + (body.RenderPosition - body.Transform.Position);
        }
    }

    protected override void OnEnable() => _body = FindBody();

    private FixedStepInterpolator? FindBody()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<FixedStepInterpolator>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
