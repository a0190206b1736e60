using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Runs the engine without a window or clock: every frame is exactly 1/60 s, so the same
/// seed and the same injected pointer events give the same game. Tests and tools use it.
/// Set <see cref="FrameLength"/> to play frames of varying length, as a real window does.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Vector2 _lastPointer;

    public HeadlessHost(int seed = 1, int width = 540, int height = 960)
    {
        Engine = new Engine(seed) { ScreenWidth = width, ScreenHeight = height };
        Engine.MakeCurrent();
        _lastPointer = Vector2.Zero;
    }

    public Engine Engine { get; }

    /// <summary>
    /// When set, every frame's render hook fills <see cref="DrawList"/> from <see cref="Pipeline"/>,
    /// so tests can check what a window would show.
    /// </summary>
    public bool CollectDrawList
    {
        get => Engine.RenderHook is not null;
        set => Engine.RenderHook = value ? () => Pipeline.Collect(DrawList) : null;
    }

    public RenderPipeline Pipeline => Engine.Render;

    /// <summary>The last frame's drawing (only filled while <see cref="CollectDrawList"/> is on).</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>
    /// Gives each frame's length in seconds when set (a seeded jitter, say); null keeps every
    /// frame at exactly <see cref="FrameSeconds"/>.
    /// </summary>
    public Func<float>? FrameLength { get; set; }

    /// <summary>Runs whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            NextFrame();
        }
    }

    /// <summary>Runs one frame of the given length, whatever <see cref="FrameLength"/> says.</summary>
    public void StepSeconds(float seconds) => Engine.Frame(seconds);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        if (FrameLength is null)
        {
            Step((int)MathF.Ceiling((seconds / FrameSeconds) - 1e-4f));
            return;
        }

        // A window waits the same way: frame after frame until the time is up.
        var passed = 0f;
        while (passed < seconds - 1e-5f)
        {
            passed += NextFrame();
        }
    }

    /// <summary>Runs frames until the condition holds or the time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        if (FrameLength is null)
        {
            var frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
            for (var i = 0; i < frames; i++)
            {
                if (condition())
                {
                    return true;
                }

                Engine.Frame(FrameSeconds);
            }

            return condition();
        }

        var passed = 0f;
        while (passed < maxSeconds)
        {
            if (condition())
            {
                return true;
            }

            passed += NextFrame();
        }

        return condition();
    }

    private float NextFrame()
    {
        var dt = FrameLength?.Invoke() ?? FrameSeconds;
        Engine.Frame(dt);
        return dt;
    }

    /// <summary>Queues a pointer event for the next frame, on the same path the window's mouse uses.</summary>
    public void Pointer(PointerEventKind kind, Vector2 screenPosition, int pointerId = PointerEvent.MousePointerId) =>
        Engine.EnqueuePointer(new PointerEvent(kind, pointerId, screenPosition));

    public void PointerDown(Vector2 p, int id = PointerEvent.MousePointerId) => Pointer(PointerEventKind.Down, p, id);

    public void PointerDrag(Vector2 p, int id = PointerEvent.MousePointerId) => Pointer(PointerEventKind.Drag, p, id);

    public void PointerUp(Vector2 p, int id = PointerEvent.MousePointerId) => Pointer(PointerEventKind.Up, p, id);

    /// <summary>Queues a key or gamepad event for the next frame, on the path the window's keyboard and gamepad use.</summary>
    public void Input(in InputEvent e) => Engine.EnqueueInput(e);

    /// <summary>A press and release of one control, one frame apart.</summary>
    public void Tap(InputControl control, InputDevice device = InputDevice.Keyboard)
    {
        Input(InputEvent.Press(control, device));
        Step();
        Input(InputEvent.Release(control, device));
        Step();
    }

    public Vector2 LastPointer => _lastPointer;

    /// <summary>Makes this host's engine the current one for code run between frames.</summary>
    public void MakeCurrent() => Engine.MakeCurrent();

    /// <summary>Destroys what the run left standing (so its objects get their OnDestroy), empties the
    /// engine's registry, then forgets the engine. The store and audio stay with whoever opened them.</summary>
    public void Dispose()
    {
        Engine.MakeCurrent();
        Engine.Scenes.DestroyAll();
        Engine.Registry.Clear();
        Engine.Release();
    }
}
