/*
 * Times SetInt and GetInt on one key of a SaveStore opened in a uniquely named temporary folder.
 */
using BenchmarkDotNet.Attributes;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Bench;

/// <summary>One committed write to the saved-data store, as the game makes at every change.</summary>
[MemoryDiagnoser]
public class StorageBench
{
    private string _dir = "";
    private SaveStore? _store;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "pocketputt-bench-" + Guid.NewGuid().ToString("N"));
        _store = SaveStore.Open(_dir);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Dispose comes first because Windows can refuse to delete files still held open.
        _store?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The value rises with each call, so consecutive writes differ.
    /// </summary>
    [Benchmark]
    public void CommittedIntWrite() => _store!.SetInt("i_coin", _value++);

    [Benchmark]
    public int IntRead() => _store!.GetInt("i_coin");
}
