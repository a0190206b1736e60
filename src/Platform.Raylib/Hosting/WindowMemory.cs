using System.Numerics;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Remembers the window across runs in the saved data: its size and place while windowed, and
/// full screen. Each is written as it changes (a move or resize once it has stood still for a
/// moment), so a game that is killed keeps them too.
/// </summary>
public sealed class WindowMemory
{
    public const string WidthKey = "i_windowWidth";
    public const string HeightKey = "i_windowHeight";
    public const string XKey = "i_windowX";
    public const string YKey = "i_windowY";
    public const string FullScreenKey = "isFullScreen";

    /// <summary>A move or resize is written once the window has kept still this long.</summary>
    public const double SettleSeconds = 0.5;

    private readonly SaveStore? _store;
    private ScreenRect _saved;
    private ScreenRect _seen;
    private double _seenSince;
    private bool _savedFull;

    public WindowMemory(SaveStore? store, ScreenRect opened)
    {
        _store = store;
        _saved = Read(store) ?? default;
        _seen = opened;
        _savedFull = ReadFullScreen(store);
    }

    /// <summary>The saved windowed placement, or null when none was saved.</summary>
    public static ScreenRect? Read(SaveStore? store)
    {
        if (store is null)
        {
            return null;
        }

        var w = store.GetInt(WidthKey, 0);
        var h = store.GetInt(HeightKey, 0);
        return w > 0 && h > 0 ? new ScreenRect(store.GetInt(XKey, 0), store.GetInt(YKey, 0), w, h) : null;
    }

    public static bool ReadFullScreen(SaveStore? store) => store?.GetBool(FullScreenKey, false) ?? false;

    /// <summary>Called once a frame with what the window is now.</summary>
    public void Track(bool fullScreen, bool minimized, Vector2 position, int width, int height, double now)
    {
        if (fullScreen != _savedFull)
        {
            _savedFull = fullScreen;
            _store?.SetBool(FullScreenKey, fullScreen);
        }

        // Full screen and minimised are not places to come back to.
        if (fullScreen || minimized || width <= 0 || height <= 0)
        {
            _seenSince = now;
            return;
        }

        var current = new ScreenRect((int)position.X, (int)position.Y, width, height);
        if (current != _seen)
        {
            _seen = current;
            _seenSince = now;
            return;
        }

        if (current != _saved && now - _seenSince >= SettleSeconds)
        {
            _saved = current;
            _store?.SetInt(WidthKey, current.Width);
            _store?.SetInt(HeightKey, current.Height);
            _store?.SetInt(XKey, current.X);
            _store?.SetInt(YKey, current.Y);
        }
    }
}
