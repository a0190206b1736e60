using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The windowed tests' own X servers (Xvfb), so no game window ever opens on the desktop of
/// whoever runs the tests and nothing drives their real pointer or keys. One server is shared by
/// the tests that only run scripted launches; a test that moves the pointer or takes key focus
/// starts one of its own, so it may run beside the others.
/// </summary>
public static class PrivateDisplay
{
    /// <summary>Set to a display number to start probing there (.ci/run does); otherwise a number is picked from the process id.</summary>
    public const string FirstNumberVariable = "POCKETPUTT_TEST_DISPLAY";

    private static readonly Lazy<XServer> s_shared = new(Start);
    private static readonly object s_probe = new();
    private static int s_next = -1;

    /// <summary>Why no private server can start here, or null when one can.</summary>
    public static string? Unavailable { get; } = FindUnavailable();

    /// <summary>The display name (":N") of the server the scripted tests share, started on first use.</summary>
    public static string Shared => s_shared.Value.Display;

    /// <summary>Starts a server for one test alone; dispose it to stop it.</summary>
    public static XServer Start()
    {
        if (Unavailable is string why)
        {
            throw new InvalidOperationException(why);
        }

        // Numbers whose lock or socket exists belong to a running server; one that appears
        // between the look and the start makes the new server exit at once, and the next number is tried.
        lock (s_probe)
        {
            for (var tries = 0; tries < 200; tries++)
            {
                var n = NextNumber();
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    continue;
                }

                if (XServer.TryStart(n) is XServer server)
                {
                    return server;
                }
            }
        }

        throw new InvalidOperationException("no free display number for a private Xvfb in 200 tries");
    }

    private static int NextNumber()
    {
        if (s_next < 0)
        {
            var from = Environment.GetEnvironmentVariable(FirstNumberVariable);
            s_next = int.TryParse(from, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : 400 + (Environment.ProcessId % 400);
        }

        return s_next++;
    }

    private static string? FindUnavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "windowed tests run on a private Xvfb display, which needs Linux";
        }

        return WindowFactAttribute.FindTool("Xvfb") is null
            ? "Xvfb is not installed: windowed tests run on a private X server, never on your display (.ci/run installs it)"
            : null;
    }
}

/// <summary>A running Xvfb; stopped when disposed, or when the test process ends.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process _process;
    private readonly EventHandler _atExit;

    private XServer(Process process, string display)
    {
        _process = process;
        Display = display;
        _atExit = (_, _) => Stop(process);
        AppDomain.CurrentDomain.ProcessExit += _atExit;
    }

    /// <summary>The display name to put in DISPLAY, ":N".</summary>
    public string Display { get; }

    /// <summary>
    /// Starts Xvfb on display <paramref name="number"/> and waits until it listens: with -displayfd
    /// it prints the number once it is ready for clients. Null if it could not have that display.
    /// </summary>
    public static XServer? TryStart(int number)
    {
        var psi = new ProcessStartInfo(WindowFactAttribute.FindTool("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-displayfd", "1" })
        {
            psi.ArgumentList.Add(arg);
        }

        var process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();

        // Ready, or gone because the number was taken. A starved machine may take a while either way.
        var ready = process.StandardOutput.ReadLineAsync();
        if (ready.Wait(TimeSpan.FromSeconds(60)) && ready.Result?.Trim() == number.ToString(CultureInfo.InvariantCulture) && Accepts(number))
        {
            return new XServer(process, $":{number}");
        }

        Stop(process);
        return null;
    }

    // A game opens its window within milliseconds of starting, so the server must take a client
    // on its socket before a test hands the display out, not only have said it is ready.
    private static bool Accepts(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        for (var tries = 0; tries < 200; tries++)
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(path));
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        return false;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= _atExit;
        Stop(_process);
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        try
        {
            // Asked to stop, the server removes its socket and lock file; killed, it leaves them behind.
            if (!process.HasExited && (!AskToStop(process) || !process.WaitForExit(5000)))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static bool AskToStop(Process process)
    {
        if (WindowFactAttribute.FindTool("kill") is not string kill)
        {
            return false;
        }

        using var term = Process.Start(kill, ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
        return term.WaitForExit(5000) && term.ExitCode == 0;
    }
}
