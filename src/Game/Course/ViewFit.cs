using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Course;

/// <summary>
/// Sizes the main camera so a window of any shape shows at least the view a 9:16 portrait
/// window shows: the full height of the course's view, and its full width in a narrower window,
/// with more of the world at the sides or above and below, never less.
/// </summary>
public sealed class ViewFit : Component
{
    /// <summary>The portrait shape the courses are drawn for.</summary>
    public const float DesignAspect = 9f / 16f;

    /// <summary>Half the view's height in the design shape, in world units.</summary>
    public float baseSize = 12f;

    private Camera? _camera;

    /// <summary>The narrowest view, in world units: the design shape's width.</summary>
    public float DesignWidth => baseSize * 2f * DesignAspect;

    public void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null)
        {
            return;
        }

        var aspect = _camera.Aspect;
        _camera.OrthographicSize = aspect > 0f ? MathF.Max(baseSize, DesignWidth / (2f * aspect)) : baseSize;
    }

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    protected override void LateUpdate() => Fit();
}
