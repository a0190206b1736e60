using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Platform.Core;

/// <summary>
/// The platform services a host sets up before the first scene: saved data, audio and the
/// assets folder. Tests set them to temporary folders and the silent audio backend.
/// </summary>
public static class PlatformServices
{
    private static IAudioBackend? _audio;

    /// <summary>The saved-data store; null until the host opens one.</summary>
    public static SaveStore? Store { get; set; }

    /// <summary>Where sounds go; the silent backend until the host picks one.</summary>
    public static IAudioBackend Audio
    {
        get => _audio ??= new SilentAudioBackend();
        set => _audio = value;
    }

    /// <summary>The assets folder copied beside the executable.</summary>
    public static string AssetsRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
}

/// <summary>Saved ints and bools by key, read with defaults; a missing store reads as defaults.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => PlatformServices.Store?.GetInt(key, defaultValue) ?? defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) => PlatformServices.Store?.GetBool(key, defaultValue) ?? defaultValue;

    public static void SetInt(string key, int value) => PlatformServices.Store?.SetInt(key, value);

    public static void SetBool(string key, bool value) => PlatformServices.Store?.SetBool(key, value);

    public static bool HasKey(string key) => PlatformServices.Store?.HasKey(key) ?? false;
}
