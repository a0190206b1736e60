using System.Buffers.Binary;
using System.Text;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Game.Tests;

/// <summary>
/// A headless engine with its own empty save store, silent audio and the built assets folder.
/// Every test makes one and disposes it. The engine holds the store, the audio, the assets root
/// and the game's singletons, so tests running side by side never share any of them.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        Log.EchoToConsole = false;

        TempDirectory = Path.Combine(Path.GetTempPath(), "pocketputt-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempDirectory);
        StoreDirectory = Path.Combine(TempDirectory, "save");

        Host = new HeadlessHost(seed);
        Audio = new SilentAudioBackend();
        Engine.Store = SaveStore.Open(StoreDirectory);
        Engine.Audio = Audio;
        Engine.AssetsRoot = ShippedAssetsRoot;
    }

    /// <summary>The assets folder copied beside the test binaries.</summary>
    public static string ShippedAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public SilentAudioBackend Audio { get; }

    public string TempDirectory { get; }

    public string StoreDirectory { get; }

    public SaveStore Store => Engine.Store ?? throw new InvalidOperationException("The store is closed.");

    /// <summary>Closes and reopens the save store, as quitting and starting the game would.</summary>
    public void ReopenStore()
    {
        Engine.Store?.Dispose();
        Engine.Store = SaveStore.Open(StoreDirectory);
    }

    /// <summary>Points the assets root at an empty scratch folder; returns its Resources folder.</summary>
    public string UseScratchAssets()
    {
        var root = Path.Combine(TempDirectory, "assets");
        var resources = Path.Combine(root, "Resources");
        Directory.CreateDirectory(resources);
        Engine.AssetsRoot = root;
        return resources;
    }

    /// <summary>Writes a file under the current assets root's Resources folder.</summary>
    public string WriteResource(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Engine.AssetsRoot, "Resources", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string WriteResource(string relativePath, string text) => WriteResource(relativePath, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a component (fields already set) to a new active object, so it wakes at once.</summary>
    public static T Spawn<T>(T component, string? name = null)
        where T : Component => new GameObject(name ?? typeof(T).Name).AddComponent(component);

    /// <summary>A stage registry of <paramref name="count"/> empty stages.</summary>
    public static StagePrefabManager SpawnStages(int count) => Spawn(new StagePrefabManager
    {
        stagePrefab = [.. Enumerable.Range(0, count).Select(i => new Template($"Stage{i}", _ => { }))],
    });

    /// <summary>A mono 16-bit WAV of silence, <paramref name="frames"/> samples at 8 kHz.</summary>
    public static byte[] TinyWav(int frames = 80)
    {
        const int rate = 8000;
        var data = frames * 2;
        var bytes = new byte[44 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        return bytes;
    }

    public void Dispose()
    {
        var store = Engine.Store;
        Host.Dispose();
        store?.Dispose();
        Audio.Dispose();
        try
        {
            Directory.Delete(TempDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; a failing cleanup must not fail the test.
        }
    }
}
