using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>A fact that needs a display; without one it is skipped, saying why.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) &&
            OperatingSystem.IsLinux())
        {
            Skip = "no display: set DISPLAY (CI runs Xvfb)";
        }
    }
}
