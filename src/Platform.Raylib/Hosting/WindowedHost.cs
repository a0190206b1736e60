using System.Globalization;
using System.Runtime.InteropServices;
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
    public const string SmokeKeysVariable = "POCKETPUTT_SMOKE_KEYS";
    public const string MsaaVariable = "POCKETPUTT_MSAA";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Opens at exactly <see cref="Width"/> x <see cref="Height"/>, ignoring the screen and the saved placement (tests, tools).</summary>
    public bool FixedSize { get; init; }

    public string Title { get; init; } = "PocketPutt";

    /// <summary>
    /// 4x multisampling: on or off, or null to decide at start from the GL renderer (on for a
    /// GPU, off for a software renderer, where it costs a third of the frame for a little polish).
    /// </summary>
    public bool? Msaa { get; init; }

    public bool VSync { get; init; } = true;

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Close after this many frames (smoke runs); null runs until the window closes.</summary>
    public int? SmokeFrames { get; init; }

    /// <summary>Where to save a PNG of the last frame before closing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Pointer events come from here; null means the mouse.</summary>
    public IPointerInputSource? Input { get; init; }

    /// <summary>Scripted key presses on top of the real keyboard; null for none.</summary>
    public ScriptedKeys? Keys { get; init; }

    /// <summary>
    /// Defaults plus the smoke-run variables: POCKETPUTT_SMOKE_FRAMES, POCKETPUTT_SCREENSHOT and
    /// POCKETPUTT_SMOKE_INPUT (a pointer script, see <see cref="ScriptedPointerSource.Parse"/>),
    /// POCKETPUTT_SMOKE_KEYS (a key script, see <see cref="ScriptedKeys.Parse"/>),
    /// and POCKETPUTT_MSAA (1 or 0) to force antialiasing on or off.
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

        bool? msaa = Environment.GetEnvironmentVariable(MsaaVariable)?.Trim() switch
        {
            null or "" => null,
            "1" => true,
            "0" => false,
            var other => throw new FormatException($"{MsaaVariable}='{other}' should be 1 or 0."),
        };

        var shot = Environment.GetEnvironmentVariable(ScreenshotVariable);
        var script = Environment.GetEnvironmentVariable(SmokeInputVariable);
        var keys = Environment.GetEnvironmentVariable(SmokeKeysVariable);
        return new WindowedHostOptions
        {
            SmokeFrames = frames,
            Msaa = msaa,
            ScreenshotPath = string.IsNullOrWhiteSpace(shot) ? null : Path.GetFullPath(shot),
            Input = string.IsNullOrWhiteSpace(script) ? null : ScriptedPointerSource.Parse(script),
            Keys = string.IsNullOrWhiteSpace(keys) ? null : ScriptedKeys.Parse(keys),
        };
    }
}

/// <summary>
/// Runs the engine in a raylib window: one engine frame per display frame, mouse (or a script)
/// as pointer -1, keyboard and gamepad as <see cref="InputEvent"/>s, the render pipeline drawn through <see cref="RaylibRenderBackend"/>, audio
/// through <see cref="AudioBackends"/>. F11 and <see cref="Engine.FullScreen"/> toggle full screen;
/// the window opens at the largest 9:16 size the screen takes, or as the player left it. A frame whose drawing matches
/// what is already on screen is not drawn again: the window keeps its picture and the loop
/// sleeps to the next frame, still reading input.
/// </summary>
public sealed class WindowedHost : IDisposable
{
    /// <summary>
    /// How long a kept picture may stand before it is drawn again anyway. Without a compositor a
    /// window that was covered can lose its contents, and raylib does not say when.
    /// </summary>
    public const double RefreshSeconds = 1.0;

    /// <summary>A smoke run logs "Host: frame N" every this many frames.</summary>
    public const int FrameSignalEvery = 6;

    // Frames a new scene's screen must keep still before the tidy: a short pause inside an
    // animation (the title's last moments, just before Home is built) is not the place for it.
    private const int TidyAfterStillFrames = 6;

