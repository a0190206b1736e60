using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Lets go of the game's own code and read-only data pages that nothing has used since start-up.
/// Starting the game runs once through most of the binary and the libraries beside it, and the
/// kernel keeps every page it faulted in (with its neighbours) mapped for good, though a screen
/// at rest runs a small part of it. Those pages are clean copies of the files: unmapping them
/// frees nothing the game needs, and a page used again maps back from the page cache at the cost
/// of a minor fault (or is read from the file again, where its cached copy was dropped). Only
/// mappings of files in the game's folder that are not writable and hold no private changes are
/// touched (relocated data, once written, is a private copy and stays).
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
        var files = new HashSet<string>(StringComparer.Ordinal);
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
                files.Add(mapping.Path);
            }
        }

        // The kernel keeps a file's pages in the page cache in large blocks (read ahead as the
        // game started) and maps a whole block on a fault, read-around or not: one page used
        // again would bring back its block. Dropping the cached pages nothing maps any longer
        // (another process's mapped ones stay) makes a page used again come back alone.
        foreach (var path in files)
        {
            DropCachedPages(path);
        }

        return released;
    }

    /// <summary>
    /// The mappings of <paramref name="smapsPath"/> (a /proc smaps listing) backed by files under
    /// <paramref name="folder"/>, not writable, with no private dirty or anonymous pages and
    /// something resident. Read in place, a few kilobytes at a time: the listing runs to a
    /// megabyte or more, and a still screen makes no garbage that would come to collect it.
    /// </summary>
    public static List<Mapping> CleanMappingsUnder(string smapsPath, string folder)
    {
        var reader = new SmapsReader(Encoding.UTF8.GetBytes(folder));
        using var file = new FileStream(smapsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            var filled = 0;
            while (true)
            {
                var read = file.Read(buffer, filled, buffer.Length - filled);
                filled += read;
                var start = 0;
                int end;
                while ((end = Array.IndexOf(buffer, (byte)'\n', start, filled - start)) >= 0)
                {
                    reader.Line(buffer.AsSpan(start, end - start));
                    start = end + 1;
                }

                if (read == 0)
                {
                    reader.Line(buffer.AsSpan(start, filled - start));
                    break;
                }

                // A line longer than the whole buffer is no line of a listing: drop it.
                filled -= start;
                if (filled == buffer.Length)
                {
                    filled = 0;
                }

                Array.Copy(buffer, start, buffer, 0, filled);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return reader.Finish();
    }

    private static void DropCachedPages(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            _ = FileAdvise(handle, 0, 0, DontNeed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file went away or cannot be read: its pages stay as they are.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "posix_fadvise")]
    private static partial int FileAdvise(Microsoft.Win32.SafeHandles.SafeFileHandle fd, long offset, long length, int advice);

    [LibraryImport("libc.so.6", EntryPoint = "madvise")]
    private static partial int Advise(nint start, nuint length, int advice);

    public sealed record Mapping(ulong Start, ulong End, string Path, long ResidentBytes);

    private sealed class SmapsReader(byte[] folder)
    {
        private readonly List<Mapping> _found = [];
        private Mapping? _current;
        private bool _clean;

        public void Line(ReadOnlySpan<byte> line)
        {
            if (line.IsEmpty)
            {
                return;
            }

            // "55d0c0a00000-55d0c0b00000 r-xp 00010000 fe:00 1234   /path/to/file"
            if (char.IsAsciiHexDigitLower((char)line[0]) || char.IsAsciiDigit((char)line[0]))
            {
                Keep();
                _current = Header(line);
                _clean = true;
                return;
            }

            if (_current is null)
            {
                return;
            }

            if (line.StartsWith("Rss:"u8))
            {
                _current = _current with { ResidentBytes = Kilobytes(line) * 1024 };
            }
            else if (line.StartsWith("Private_Dirty:"u8) || line.StartsWith("Anonymous:"u8))
            {
                _clean &= Kilobytes(line) == 0;
            }
        }

        public List<Mapping> Finish()
        {
            Keep();
            return _found;
        }

        private void Keep()
        {
            if (_current is { ResidentBytes: > 0 } && _clean)
            {
                _found.Add(_current);
            }

            _current = null;
        }

        private Mapping? Header(ReadOnlySpan<byte> line)
        {
            var dash = line.IndexOf((byte)'-');
            var space = line.IndexOf((byte)' ');
            var slash = line.IndexOf((byte)'/');
            if (dash <= 0 || space <= dash || line.Length < space + 5 || slash < 0 || line[space + 2] == (byte)'w'
                || !line[slash..].StartsWith(folder)
                || !ulong.TryParse(line[..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line[(dash + 1)..space], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                return null;
            }

            return new Mapping(start, end, Encoding.UTF8.GetString(line[slash..]), 0);
        }

        private static long Kilobytes(ReadOnlySpan<byte> line)
        {
            var digits = line[(line.IndexOf((byte)':') + 1)..].Trim((byte)' ');
            var unit = digits.IndexOf((byte)' ');
            return long.TryParse(unit < 0 ? digits : digits[..unit], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
        }
    }
}
