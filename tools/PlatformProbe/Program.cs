// PlatformProbe: a second process for engine tests that need one of their own.
//
//   dotnet PlatformProbe.dll lock <folder>
//     Tries the data-folder lock and prints "locked" or "busy". With the lock it holds it until its
//     standard input closes (or a few minutes pass), so the test can try the lock, or kill it.
//
//   dotnet PlatformProbe.dll run <name> <timeout-ms> [argument ...]
//     Runs helper program <name> the way the game does (absolute path from PATH, with a time-out)
//     in this process's own current folder, and prints "output: <text>" or "nothing".
using System.ComponentModel;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Storage;
using PocketPutt.Tools;
using Spectre.Console.Cli;

var command = CommandLine.Read(args, "PlatformProbe", c =>
{
    c.AddCommand<CommandLine.Capture<LockSettings>>("lock").WithDescription("Tries the data-folder lock and holds it until standard input closes.");
    c.AddCommand<CommandLine.Capture<RunSettings>>("run").WithDescription("Runs a helper program the way the game does and prints its output.");
}, out var exitCode);

switch (command)
{
    case LockSettings { Folder: var folder }:
        if (!DataFolderLock.TryAcquire(folder, out var held))
        {
            Console.Out.WriteLine("busy");
            return 0;
        }

        using (held)
        {
            Console.Out.WriteLine(held is null ? "unlocked" : "locked");
            Console.Out.Flush();
            var wait = Task.Run(() => Console.In.ReadToEnd());
            wait.Wait(TimeSpan.FromMinutes(3));
        }

        return 0;

    case RunSettings run:
        var output = ExternalProgram.ReadOutput(run.Name, run.Arguments, TimeSpan.FromMilliseconds(run.TimeoutMs));
        Console.Out.WriteLine(output is null ? "nothing" : "output: " + output.Trim());
        return 0;

    default:
        return exitCode;
}

internal sealed class LockSettings : CommandSettings
{
    [CommandArgument(0, "<folder>")]
    [Description("The data folder to lock.")]
    public string Folder { get; set; } = "";
}

internal sealed class RunSettings : CommandSettings
{
    [CommandArgument(0, "<name>")]
    [Description("The helper program, looked up on the system path.")]
    public string Name { get; set; } = "";

    [CommandArgument(1, "<timeout-ms>")]
    [Description("How long it may run.")]
    public int TimeoutMs { get; set; }

    [CommandArgument(2, "[argument]")]
    [Description("Its arguments (after -- for ones that start with a dash).")]
    public string[] Arguments { get; set; } = [];
}
