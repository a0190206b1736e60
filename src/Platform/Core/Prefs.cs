namespace PocketPutt.Platform.Core;

/// <summary>Saved ints and bools by key, read with defaults; the running engine's store, and a
/// missing store reads as defaults.</summary>
public static class Prefs
{
    private static Storage.SaveStore? Store => Engine.CurrentOrNull?.Store;

    public static int GetInt(string key, int defaultValue = 0) => Store?.GetInt(key, defaultValue) ?? defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) => Store?.GetBool(key, defaultValue) ?? defaultValue;

    public static void SetInt(string key, int value) => Store?.SetInt(key, value);

    public static void SetBool(string key, bool value) => Store?.SetBool(key, value);

    public static bool HasKey(string key) => Store?.HasKey(key) ?? false;

    /// <summary>Saves every value in one transaction (all or none); false when nothing could be saved.</summary>
    public static bool SetAll(params ReadOnlySpan<Storage.SaveValue> values) => Store?.SetAll(values) ?? false;
}
