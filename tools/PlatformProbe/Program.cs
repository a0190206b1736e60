// PlatformProbe: a second process for engine tests that need one of their own.
//
//   dotnet PlatformProbe.dll lock <folder>
//     Tries the data-folder lock and prints "locked" or "busy". With the lock it holds it until its
//     standard input closes (or a few minutes pass), so the test can try the lock, or kill it.
//
//   dotnet PlatformProbe.dll run <name> <timeout-ms> [argument ...]
//     Runs helper program <name> the way the game does (absolute path from PATH, with a time-out)
//     in this process's own current folder, and prints "output: <text>" or "nothing".
using System.Globalization;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Storage;

switch (args)
{
    case ["lock", var folder]:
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

    case ["run", var name, var timeout, .. var arguments]:
        var output = ExternalProgram.ReadOutput(name, arguments, TimeSpan.FromMilliseconds(int.Parse(timeout, CultureInfo.InvariantCulture)));
        Console.Out.WriteLine(output is null ? "nothing" : "output: " + output.Trim());
        return 0;

    default:
        Console.Error.WriteLine("usage: PlatformProbe lock <folder> | run <name> <timeout-ms> [argument ...]");
        return 2;
}
