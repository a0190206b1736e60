using System.Runtime.InteropServices;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// The C library's heap, which raylib, the GL driver and SQLite allocate from. Each thread that
/// allocates while another holds the heap gets an arena of its own, and the few start-up workers
/// (font, saved data, sound) each leave one holding half a megabyte for the rest of the run; the
/// game allocates little natively after start-up, so one arena serves it. Blocks from 128 KiB up
/// (the GL driver's buffers while it compiles, images on their way to textures) are mapped on
/// their own and given back when freed, where by default the heap learns to keep ever larger
/// ones and is left holed. Linux (glibc) only; elsewhere these do nothing.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>One arena for every thread, large blocks mapped apart; call first thing, before any worker starts.</summary>
    public static void Configure()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = SetOption(ArenaMax, 1);
            _ = SetOption(MmapThreshold, 128 * 1024);
        }
    }

    /// <summary>Gives the heap's free pages back to the system (after a screen's loading has freed its buffers).</summary>
    public static void Trim()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = TrimHeap(0);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int TrimHeap(nuint pad);
}
