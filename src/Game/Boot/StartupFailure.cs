using System.Reflection;
using PocketPutt.Game.Data;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Game.Boot;

/// <summary>
/// Why the game could not start, in words for the person at the keyboard: what failed, where,
/// and what to do. The exception itself goes to the log file, not to the screen.
/// </summary>
public sealed record StartupFailure(string What, string Where, string WhatToDo)
{
    /// <summary>One line for the terminal.</summary>
    public string OneLine => string.IsNullOrEmpty(Where) ? $"PocketPutt could not start: {What}" : $"PocketPutt could not start: {What} ({Where})";

    /// <summary>Reads the cause out of whatever wrapped it on the way up (frame callbacks, reflection).</summary>
    public static Exception Cause(Exception e)
    {
        while (e is FrameCallbackException or TargetInvocationException or TypeInitializationException or AggregateException && e.InnerException is { } inner)
        {
            e = inner;
        }

        return e;
    }

    public static StartupFailure Describe(Exception exception)
    {
        var e = Cause(exception);
        return e switch
        {
            StageLoadException s => new($"the stage file {s.File} is broken: {s.Problem}", $"{s.File}, at {s.Place}",
                "Restore the game's assets folder from a fresh copy, or fix that file."),
            Platform.Networks.SettingException setting => new($"the setting {setting.Message.TrimEnd('.')}", setting.Variable,
                "Fix or unset that environment variable, then start the game again."),
            CatalogueException c => new($"the ball catalogue is broken: {c.Message}", c.Resource,
                "Restore the game's assets folder from a fresh copy."),
            UnauthorizedAccessException or IOException => new($"a file could not be read or written: {e.Message}", string.Empty,
                "Check that the disk has room and that the game's folders can be written, then start it again."),
            InvalidOperationException when e.Message.StartsWith("The window", StringComparison.Ordinal) => new(e.Message.TrimEnd('.'), string.Empty,
                "Start the game from a desktop session (or set DISPLAY to a running X server)."),
            DllNotFoundException => new($"a system library is missing: {e.Message}", string.Empty,
                "Install the graphics and sound libraries the game needs, then start it again."),
            _ => new($"{e.GetType().Name}: {e.Message}", string.Empty,
                "Start the game again; if this keeps happening, send the log file named below to the developers."),
        };
    }
}
