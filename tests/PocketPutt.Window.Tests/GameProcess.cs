using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>Starts the built game as a separate process, the way a player's launch does.</summary>
public static class GameProcess
{
    /// <summary>The published game binary to launch instead of the built game's assembly, if set.</summary>
    public const string GameBinaryVariable = "POCKETPUTT_GAME_BINARY";

    /// <summary>The game's entry assembly, written into the tests when they are built.</summary>
    public static string GamePath =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value
        ?? throw new InvalidOperationException("The game's path was not built into the tests.");

    /// <summary>
    /// A launch with both streams read, its saved data in <paramref name="dataDir"/> and no scripted
    /// input inherited from the test run's own environment.
    /// </summary>
    public static ProcessStartInfo StartInfo(string dataDir)
    {
        // A packaged game (the published native binary) is tested in place of the built one when named.
        var binary = Environment.GetEnvironmentVariable(GameBinaryVariable);
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(binary) ? "dotnet" : Path.GetFullPath(binary), string.IsNullOrEmpty(binary) ? [GamePath] : [])
        {
            WorkingDirectory = Path.GetDirectoryName(string.IsNullOrEmpty(binary) ? GamePath : Path.GetFullPath(binary))!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["POCKETPUTT_DATA_DIR"] = dataDir;
        psi.Environment.Remove("POCKETPUTT_SMOKE_INPUT");
        return psi;
    }

    /// <summary>
    /// A scripted run: <paramref name="frames"/> fixed frames with the pointer script
    /// <paramref name="input"/>, a screenshot at the end, then the game closes by itself.
    /// </summary>
    public static (int Code, string Output) RunScripted(string dataDir, int frames, string screenshot, string input, TimeSpan limit, IReadOnlyDictionary<string, string>? settings = null)
    {
        var psi = StartInfo(dataDir);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = frames.ToString(CultureInfo.InvariantCulture);
        psi.Environment["POCKETPUTT_SCREENSHOT"] = screenshot;
        psi.Environment["POCKETPUTT_SMOKE_INPUT"] = input;
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
        {
            psi.Environment[key] = value;
        }

        return RunToEnd(psi, limit);
    }

    /// <summary>Runs a launch until it closes by itself and returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) RunToEnd(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not close by itself within {limit.TotalSeconds:0} s");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>
/// A running game driven from outside through xdotool: its printed lines are collected as they
/// come, so a test can wait for a scene to load before it sends the next key or click.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly string _xdotool;

    public LiveGame(ProcessStartInfo psi, string xdotool)
    {
        _xdotool = xdotool;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Everything printed so far, one line each.</summary>
    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join('\n', _lines);
            }
        }
    }

    /// <summary>Waits until the game has logged loading the scene <paramref name="scene"/>.</summary>
    public bool WaitForScene(string scene, TimeSpan limit)
    {
        var marker = $"Scene: loaded \"{scene}\"";
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            lock (_lines)
            {
                if (_lines.Exists(l => l.Contains(marker, StringComparison.Ordinal)))
                {
                    return true;
                }

                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(100));
            }
        }

        return false;
    }

    /// <summary>Runs xdotool against the game's window ("%1" in <paramref name="actions"/> is that window).</summary>
    public void Xdo(params string[] actions)
    {
        var pid = _process.Id.ToString(CultureInfo.InvariantCulture);
        using var xdotool = Process.Start(_xdotool, ["search", "--sync", "--all", "--pid", pid, "--name", "^PocketPutt$", .. actions])!;
        xdotool.WaitForExit(10_000);
    }

    public bool WaitForExit(TimeSpan limit) => _process.WaitForExit(limit);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }
}
