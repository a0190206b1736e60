using System.Runtime.InteropServices;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Lets go of the game's own code and read-only data pages that nothing has used since start-up.
/// Starting the game runs once through most of the binary and the libraries beside it, and the
/// kernel keeps every page it faulted in (with its neighbours) mapped for good, though a screen
/// at rest runs a small part of it. Those pages are clean copies of the files: unmapping them
/// frees nothing the game needs, and a page used again maps back from the page cache at the cost
/// of a minor fault. Only mappings of files in the game's folder that are not writable and hold
/// no private changes are touched (relocated data, once written, is a private copy and stays).
/// Linux only; elsewhere it does nothing.
/// </summary>
public static partial class StartupPages
{
    private const int Random = 1;
    private const int DontNeed = 4;

    /// <summary>Unmaps the clean pages of the game's own files; returns how many bytes were resident in them.</summary>
    public static long Release() => Release(AppContext.BaseDirectory);

    public static long Release(string folder)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(folder))
        {
            return 0;
        }

        var released = 0L;
        foreach (var mapping in CleanMappingsUnder("/proc/self/smaps", folder))
        {
            // Without read-around, a page used again maps back alone, not with its fifteen
            // neighbours: scattered through the binary, a screen's few pages would otherwise
            // bring most of it back.
            var length = (nuint)(mapping.End - mapping.Start);
            _ = Advise((nint)mapping.Start, length, Random);
            if (Advise((nint)mapping.Start, length, DontNeed) == 0)
            {
                released += mapping.ResidentBytes;
            }
        }

        return released;
    }

    /// <summary>
    /// The mappings of <paramref name="smapsPath"/> (a /proc smaps listing) backed by files under
    /// <paramref name="folder"/>, not writable, with no private dirty or anonymous pages and
    /// something resident.
    /// </summary>
    public static List<Mapping> CleanMappingsUnder(string smapsPath, string folder)
    {
        var found = new List<Mapping>();
        Mapping? current = null;
        var clean = false;
        foreach (var line in File.ReadLines(smapsPath))
        {
            if (IsHeader(line, out var mapping))
            {
                Keep(current, clean, found);
                current = mapping.Path.StartsWith(folder, StringComparison.Ordinal) && !mapping.Writable ? mapping : null;
                clean = true;
                continue;
            }

            if (current is null)
            {
                continue;
            }

            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                current = current with { ResidentBytes = Kilobytes(line) * 1024 };
            }
            else if (line.StartsWith("Private_Dirty:", StringComparison.Ordinal) || line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                clean &= Kilobytes(line) == 0;
            }
        }

        Keep(current, clean, found);
        return found;
    }

    private static void Keep(Mapping? mapping, bool clean, List<Mapping> found)
    {
        if (mapping is { ResidentBytes: > 0 } && clean)
        {
            found.Add(mapping);
        }
    }

    // "55d0c0a00000-55d0c0b00000 r-xp 00010000 fe:00 1234   /path/to/file"
    private static bool IsHeader(string line, out Mapping mapping)
    {
        mapping = null!;
        var dash = line.IndexOf('-', StringComparison.Ordinal);
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (dash <= 0 || space <= dash || line.Length < space + 5
            || !ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)
            || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end))
        {
            return false;
        }

        var writable = line[space + 2] == 'w';
        var slash = line.IndexOf('/', space);
        mapping = new Mapping(start, end, writable, slash < 0 ? string.Empty : line[slash..], 0);
        return true;
    }

    private static long Kilobytes(string line)
    {
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        var digits = line.AsSpan(colon + 1).Trim();
        var end = digits.IndexOf(' ');
        return long.TryParse(end < 0 ? digits : digits[..end], out var kb) ? kb : -1;
    }

    [LibraryImport("libc.so.6", EntryPoint = "madvise")]
    private static partial int Advise(nint start, nuint length, int advice);

    public sealed record Mapping(ulong Start, ulong End, bool Writable, string Path, long ResidentBytes);
}
