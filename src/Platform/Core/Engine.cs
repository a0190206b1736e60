using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Platform.Core;

/// <summary>A source of pointer events, consumed once a frame by the interface event system.</summary>
public interface IPointerSink
{
    void Deliver(in PointerEvent e);
}

/// <summary>The physics seam: one step and the contact callbacks gathered during it.</summary>
public interface IPhysicsSystem
{
    void Step(float dt);

    void DispatchContacts();
}

/// <summary>Something the host draws each frame after the world (canvases, overlays).</summary>
public interface IFrameRenderer
{
    void Render();
}

/// <summary>
/// The one loop that drives the game, and the owner of all its runtime state: scenes, schedulers,
/// physics, the render pipeline and its lists, the saved-data store, audio, the assets folder and
/// the registry of long-lived objects. A host creates an engine, registers scenes, then calls
/// <see cref="Frame"/> with the elapsed time and the pointer events of that frame.
/// Frame order: input, fixed steps (FixedUpdate, physics, contact callbacks), dispatched
/// work from other threads, Start, Update,
/// timed calls, coroutines, tweens, LateUpdate, render, end-of-frame coroutines, scene load.
/// <para>
/// <see cref="Current"/> is only the entry point: a host makes its engine current (an
/// <see cref="AsyncLocal{T}"/>, per flow of control) before it runs a frame, so engines on other
/// threads never see it. A game object binds the current engine when it is made, and its
/// components use that engine from then on; static facades (<c>Instance</c>, <see cref="Time"/>)
/// read the current one and throw when there is none.
/// </para>
/// </summary>
public sealed class Engine
{
    /// <summary>The longest frame the game simulates; a stall never fires a flood of steps.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private static readonly AsyncLocal<Engine?> s_current = new();

    private readonly List<Component?> _registry = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<PointerEvent> _pointerQueue = [];
    private List<InputEvent> _inputQueue = [];
    private List<InputEvent> _inputDelivering = [];
    private Component?[] _snapshot = new Component?[64];
    private float _fixedAccumulator;
    private int _liveCount;

    private IAudioBackend? _audio;
    private RenderPipeline? _render;

    public Engine(int seed = 0)
    {
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        TimedCalls = new TimedCallScheduler();
        Tweens = new TweenRunner();
        Random = new GameRandomSource(seed);
    }

    /// <summary>What every use of the engine layer outside an engine is told.</summary>
    public const string NoEngineMessage =
        "no current engine: create objects inside a host's frame or an Engine scope (HeadlessHost / GameSession, or Engine.Enter())";

    public static Engine Current => s_current.Value ?? throw NoEngine("the current engine was asked for");

    public static Engine? CurrentOrNull => s_current.Value;

    /// <summary>The long-lived objects and per-engine lists, one of each type.</summary>
    public EngineRegistry Registry { get; } = new();

    /// <summary>The saved-data store; null until the host opens one (reads then give defaults).</summary>
    public SaveStore? Store { get; set; }

    /// <summary>Where sounds go; the silent backend until the host picks one.</summary>
    public IAudioBackend Audio
    {
        get => _audio ??= new SilentAudioBackend();
        set => _audio = value;
    }

    /// <summary>The assets folder; by default the one copied beside the executable.</summary>
    public string AssetsRoot { get; set; } = DefaultAssetsRoot;

    public static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The passes that draw this engine's frame: world, canvases, overlay.</summary>
    public RenderPipeline Render
    {
        get => _render ??= RenderPipeline.CreateDefault();
        set => _render = value;
    }

    public SceneManager Scenes { get; }

    public CoroutineRunner Coroutines { get; }

    public TimedCallScheduler TimedCalls { get; }

    public TweenRunner Tweens { get; }

    public GameRandomSource Random { get; }

    public IPhysicsSystem? Physics { get; set; }

    /// <summary>Work posted from other threads (network events), run each frame just before Update.</summary>
    public MainThreadDispatcher Dispatcher { get; } = new();

    public IPointerSink? PointerSink { get; set; }

    /// <summary>Gets the key and gamepad events, after the frame's pointer events.</summary>
    public IInputSink? InputSink { get; set; }

    /// <summary>Desktop keys, typed text and dropped files, after the key and gamepad events.</summary>
    public DeskInput Desk { get; } = new();

    /// <summary>Called once a frame between LateUpdate and the end-of-frame routines.</summary>
    public Action? RenderHook { get; set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public float Time { get; private set; }

    public float FixedTime { get; private set; }

    /// <summary>How far the current frame lies between the last and the next fixed step (0 to 1).</summary>
    public float FixedAlpha { get; private set; }

    /// <summary>Frames begun so far; inside a frame, that frame's number (the first is 1).</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public bool QuitRequested { get; set; }

    /// <summary>
    /// Whether the window fills the screen. The game sets it to ask; the windowed host follows it
    /// and writes back what the player did with F11. Headless it is only a flag.
    /// </summary>
    public bool FullScreen { get; set; }

    public int LiveComponentCount => _liveCount;

    /// <summary>Makes this engine the current one (the static facades read it).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(s_current.Value, this))
        {
            s_current.Value = this;
        }
    }