    private readonly WindowedHostOptions _options;
    private readonly IPointerInputSource _input;
    private readonly List<PointerEvent> _events = [];
    private readonly KeyboardGamepadSource _keys = new();
    private readonly List<DeskEvent> _desk = [];
    private readonly List<InputEvent> _inputs = [];
    private readonly ShownFrame _shown = new();
    private RaylibRenderBackend? _backend;
    private FontAtlasJob? _font;
    private SmallRenderBatch? _batch;
    private IAudioBackend? _audio;
    private Task<IAudioBackend>? _audioOpening;
    private string? _pendingScreenshot;
    private int _appliedFps = -1;
    private bool _open;
    private bool _placed;
    private bool _fullScreen;
    private WindowMemory? _memory;
    private double _lastFrameAt = -1;
    private double _lastDrawnAt;
    private bool _wasFocused;
    private bool _wasMinimized;
    private int _stalledFrames;
    private string? _firstFrameOf;

    // The scene the draw list was collected from: a load applied at the end of a frame shows from the next.
    private string? _drawnScene;
    private string? _tidyAfter;
    private int _stillFrames;
    private int _releasesTidied;

    public WindowedHost(WindowedHostOptions? options = null)
    {
        _options = options ?? new WindowedHostOptions();
        _input = _options.Input ?? new MousePointerSource();
        Engine = new Engine(_options.Seed);
        Engine.MakeCurrent();
        Engine.Scenes.LogLoads = Log.Write;
        Engine.RenderHook = () =>
        {
            Pipeline.Collect(DrawList);
            _drawnScene = Engine.Scenes.ActiveScene.Name;
        };
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public Engine Engine { get; }

    public RenderPipeline Pipeline => Engine.Render;

    /// <summary>The frame's drawing, as the pipeline collected it.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>What the window shows now, and how many frames were drawn or kept.</summary>
    public ShownFrame Shown => _shown;

    /// <summary>The GL renderer the window got, once open (null if it could not be read).</summary>
    public string? Renderer { get; private set; }

    /// <summary>Whether the window draws with 4x multisampling, once open.</summary>
    public bool MsaaOn { get; private set; }

    /// <summary>Opens a window, lets <paramref name="setup"/> build the first scene, runs until closed; returns the exit code.</summary>
    public static int Run(Action<Engine> setup, WindowedHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        using var host = new WindowedHost(options ?? WindowedHostOptions.FromEnvironment());
        host.Open();
        host.PlaceAndShow();
        host.MakeBackend();
        host.TakeAudio();
        setup(host.Engine);
        return host.Loop();
    }

    /// <summary>
    /// Opens a window, lets <paramref name="beforeShow"/> give the engine its saved data (the
    /// window goes where the player left it), shows the window, then lets
    /// <paramref name="afterShow"/> build the first scene; runs until closed and returns the exit code.
    /// Whatever can wait for the window belongs in <paramref name="afterShow"/>.
    /// </summary>
    public static int Run(Action<Engine> beforeShow, Action<Engine> afterShow, WindowedHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(beforeShow);
        ArgumentNullException.ThrowIfNull(afterShow);
        using var host = new WindowedHost(options ?? WindowedHostOptions.FromEnvironment());
        host.Open();
        beforeShow(host.Engine);
        host.PlaceAndShow();
        host.MakeBackend();
        host.TakeAudio();
        afterShow(host.Engine);
        return host.Loop();
    }

    /// <summary>
    /// Whether a GL renderer string names a software rasteriser (Mesa's llvmpipe, softpipe or
    /// swrast, Windows' GDI Generic, Apple's software renderer).
    /// </summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>Saves a PNG of the next frame drawn, just before it is shown.</summary>
    public void TakeScreenshot(string path) => _pendingScreenshot = Path.GetFullPath(path);

    public void Open()
    {
        if (_open)
        {
            return;
        }

        if (!DisplayProbe.CanOpenWindow(out var why))
        {
            throw new InvalidOperationException($"The window cannot open: {why}.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The font is drawn into its atlas on a worker while the window opens, and uploaded
        // once the window shows.
        _font = FontAtlasJob.Start();
        using (var preload = SoftwareGlPreload.Start())
        {
            OpenWindowForRenderer();
            preload?.Dispose();
            if (preload?.Outcome is { } outcome)
            {
                Log.Write($"Render: {outcome}");
            }
        }

        Log.Write($"Render: {Renderer ?? "unknown renderer"}, antialiasing {(MsaaOn ? "4x MSAA" : "off")}");
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        SyncScreenSize();
    }

    /// <summary>Runs frames until the window closes, the game quits or the smoke frame count is reached.</summary>
    public int Loop()
    {
        Open();
        PlaceAndShow();
        MakeBackend();
        TakeAudio();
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

            // A smoke run's clock, for a test driving the window from outside: it waits on game
            // frames, not on wall time, so a slow machine slows the test without failing it.
            if (_options.SmokeFrames is not null && frames % FrameSignalEvery == 0)
            {
                Log.Write($"Host: frame {frames}");
            }

            if (last)
            {
                Log.Write($"Host: smoke run finished after {frames} frames ({_shown.Drawn} drawn, {_shown.Kept} kept)");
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
        _font?.Dispose();
        _font = null;
        _batch?.Dispose();
        _batch = null;
        TakeAudio();
        if (_audio is not null)
        {
            _audio.Dispose();
            Engine.Audio = new SilentAudioBackend();
            _audio = null;
        }

        Raylib.CloseWindow();
        Engine.Release();
    }

    private void OpenWindowForRenderer()
    {
        if (_options.Msaa is bool forced)
        {
            OpenWindow(forced, hidden: true);
            Renderer = GlInfo.Renderer();
            return;
        }

        // Multisampling is fixed when the window is made, but the renderer is known only
        // after: look first with a hidden plain window, and make it again only for a GPU. It
        // stays hidden until it has its place.
        OpenWindow(msaa: false, hidden: true);
        Renderer = GlInfo.Renderer();
        if (Renderer is not null && !IsSoftwareRenderer(Renderer))
        {
            Raylib.CloseWindow();
            OpenWindow(msaa: true, hidden: true);
        }
    }

    /// <summary>
    /// Sizes and places the still hidden window, from the saved placement when there is one,
    /// and shows it. <see cref="Loop"/> does it if nobody has.
    /// </summary>
    public void PlaceAndShow()
    {
        if (!_open || _placed)
        {
            return;
        }

        _placed = true;
        // Each monitor question is a few round trips to the X server: every screen is asked once.
        var screens = new List<ScreenRect>();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var monitor = count > 1 ? Raylib.GetCurrentMonitor() : 0;
        var workArea = monitor < screens.Count ? screens[monitor] : default;

        var dpi = Raylib.GetWindowScaleDPI().X;
        var place = _options.FixedSize || workArea.Width <= 0 || workArea.Height <= 0
            ? new ScreenRect(workArea.X + ((workArea.Width - _options.Width) / 2), workArea.Y + ((workArea.Height - _options.Height) / 2), _options.Width, _options.Height)
            : WindowPlacement.Choose(workArea, screens, WindowMemory.Read(Engine.Store), dpi);
        var (minW, minH) = WindowPlacement.MinSize(dpi);
        Raylib.SetWindowMinSize(Math.Min(minW, place.Width), Math.Min(minH, place.Height));
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        GameIcon.ApplyToWindow();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        // The sound device opens (slowly, or fails slowly with no sound card) on a worker from
        // here. Not sooner: its two dozen libraries hold the loader's lock while they load, and
        // the window's own first calls into raylib (each looked up on first use) would wait on it.
        _audioOpening = Task.Run(AudioBackends.Create);
        Log.Write($"Window: {place.Width}x{place.Height} at ({place.X}, {place.Y}) on a {workArea.Width}x{workArea.Height} screen, DPI scale {dpi:0.##}");

        _memory = _options.FixedSize ? null : new WindowMemory(Engine.Store, place);
        if (!_options.FixedSize && WindowMemory.ReadFullScreen(Engine.Store))
        {
            Engine.FullScreen = true;
        }

        SyncScreenSize();
    }

    /// <summary>
    /// Uploads the font and makes the renderer. It waits for the window to show: the upload and
    /// its mipmaps are some milliseconds the player would otherwise wait on a window not yet there.
    /// </summary>
    private void MakeBackend()
    {
        if (!_open || _backend is not null || _font is not { } font)
        {
            return;
        }

        _font = null;
        _backend = new RaylibRenderBackend(font);
        _batch = SmallRenderBatch.Install();
    }

    /// <summary>The sound device once it has opened; the first scene's sounds are made after this.</summary>
    private void TakeAudio()
    {
        if (_audioOpening is not { } opening)
        {
            return;
        }

        _audioOpening = null;
        _audio = opening.GetAwaiter().GetResult();
        Engine.Audio = _audio;
    }

    private void OpenWindow(bool msaa, bool hidden)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        using (WindowOpeningEnvironment.Apply(softwareGl: SoftwareGlPreload.SoftwareCertain()))
        {
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window did not open (no display?).");
        }

        MsaaOn = msaa;
    }

    private void RunFrame()
    {
        var now = Raylib.GetTime();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Engine.FullScreen = !Engine.FullScreen;
        }

        FollowFullScreen();
        _memory?.Track(Engine.FullScreen, Raylib.IsWindowMinimized(), Raylib.GetWindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), now);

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

        _inputs.Clear();
        _desk.Clear();
        _keys.Poll(_inputs, _desk);
        _options.Keys?.Poll(Engine.Time, _inputs);
        foreach (var e in _inputs)
        {
            Engine.EnqueueInput(e);
        }

        if (Raylib.IsFileDropped())
        {
            _desk.Add(DeskEvent.Dropped(Raylib.GetDroppedFiles()));
        }

        foreach (var e in _desk)
        {
            Engine.Desk.Enqueue(e);
        }

        // Smoke runs step a fixed 1/60 s so scripted input lands on the same frames every run.
        // The first frame has no previous one; treat it as one display frame.
        var frameSeconds = 1.0 / Math.Max(1, Engine.TargetFrameRate);
        // A scene load is a stall: its build, and the upload of its images on the next draw,
        // would otherwise come out of the new scene's first moments (its fade would open part way).
        var stalled = _stalledFrames > 0;
        if (stalled)
        {
            _stalledFrames--;
        }

        var dt = _options.SmokeFrames is not null || _lastFrameAt < 0 || stalled ? frameSeconds : now - _lastFrameAt;
        _lastFrameAt = now;
        Engine.Frame(dt > 0 ? (float)dt : (float)frameSeconds);
        _audio?.Update(Engine.UnscaledDeltaTime);

        if (WindowMayHaveLostItsPicture(now))
        {
            _shown.Invalidate();
        }

        // Art let go (a closed screen's) is memory to give back once the screen keeps still.
        if (_releasesTidied != PixelImage.Releases)
        {
            _releasesTidied = PixelImage.Releases;
            _tidyAfter ??= "letting art go";
        }

        var changed = _shown.NeedsDrawing(DrawList, Engine.ScreenWidth, Engine.ScreenHeight);
        if (!changed && _pendingScreenshot is null)
        {
            if (_tidyAfter is not null && _firstFrameOf is null && ++_stillFrames >= TidyAfterStillFrames)
            {
                TidyMemory();
            }

            // The screen already shows this frame: no swap, just wait out the frame and read input.
            SleepUntil(now + frameSeconds);
            Raylib.PollInputEvents();
            return;
        }

        _lastDrawnAt = now;
        _stillFrames = 0;
        Raylib.BeginDrawing();
        _backend!.Present(DrawList);
        if (_pendingScreenshot is string path)
        {
            _pendingScreenshot = null;
            SaveScreen(path);
        }

        // Swaps, waits for the target frame rate and polls input.
        Raylib.EndDrawing();
        if (_firstFrameOf is string scene && scene == _drawnScene)
        {
            _firstFrameOf = null;
            Log.Write($"Host: first frame of \"{scene}\" presented {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after launch");
        }
    }

    /// <summary>Brings the window in line with <see cref="Engine.FullScreen"/>, whoever changed it.</summary>
    private void FollowFullScreen()
    {
        if (Engine.FullScreen == _fullScreen)
        {
            return;
        }

        _fullScreen = Engine.FullScreen;
        Raylib.ToggleBorderlessWindowed();
        Log.Write(_fullScreen ? "Window: full screen" : "Window: windowed");
    }

    private void OnSceneLoaded(Scene scene)
    {
        // The frame after the load and the one after its first draw.
        _stalledFrames = 2;
        _firstFrameOf = scene.Name;
        _tidyAfter = $"loading \"{scene.Name}\"";
    }

    /// <summary>
    /// A scene load leaves its building behind: parsed files, art drawn into images, the previous
    /// scene (and a closed screen its art). The frames after it allocate next to nothing, so no
    /// collection would ever come to reclaim that memory; collect and give it back once, when the
    /// screen has kept still for a few frames, where a pause of a few milliseconds shows nothing,
    /// with the C heap's free pages and the code pages the load ran through.
    /// </summary>
    private void TidyMemory()
    {
        var why = _tidyAfter;
        _tidyAfter = null;
        NativeHeap.Trim();

        // Always a full collection: what a load or a closed screen left behind is garbage
        // whether or not the heap looks bigger than the last tidy left it (the runtime's own
        // collections in between shrink it without giving memory back, and building Home again
        // allocates little while the stage just left is all garbage).
        var before = GC.GetTotalMemory(false);
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var kept = GC.GetTotalMemory(false);

        // The textures of the images just collected go now: a still screen draws no frame
        // that would come round to them.
        _backend?.ForgetDeadImages();
        Log.Write($"Host: after {why}, {before / 1048576.0:0.0} MiB of managed memory collected down to {kept / 1048576.0:0.0} MiB");

        // Last, so the collection does not bring back the code it runs.
        var pages = StartupPages.Release();
        if (pages > 0)
        {
            Log.Write($"Host: after {why}, {pages / 1048576.0:0.0} MiB of the game's code and read-only data unmapped");
        }
    }

    private bool WindowMayHaveLostItsPicture(double now)
    {
        var focused = Raylib.IsWindowFocused();
        var minimized = Raylib.IsWindowMinimized();
        var lost = focused != _wasFocused || minimized != _wasMinimized || now - _lastDrawnAt >= RefreshSeconds;
        _wasFocused = focused;
        _wasMinimized = minimized;
        return lost;
    }

    private static void SleepUntil(double time)
    {
        // Whole milliseconds, rounded down: waking a little early costs nothing, the next
        // frame measures the time that really passed.
        var ms = (int)((time - Raylib.GetTime()) * 1000.0);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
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

/// <summary>Reads the GL renderer's name from the current context (raylib does not hand it out).</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    public static string? Renderer()
    {
        var getString = FindGetString();
        if (getString == null)
        {
            return null;
        }

        var text = ((delegate* unmanaged<uint, byte*>)getString)(GlRenderer);
        return text == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)text);
    }

    private static void* FindGetString()
    {
        // raylib's own GL loader keeps the pointer it resolved; the system GL library is the fallback.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glGetString", out var slot)
            && *(void**)slot != null)
        {
            return *(void**)slot;
        }

        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var fn))
            {
                return (void*)fn;
            }
        }

        return null;
    }
}
