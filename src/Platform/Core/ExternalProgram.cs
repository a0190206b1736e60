using System.ComponentModel;
using System.Diagnostics;

namespace PocketPutt.Platform.Core;

/// <summary>
/// Runs helper programs of the system (fontconfig, the desktop's link opener) by absolute path,
/// found on PATH. Entries that are empty, "." or relative are skipped, since they all mean the
/// current folder, and a program planted there must never run in the game's name. Every run has
/// a time-out after which the program is killed, so a hung helper cannot hang the game.
/// </summary>
public static class ExternalProgram
{
    /// <summary>The absolute path of executable <paramref name="name"/> on PATH, or null.</summary>
    public static string? Find(string name) => Find(name, Environment.GetEnvironmentVariable("PATH"));

    /// <summary>The absolute path of executable <paramref name="name"/> in the absolute entries of <paramref name="searchPath"/>, or null.</summary>
    public static string? Find(string name, string? searchPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0 || string.IsNullOrEmpty(searchPath))
        {
            return null;
        }

        foreach (var entry in searchPath.Split(Path.PathSeparator))
        {
            if (entry.Length == 0 || !Path.IsPathFullyQualified(entry))
            {
                continue;
            }

            var candidate = Path.Combine(entry, name);
            if (IsExecutableFile(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs <paramref name="name"/> with <paramref name="arguments"/> and returns what it wrote to
    /// standard output, or null when it is not installed, fails to start, or outlives
    /// <paramref name="timeout"/> (it is then killed).
    /// </summary>
    public static string? ReadOutput(string name, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var path = Find(name);
        if (path is null)
        {
            return null;
        }

        var info = new ProcessStartInfo(path, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Write($"{name}: could not start {path}: {e.Message}");
            return null;
        }

        if (process is null)
        {
            return null;
        }

        using (process)
        {
            process.StandardInput.Close();

            // Both pipes drain on their own, so a chatty program cannot block on a full pipe, and
            // the wait for its output is bounded like the wait for its exit.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var deadline = Stopwatch.StartNew();
            if (!output.Wait(timeout) || !process.WaitForExit(Remaining(timeout, deadline)))
            {
                Kill(process, name);
                return null;
            }

            return output.Result;
        }
    }

    /// <summary>
    /// Starts <paramref name="name"/> without waiting for it; it is killed if it is still running
    /// after <paramref name="timeout"/>. False when it is not installed or fails to start.
    /// </summary>
    public static bool Start(ProcessStartInfo info, TimeSpan timeout)
    {
        var name = info.FileName;
        var path = Find(name);
        if (path is null)
        {
            Log.Write($"{name}: not found on the system path");
            return false;
        }

        info.FileName = path;
        info.UseShellExecute = false;
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Write($"{name}: could not start {path}: {e.Message}");
            return false;
        }

        if (process is null)
        {
            return false;
        }

        _ = Task.Run(async () =>
        {
            using (process)
            {
                using var wait = new CancellationTokenSource(timeout);
                try
                {
                    await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    Kill(process, name);
                }
            }
        });
        return true;
    }

    private static TimeSpan Remaining(TimeSpan timeout, Stopwatch elapsed)
    {
        var left = timeout - elapsed.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private static void Kill(Process process, string name)
    {
        try
        {
            process.Kill(entireProcessTree: true);
            Log.Write($"{name}: did not finish in time; stopped it");
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended by itself in the meantime.
        }
    }

    private static bool IsExecutableFile(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }
}
