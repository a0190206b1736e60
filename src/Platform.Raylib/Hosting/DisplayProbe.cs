using System.Runtime.InteropServices;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Whether a window can open at all. Raylib does not stop when its window system fails to start
/// (it crashes a few calls later), so the hosts ask first and fail with a message instead.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Set once a connection of the game's own (the mouse's raw button reader) has reached the display.</summary>
    internal static bool Reached { get; set; }

    /// <summary>Switches Xlib's thread support on; call before opening any connection.</summary>
    internal static void InitThreads() => _ = XInitThreads();

    public static bool CanOpenWindow(out string why)
    {
        why = string.Empty;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "there is no display (DISPLAY is not set)";
            return false;
        }

        // The mouse's own connection reached this display already: a second one proves nothing more.
        if (Reached)
        {
            return true;
        }

        try
        {
            // Xlib wants its thread support switched on before any connection opens; the window
            // library switches it on too, and a connection made before that is a crash waiting.
            _ = XInitThreads();
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                why = $"the display {display} cannot be reached";
                return false;
            }

            _ = XCloseDisplay(handle);
            return true;
        }
        catch (DllNotFoundException)
        {
            why = "the X11 library (libX11) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
