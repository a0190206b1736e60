using BenchmarkDotNet.Attributes;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Bench;

/// <summary>
/// The home menu left alone, reached the way the game starts (consent, loading, home) on a fresh
/// save. A window would call <see cref="ShownFrame.NeedsDrawing"/> after each frame; on a still
/// menu it answers false, and the window then only polls input and sleeps. <see cref="IdleFrame"/>
/// is that window frame against a backend that counts what it is asked to draw, and
/// <see cref="DrawnFrame"/> the same frame drawn regardless, as the window did before it kept
/// still pictures. Cleanup fails if any measured idle frame drew anything.
/// </summary>
[MemoryDiagnoser]
public class IdleMenuBench
{
    private readonly ShownFrame _shown = new();
    private readonly CountingBackend _idle = new();
    private readonly CountingBackend _forced = new();
    private string _dir = "";
    private SaveStore? _store;
    private HeadlessHost? _host;
    private long _drawnBefore;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _dir = Path.Combine(Path.GetTempPath(), "pocketputt-bench-" + Guid.NewGuid().ToString("N"));
        _store = SaveStore.Open(_dir);
        _host = new HeadlessHost { CollectDrawList = true };
        _host.Engine.Store = _store;
        GameScenes.Register(_host.Engine);
        EditorScenes.Register(_host.Engine);
        _host.Engine.Scenes.LoadSceneNow(0);

        // Past the title animation and the fade, then until the menu has been still for a second.
        _host.RunSeconds(4f);
        var still = 0;
        for (var i = 0; i < 600 && still < 60; i++)
        {
            still = Frame() ? 0 : still + 1;
        }

        if (still < 60 || _host.Engine.Scenes.ActiveScene.Name != "Home")
        {
            throw new InvalidOperationException($"The menu never kept still (scene {_host.Engine.Scenes.ActiveScene.Name}).");
        }

        _drawnBefore = _shown.Drawn;
        _idle.Reset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var drawn = _shown.Drawn - _drawnBefore;
        Console.WriteLine($"// IdleMenuBench: {drawn} frames drawn, {_shown.Kept} kept, {_host!.DrawList.Count} commands a frame; the idle frames sent {_idle.Presents} pictures ({_idle.Commands} commands) to the backend, the drawn frames {_forced.Presents} ({_forced.Commands} commands)");
        _host.Dispose();
        _store?.Dispose();
        Directory.Delete(_dir, recursive: true);
        if (drawn != 0 || _idle.Presents != 0)
        {
            throw new InvalidOperationException($"{drawn} idle menu frames would have been drawn.");
        }
    }

    /// <summary>A whole idle frame: game logic, collecting the draw list, the decision to keep the picture, and drawing only if it says so.</summary>
    [Benchmark(Baseline = true)]
    public bool IdleFrame()
    {
        var draw = Frame();
        if (draw)
        {
            _idle.Present(_host!.DrawList);
        }

        return draw;
    }

    /// <summary>The same frame, its list walked by the backend without asking.</summary>
    [Benchmark]
    public long DrawnFrame()
    {
        _host!.Step();
        _forced.Present(_host.DrawList);
        return _forced.Presents;
    }

    /// <summary>The decision alone: comparing this frame's list with the one on screen.</summary>
    [Benchmark]
    public bool CompareOnly() => _shown.Matches(_host!.DrawList, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);

    private bool Frame()
    {
        _host!.Step();
        return _shown.NeedsDrawing(_host.DrawList, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);
    }

    /// <summary>Walks the list as a backend does, command by command, and counts.</summary>
    private sealed class CountingBackend : IRenderBackend
    {
        public long Presents { get; private set; }

        public long Commands { get; private set; }

        public void Reset() => (Presents, Commands) = (0, 0);

        public void Present(DrawList list)
        {
            Presents++;
            var items = list.Items;
            for (var i = 0; i < items.Length; i++)
            {
                if (items[i].Kind is DrawKind.Quad or DrawKind.Text)
                {
                    Commands++;
                }
            }
        }
    }
}
