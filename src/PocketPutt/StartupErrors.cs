using System.Globalization;
using PocketPutt.Game.Boot;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;

namespace PocketPutt;

/// <summary>
/// The one way the game fails, at start or later: one line on the terminal, the whole exception in
/// a log file in the data folder, a window that says what failed and what to do, and exit code 1.
/// </summary>
internal static class StartupErrors
{
    public const string LogFileName = "error.log";

    public static int Report(Exception e, string dataFolder, bool started)
    {
        var failure = StartupFailure.Describe(e);
        var title = started ? "PocketPutt had to stop" : "PocketPutt could not start";
        var log = WriteLog(e, dataFolder, title);
        Console.Error.WriteLine(started ? failure.OneLine.Replace("could not start", "had to stop", StringComparison.Ordinal) : failure.OneLine);
        if (log is not null)
        {
            Console.Error.WriteLine($"Details: {log}");
        }

        var lines = new List<string> { failure.What };
        if (!string.IsNullOrEmpty(failure.Where))
        {
            lines.Add("Where: " + failure.Where);
        }

        lines.Add(failure.WhatToDo);
        if (log is not null)
        {
            lines.Add("Details: " + log);
        }

        ErrorScreen.Show(title, lines, SmokeFrames());
        return 1;
    }

    /// <summary>Shows a short message in a window as well as on the terminal (a second copy, say).</summary>
    public static void Tell(string message)
    {
        Console.Error.WriteLine(message);
        ErrorScreen.Show(message, [], SmokeFrames() ?? 90);
    }

    /// <summary>
    /// The whole error, in the data folder only (made anew, owner-only, never through a link); when
    /// the folder cannot take it, the terminal line is all there is.
    /// </summary>
    private static string? WriteLog(Exception e, string dataFolder, string title)
    {
        var text = $"{DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture)} {title}{Environment.NewLine}{e}{Environment.NewLine}";
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dataFolder);
            }
            else if (!Directory.Exists(dataFolder))
            {
                Directory.CreateDirectory(dataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            var path = Path.Combine(dataFolder, LogFileName);
            using (var stream = OwnerOnlyFile.CreateNew(path))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
            }

            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"(the details could not be written to {dataFolder}: {ex.Message})");
            return null;
        }
    }

    private static int? SmokeFrames() =>
        int.TryParse(Environment.GetEnvironmentVariable(WindowedHostOptions.SmokeFramesVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}
