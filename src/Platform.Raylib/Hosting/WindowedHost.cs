using System.Globalization;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Raylib_cs;

namespace PocketPutt.Platform.Hosting;

/// <summary>How the window opens and, for smoke runs, when it closes by itself.</summary>
public sealed class WindowedHostOptions
{
    public const string SmokeFramesVariable = "POCKETPUTT_SMOKE_FRAMES";
    public const string ScreenshotVariable = "POCKETPUTT_SCREENSHOT";
    public const string SmokeInputVariable = "POCKETPUTT_SMOKE_INPUT";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int MinWidth { get; init; } = 360;

    public int MinHeight { get; init; } = 640;

    public string Title { get; init; } = "PocketPutt";

    public bool Msaa { get; init; } = true;

    public bool VSync { get; init; } = true;

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Close after this many frames (smoke runs); null runs until the window closes.</summary>
    public int? SmokeFrames { get; init; }

    /// <summary>Where to save a PNG of the last frame before closing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Pointer events come from here; null means the mouse.</summary>
    public IPointerInputSource? Input { get; init; }

    /// <summary>
    /// Defaults plus the smoke-run variables: POCKETPUTT_SMOKE_FRAMES, POCKETPUTT_SCREENSHOT and
    /// POCKETPUTT_SMOKE_INPUT (a pointer script, see <see cref="ScriptedPointerSource.Parse"/>).
    /// </summary>
    public static WindowedHostOptions FromEnvironment()
    {
        int? frames = null;
        var framesText = Environment.GetEnvironmentVariable(SmokeFramesVariable);
        if (!string.IsNullOrWhiteSpace(framesText))
        {
            if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
            {
                throw new FormatException($"{SmokeFramesVariable}='{framesText}' is not a positive frame count.");
            }

            frames = n;
        }

        var shot = Environment.GetEnvironmentVariable(ScreenshotVariable);
        var script = Environment.GetEnvironmentVariable(SmokeInputVariable);
        return new WindowedHostOptions
        {
            SmokeFrames = frames,
            ScreenshotPath = string.IsNullOrWhiteSpace(shot) ? null : Path.GetFullPath(shot),
            Input = string.IsNullOrWhiteSpace(script) ? null : ScriptedPointerSource.Parse(script),
        };
    }
}

/// <summary>
/// Runs the engine in a raylib window: one engine frame per display frame, mouse (or a script)
/// as pointer -1, the render pipeline drawn through <see cref="RaylibRenderBackend"/>, audio
/// through <see cref="AudioBackends"/>. F11 toggles full screen.
/// </summary>
public sealed class WindowedHost : IDisposable
{
    private readonly WindowedHostOptions _options;
    private readonly IPointerInputSource _input;
    private readonly List<PointerEvent> _events = [];
    private RaylibRenderBackend? _backend;
    private IAudioBackend? _audio;
    private string? _pendingScreenshot;
    private int _appliedFps = -1;
    private bool _open;

    public WindowedHost(WindowedHostOptions? options = null)
    {
        _options = options ?? new WindowedHostOptions();
        _input = _options.Input ?? new MousePointerSource();
        Engine = new Engine(_options.Seed);
        Engine.MakeCurrent();
        Engine.Scenes.LogLoads = Log.Write;
        Engine.RenderHook = () => Pipeline.Collect(DrawList);
    }

    public Engine Engine { get; }

    public RenderPipeline Pipeline => Engine.Render;

    /// <summary>The frame's drawing, as the pipeline collected it.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Opens a window, lets <paramref name="setup"/> build the first scene, runs until closed; returns the exit code.</summary>
    public static int Run(Action<Engine> setup, WindowedHostOptions? options = null)
    {
        using var host = new WindowedHost(options ?? WindowedHostOptions.FromEnvironment());
        host.Open();
        setup(host.Engine);
        return host.Loop();
    }

    /// <summary>Saves a PNG of the next frame drawn, just before it is shown.</summary>
    public void TakeScreenshot(string path) => _pendingScreenshot = Path.GetFullPath(path);

    public void Open()
    {
        if (_open)
        {
            return;
        }

        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (!DisplayProbe.CanOpenWindow(out var why))
        {
            throw new InvalidOperationException($"The window cannot open: {why}.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window did not open (no display?).");
        }

        _open = true;
        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        _backend = new RaylibRenderBackend();
        _audio = AudioBackends.Create();
        Engine.Audio = _audio;
        SyncScreenSize();
    }

    /// <summary>Runs frames until the window closes, the game quits or the smoke frame count is reached.</summary>
    public int Loop()
    {
        Open();
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            frames++;
            var last = _options.SmokeFrames is int limit && frames >= limit;
            if (last && _options.ScreenshotPath is string shot)
            {
                _pendingScreenshot = shot;
            }

            RunFrame();
            if (last)
            {
                Log.Write($"Host: smoke run finished after {frames} frames");
                break;
            }
        }

        return 0;
    }

    public void Dispose()
    {
        if (!_open)
        {
            Engine.Release();
            return;
        }

        _open = false;
        (_input as IDisposable)?.Dispose();
        _backend?.Dispose();
        _backend = null;
        if (_audio is not null)
        {
            _audio.Dispose();
            Engine.Audio = new SilentAudioBackend();
            _audio = null;
        }

        Raylib.CloseWindow();
        Engine.Release();
    }

    private void RunFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (_appliedFps != Engine.TargetFrameRate)
        {
            _appliedFps = Engine.TargetFrameRate;
            Raylib.SetTargetFPS(_appliedFps);
        }

        SyncScreenSize();
        _events.Clear();
        _input.Poll(Engine.Time, Engine.ScreenHeight, _events);
        foreach (var e in _events)
        {
            Engine.EnqueuePointer(e);
        }

        // Smoke runs step a fixed 1/60 s so scripted input lands on the same frames every run.
        // Raylib reports no time for the first frame; treat it as one display frame.
        var dt = _options.SmokeFrames is not null ? 1f / 60f : Raylib.GetFrameTime();
        Engine.Frame(dt > 0f ? dt : 1f / Math.Max(1, Engine.TargetFrameRate));
        _audio?.Update(Engine.UnscaledDeltaTime);

        Raylib.BeginDrawing();
        _backend!.Present(DrawList);
        if (_pendingScreenshot is string path)
        {
            _pendingScreenshot = null;
            SaveScreen(path);
        }

        Raylib.EndDrawing();
    }

    private void SyncScreenSize()
    {
        // Without the high-DPI flag raylib draws and reports the mouse in these same units.
        Engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        Engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    private static void SaveScreen(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Log.Write(ok ? $"Host: screenshot saved to {path}" : $"Host: screenshot to {path} failed");
    }
}
