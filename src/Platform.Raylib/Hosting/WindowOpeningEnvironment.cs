using System.Runtime.InteropServices;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Two settings of the libraries under the window, made in the C library's environment (where
/// those libraries read it) only while the window is made, and only where the player has not set
/// them. Linux (glibc) only.
/// <list type="bullet">
/// <item>The X input method takes the compose table of the locale Xlib finds, and the window
/// library has it parsed twice while the window opens: for a UTF-8 locale some 5,700 lines,
/// about 35 ms. Xlib goes by LC_CTYPE in the environment while the C library's own locale is
/// still plain C (the game never sets it), and under C it takes the Latin-1 table (under 500
/// lines): dead keys and compose sequences still give every Latin-1 letter, and keys that type a
/// character directly type any character; only compose sequences for characters beyond Latin-1
/// are lost, and the game's font shows hardly any of those. A player with a compose file of
/// their own (XCOMPOSEFILE, ~/.XCompose) or LC_ALL set keeps the locale's table.</item>
/// <item>Mesa's software driver offers each of its framebuffer formats in every depth, stencil
/// and sample combination, and matching those against the X server's, then the window library
/// asking each of them for its attributes, grows with the square of their number. Its 10-bit
/// formats, which the window library never picks for the 8-bit colour it asks, are left out
/// (the driver's own allow_rgb10_configs option); only where the software driver is the one
/// that will draw.</item>
/// </list>
/// glibc's first setenv gives the process an environment array of its own and leaves the one it
/// started with in place, and unsetenv moves entries within it, so a library reading the
/// environment on another thread at that moment reads a valid array.
/// </summary>
internal static partial class WindowOpeningEnvironment
{
    private const int CharacterType = 0;

    /// <summary>Sets what is worth setting until disposed; null where nothing is.</summary>
    public static IDisposable? Apply(bool softwareGl)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var set = new List<(string Name, string? Before)>();
        try
        {
            var ctype = Environment.GetEnvironmentVariable("LC_CTYPE");
            if (PlainComposeTableWorthIt() && SetEnv("LC_CTYPE", "C", 1) == 0)
            {
                set.Add(("LC_CTYPE", ctype));
            }

            if (softwareGl && Environment.GetEnvironmentVariable("allow_rgb10_configs") is null && SetEnv("allow_rgb10_configs", "false", 1) == 0)
            {
                set.Add(("allow_rgb10_configs", null));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return set.Count == 0 ? null : new Restore(set);
    }

    private static bool PlainComposeTableWorthIt()
    {
        static string? Get(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : null;

        if (Get("LC_ALL") is not null || Get("XCOMPOSEFILE") is not null
            || (Get("HOME") is { } home && File.Exists(Path.Combine(home, ".XCompose"))))
        {
            return false;
        }

        // Xlib reads the environment only while the C library's character locale is C.
        if (Marshal.PtrToStringUTF8(SetLocale(CharacterType, null)) is not ("C" or "POSIX"))
        {
            return false;
        }

        var locale = Get("LC_CTYPE") ?? Get("LANG");
        return locale is not (null or "C" or "POSIX");
    }

    /// <summary>A variable as the C library's environment has it now (what the libraries read).</summary>
    internal static string? Get(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setlocale", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint SetLocale(int category, string? locale);

    private sealed class Restore(List<(string Name, string? Before)> set) : IDisposable
    {
        public void Dispose()
        {
            foreach (var (name, before) in set)
            {
                _ = before is null ? UnsetEnv(name) : SetEnv(name, before, 1);
            }
        }
    }
}
