using BenchmarkDotNet.Attributes;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Bench;

/// <summary>
/// The home menu left alone, reached the way the game starts (consent, loading, home) on a fresh
/// save. A window would call <see cref="ShownFrame.NeedsDrawing"/> after each frame; on a still
/// menu it answers false, and the window then only polls input and sleeps. Setup fails if any
/// measured frame would have been drawn.
/// </summary>
[MemoryDiagnoser]
public class IdleMenuBench
{
    private readonly ShownFrame _shown = new();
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var drawn = _shown.Drawn - _drawnBefore;
        Console.WriteLine($"// IdleMenuBench: {drawn} frames drawn, {_shown.Kept} kept, {_host!.DrawList.Count} commands a frame");
        _host.Dispose();
        _store?.Dispose();
        Directory.Delete(_dir, recursive: true);
        if (drawn != 0)
        {
            throw new InvalidOperationException($"{drawn} idle menu frames would have been drawn.");
        }
    }

    /// <summary>A whole idle frame: game logic, collecting the draw list, and the decision to keep the picture.</summary>
    [Benchmark]
    public bool IdleFrame() => Frame();

    /// <summary>The decision alone: comparing this frame's list with the one on screen.</summary>
    [Benchmark]
    public bool CompareOnly() => _shown.Matches(_host!.DrawList, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);

    private bool Frame()
    {
        _host!.Step();
        return _shown.NeedsDrawing(_host.DrawList, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);
    }
}
