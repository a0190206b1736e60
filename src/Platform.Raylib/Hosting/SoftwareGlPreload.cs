using System.Runtime.InteropServices;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Loads Mesa's software GL driver (and LLVM under it, some 30 ms of relocation) on a worker
/// while the window library sets up the keyboard and the X input method, which need no library
/// loading: the two would otherwise run one after the other on the main thread. The dynamic
/// loader holds one lock while it loads, so the worker waits for the window library's own
/// loading to be over before it starts (the input method's compose table is open, or
/// libX11-xcb, among the last X libraries it loads, is mapped); had it started sooner, the
/// window library would only wait for it. Done only where the driver is certain to be the
/// software one (software GL asked for, or no GPU render node), so no machine maps a driver it
/// does not use. Linux only.
/// </summary>
internal sealed class SoftwareGlPreload : IDisposable
{
    // Where Mesa looks for its drivers when LIBGL_DRIVERS_PATH does not say.
    private static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri",
        "/usr/lib/aarch64-linux-gnu/dri",
        "/usr/lib64/dri",
        "/usr/lib/dri",
    ];

    private readonly string _driver;
    private readonly Thread _worker;
    private volatile bool _stop;
    private nint _vendor;
    private nint _loaded;

    private SoftwareGlPreload(string driver)
    {
        _driver = driver;
        _worker = new Thread(Run) { IsBackground = true, Name = "GL driver preload" };
        _worker.Start();
    }

    /// <summary>What the worker did, for the start-up log; null while it runs.</summary>
    public string? Outcome { get; private set; }

    /// <summary>Starts watching for the moment to load the driver; null where it is not worth it.</summary>
    public static SoftwareGlPreload? Start()
    {
        if (!SoftwareCertain() || FindDriver() is not { } driver)
        {
            return null;
        }

        return new SoftwareGlPreload(driver);
    }

    /// <summary>
    /// The window is open: whatever the worker has not begun is no longer worth it, and what it
    /// loaded is the window library's now. The worker's own hold on it goes, so the driver
    /// unloads with the window library as it did before; kept loaded past the window's close, it
    /// would face a second window (the error screen's) with the first one's state.
    /// </summary>
    public void Dispose()
    {
        _stop = true;
        _worker.Join();
        if (_loaded != 0)
        {
            NativeLibrary.Free(_loaded);
            _loaded = 0;
        }

        if (_vendor != 0)
        {
            NativeLibrary.Free(_vendor);
            _vendor = 0;
        }
    }

    /// <summary>Whether Mesa's software driver is the one that will draw: asked for, or no GPU to draw with.</summary>
    public static bool SoftwareCertain()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        // Without a render node there is no GPU driver to pick: Mesa falls back to software.
        return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
    }

    private static string? FindDriver()
    {
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } given
            ? given.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : DriverFolders;
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private void Run()
    {
        while (!_stop)
        {
            if (ComposeTableOpen() || WindowLibraryLoaded())
            {
                // Two more of its loads follow libX11-xcb within a few round trips to the X
                // server (libXrender and libXext, both mapped already, so they only take the lock):
                // let them pass, or the window library waits out the whole driver on them.
                Thread.Sleep(2);

                // The GLX vendor library first, as the window library loads it, then the driver.
                var started = DateTime.UtcNow;
                var loaded = NativeLibrary.TryLoad("libGLX_mesa.so.0", out _vendor) & NativeLibrary.TryLoad(_driver, out _loaded);
                Outcome = loaded
                    ? $"software GL driver loaded ahead in {(DateTime.UtcNow - started).TotalMilliseconds:0} ms"
                    : "software GL driver could not be loaded ahead";
                return;
            }

            Thread.Sleep(1);
        }

        Outcome = "the window opened before the software GL driver could be loaded ahead";
    }

    private static bool WindowLibraryLoaded()
    {
        try
        {
            // Read in place, a page at a time: the listing runs to a few dozen kilobytes.
            using var maps = new FileStream("/proc/self/maps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            Span<byte> buffer = stackalloc byte[4096];
            var kept = 0;
            int read;
            while ((read = maps.Read(buffer[kept..])) > 0)
            {
                var filled = kept + read;
                if (buffer[..filled].IndexOf("/libX11-xcb.so"u8) >= 0)
                {
                    return true;
                }

                // A name may straddle two reads: keep the tail.
                kept = Math.Min(filled, 32);
                buffer[(filled - kept)..filled].CopyTo(buffer);
            }
        }
        catch (IOException)
        {
        }

        return false;
    }

    private static bool ComposeTableOpen()
    {
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.EndsWith("/Compose", StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        catch (IOException)
        {
            // An fd closed while it was being read: look again next time.
        }
        catch (UnauthorizedAccessException)
        {
        }

        return false;
    }
}
