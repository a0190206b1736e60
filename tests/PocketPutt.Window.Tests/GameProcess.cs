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

    /// <summary>How long a launch may run before it counts as hung: long, for a machine under load.</summary>
    public static readonly TimeSpan HungAfter = TimeSpan.FromMinutes(5);

    /// <summary>The game's entry assembly, written into the tests when they are built.</summary>
    public static string GamePath =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value
        ?? throw new InvalidOperationException("The game's path was not built into the tests.");

    /// <summary>
    /// A launch with both streams read, its saved data in <paramref name="dataDir"/>, its window on
    /// the X display <paramref name="display"/> (none when null; never the one the tests run under)
    /// and no scripted input inherited from the test run's own environment.
    /// </summary>
    public static ProcessStartInfo StartInfo(string dataDir, string? display)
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
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }

        return psi;
    }

    /// <summary>
    /// A scripted run: <paramref name="frames"/> fixed frames with the pointer script
    /// <paramref name="input"/>, a screenshot at the end, then the game closes by itself.
    /// </summary>
    public static (int Code, string Output) RunScripted(string dataDir, int frames, string screenshot, string input, IReadOnlyDictionary<string, string>? settings = null)
    {
        var psi = StartInfo(dataDir, PrivateDisplay.Shared);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = frames.ToString(CultureInfo.InvariantCulture);
        psi.Environment["POCKETPUTT_SCREENSHOT"] = screenshot;
        psi.Environment["POCKETPUTT_SMOKE_INPUT"] = input;
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
        {
            psi.Environment[key] = value;
        }

        return RunToEnd(psi);
    }

    /// <summary>
    /// Runs a launch until it closes by itself and returns its exit code and everything it printed.
    /// A scripted run counts fixed frames, so a slow machine only makes it take longer; the limit
    /// is for a game that hangs.
    /// </summary>
    public static (int Code, string Output) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HungAfter))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not close by itself within {HungAfter.TotalMinutes:0} minutes");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>
/// A running game on a private X server of its own, driven from outside through xdotool: its
/// printed lines are collected as they come, so a test can wait for a scene's first frame on
/// screen, or for game frames to pass (smoke runs log their frame count), before it sends the
/// next key or click. Waits are on the game's own progress; their time limits only end a test
/// whose game has hung.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private const string FramePrefix = "Host: frame ";

    private readonly XServer _server;
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly string _xdotool;
    private int _frame;
    private bool _closed;

    /// <summary>Starts the game of <paramref name="psi"/> (from <see cref="GameProcess.StartInfo"/>) on a new private display.</summary>
    public LiveGame(ProcessStartInfo psi, string xdotool)
    {
        _xdotool = xdotool;
        _server = PrivateDisplay.Start();
        psi.Environment["DISPLAY"] = _server.Display;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Everything printed so far, one line each, less the frame counts.</summary>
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

    /// <summary>The last frame count the game logged.</summary>
    public int Frame
    {
        get
        {
            lock (_lines)
            {
                return _frame;
            }
        }
    }

    /// <summary>Waits until the first frame of the scene <paramref name="scene"/> is on screen; false if the game ended first.</summary>
    public bool WaitForScene(string scene)
    {
        var marker = $"Host: first frame of \"{scene}\" presented";
        return WaitUntil(() => _lines.Exists(l => l.Contains(marker, StringComparison.Ordinal)));
    }

    /// <summary>Waits until a printed line after the first holding <paramref name="after"/> holds <paramref name="text"/>; false if the game ended first.</summary>
    public bool WaitForLineAfter(string after, string text)
    {
        return WaitUntil(() =>
        {
            var from = _lines.FindIndex(l => l.Contains(after, StringComparison.Ordinal));
            return from >= 0 && _lines.FindIndex(from, l => l.Contains(text, StringComparison.Ordinal)) >= 0;
        });
    }

    /// <summary>Waits until the game has run <paramref name="frames"/> more frames (of 1/60 s) than it had logged; false if it ended first.</summary>
    public bool WaitForFrames(int frames)
    {
        var until = Frame + frames;
        return WaitUntil(() => _frame >= until);
    }

    /// <summary>Runs xdotool against the game's window ("%1" in <paramref name="actions"/> is that window).</summary>
    public void Xdo(params string[] actions)
    {
        var pid = _process.Id.ToString(CultureInfo.InvariantCulture);
        var psi = new ProcessStartInfo(_xdotool, ["search", "--sync", "--all", "--pid", pid, "--name", "^PocketPutt$", .. actions]) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = _server.Display;
        using var xdotool = Process.Start(psi)!;
        Assert.True(xdotool.WaitForExit(GameProcess.HungAfter), "xdotool did not finish");
    }

    public bool WaitForExit() => _process.WaitForExit(GameProcess.HungAfter);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
        _server.Dispose();
    }

    private bool WaitUntil(Func<bool> reached)
    {
        var clock = Stopwatch.StartNew();
        lock (_lines)
        {
            while (!reached())
            {
                if ((_closed && _process.HasExited) || clock.Elapsed > GameProcess.HungAfter)
                {
                    return false;
                }

                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(200));
            }

            return true;
        }
    }

    private void Add(string? line)
    {
        lock (_lines)
        {
            if (line is null)
            {
                // One of the two streams closed: the game is ending.
                _closed = true;
            }
            else if (line.StartsWith(FramePrefix, StringComparison.Ordinal))
            {
                _frame = int.Parse(line.AsSpan(FramePrefix.Length), CultureInfo.InvariantCulture);
            }
            else
            {
                _lines.Add(line);
            }

            Monitor.PulseAll(_lines);
        }
    }
}
