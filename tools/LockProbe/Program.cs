// LockProbe: a second process for the data-folder lock tests.
//
//   dotnet LockProbe.dll <folder>
//
// Tries the lock on <folder> and prints "locked" or "busy". When it got the lock it holds it until
// its standard input closes (or a few minutes pass), so the test can try the lock meanwhile, or kill it.
using PocketPutt.Platform.Storage;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: LockProbe <folder>");
    return 2;
}

if (!DataFolderLock.TryAcquire(args[0], out var held))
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