    /// <summary>
    /// Makes this engine current until the returned scope is disposed, then puts back whichever
    /// was current before (none, or another engine).
    /// </summary>
    public Scope Enter()
    {
        var previous = s_current.Value;
        MakeCurrentRaw(this);
        return new Scope(previous);
    }

    /// <summary>An error for a use of the engine layer with no engine, saying what was tried.</summary>
    internal static InvalidOperationException NoEngine(string what) => new($"{NoEngineMessage}; {what}.");

    private static void MakeCurrentRaw(Engine? engine)
    {
        if (!ReferenceEquals(s_current.Value, engine))
        {
            s_current.Value = engine;
        }
    }

    /// <summary>Forgets the current engine, if it is this one.</summary>
    public void Release()
    {
        if (ReferenceEquals(s_current.Value, this))
        {
            s_current.Value = null;
        }
    }

    public void EnqueuePointer(in PointerEvent e) => _pointerQueue.Add(e);

    public void EnqueueInput(in InputEvent e) => _inputQueue.Add(e);

    /// <summary>Runs one frame of <paramref name="elapsedSeconds"/>.</summary>
    public void Frame(float elapsedSeconds)
    {
        MakeCurrent();
        FrameCount++;
        var dt = Math.Clamp(elapsedSeconds, 0f, MaxFrameTime);
        UnscaledDeltaTime = dt;

        // 1. Input.
        if (_pointerQueue.Count > 0)
        {
            for (var i = 0; i < _pointerQueue.Count; i++)
            {
                PointerSink?.Deliver(_pointerQueue[i]);
            }

            _pointerQueue.Clear();
        }

        if (_inputQueue.Count > 0)
        {
            // A handler may queue more; those wait for the next frame.
            (_inputDelivering, _inputQueue) = (_inputQueue, _inputDelivering);
            for (var i = 0; i < _inputDelivering.Count; i++)
            {
                InputSink?.Deliver(_inputDelivering[i]);
            }

            _inputDelivering.Clear();
        }

        Desk.Deliver();

        // 2. Fixed steps.
        RunStarts();
        _fixedAccumulator += dt;
        var steps = 0;
        while (_fixedAccumulator >= FixedDeltaTime - 1e-6f && steps < 16)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
            InFixedStep = true;
            DeltaTime = FixedDeltaTime;
            ForEachLive(static c => c.FixedUpdate());
            Physics?.Step(FixedDeltaTime);
            Physics?.DispatchContacts();
            FixedTime += FixedDeltaTime;
            InFixedStep = false;
        }

        if (_fixedAccumulator < 0f)
        {
            _fixedAccumulator = 0f;
        }

        FixedAlpha = Math.Clamp(_fixedAccumulator / FixedDeltaTime, 0f, 1f);

        // 3. Frame callbacks.
        DeltaTime = dt;
        Time += dt;
        Dispatcher.RunPending(dt);
        RunStarts();
        ForEachLive(static c => c.Update());
        // Timed calls run before routines: a start-up call due at the same moment as a routine's
        // wait (the attempt's "GameStart" and the camera intro, both 0.1 s in) has then always
        // happened, so the routine sees the state it sets up.
        TimedCalls.Run(Time);
        Coroutines.RunFrameStep(Time, FrameCount);
        Tweens.Run(dt);
        ForEachLive(static c => c.LateUpdate());

        // 4. Render.
        RenderHook?.Invoke();

        // 5. End of frame.
        Coroutines.RunEndOfFrame();
        Scenes.ApplyPendingLoad();
        CompactRegistryIfSparse();
    }

    /// <summary>Restores the engine that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope(Engine? previous) : IDisposable
    {
        public void Dispose() => MakeCurrentRaw(previous);
    }

    internal void Register(Component c)
    {
        if (c.RegistryIndex >= 0)
        {
            return;
        }

        c.RegistryIndex = _registry.Count;
        _registry.Add(c);
        _liveCount++;
    }

    internal void Unregister(Component c)
    {
        if (c.RegistryIndex < 0)
        {
            return;
        }

        _registry[c.RegistryIndex] = null;
        c.RegistryIndex = -1;
        _liveCount--;
        _startQueue.Remove(c);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    private void RunStarts()
    {
        // Start may enable further components; loop until none are waiting.
        var guard = 0;
        while (_startQueue.Count > 0 && guard++ < 64)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                if (c.IsStarted || c.IsDestroyed)
                {
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Waits for its next enable, which queues it again.
                    continue;
                }

                c.IsStarted = true;
                c.Start();
            }
        }
    }

    private void ForEachLive(Action<Component> call)
    {
        var count = _registry.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Component?[Math.Max(count, _snapshot.Length * 2)];
        }

        _registry.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null;
            if (c is { IsStarted: true } && c.IsActiveAndEnabled)
            {
                call(c);
            }
        }
    }

    private void CompactRegistryIfSparse()
    {
        if (_registry.Count < 64 || _liveCount * 2 > _registry.Count)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _registry.Count; read++)
        {
            var c = _registry[read];
            if (c is null)
            {
                continue;
            }

            c.RegistryIndex = write;
            _registry[write++] = c;
        }

        _registry.RemoveRange(write, _registry.Count - write);
    }
}
