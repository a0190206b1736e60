using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis. Screen points are pixels from the
/// bottom-left corner, y up; <see cref="OrthographicSize"/> is half the visible height in units.
/// </summary>
public sealed class Camera : Component
{
    private List<Camera>? _registeredIn;

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 4.8f;

    public Color BackgroundColor { get; set; } = Color.FromBytes(120, 200, 110);

    /// <summary>
    /// The first enabled camera tagged "MainCamera" in the running engine's scenes. Looked up
    /// each time, so a tag set after the component was added still counts.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = Engine.CurrentOrNull?.Registry.Get<CameraList>()?.Items;
            if (cameras is null)
            {
                return null;
            }

            for (var i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.IsActiveAndEnabled && cam.CompareTag("MainCamera") && WorldRenderer.InRunningScenes(cam))
                {
                    return cam;
                }
            }

            return null;
        }
    }

    /// <summary>Visible width in world units at the current screen aspect.</summary>
    public float VisibleWidth => OrthographicSize * 2f * Aspect;

    public float Aspect => Screen.Height <= 0 ? 1f : Screen.Width / (float)Screen.Height;

    /// <summary>Pixels per world unit on screen.</summary>
    public float PixelsPerWorldUnit => Screen.Height / (OrthographicSize * 2f);

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var s = PixelsPerWorldUnit;
        return new Vector2(((world.X - c.X) * s) + (Screen.Width / 2f), ((world.Y - c.Y) * s) + (Screen.Height / 2f));
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        var s = PixelsPerWorldUnit;
        return new Vector3(((screen.X - (Screen.Width / 2f)) / s) + c.X, ((screen.Y - (Screen.Height / 2f)) / s) + c.Y, 0f);
    }

    protected internal override void OnEnable()
    {
        _registeredIn = Engine.CurrentOrNull?.Registry.GetOrAdd<CameraList>().Items;
        _registeredIn?.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registeredIn?.Remove(this);
        _registeredIn = null;
    }
}

/// <summary>The engine's enabled cameras, in the order they were enabled.</summary>
internal sealed class CameraList
{
    public List<Camera> Items { get; } = [];
}
