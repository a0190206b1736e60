// StoreProbe: a child process for the save store's crash test.
//
//   dotnet StoreProbe.dll <directory> name=value [name=value ...]
//
// Opens the save store in <directory>, writes each pair (true/false as a bool, anything else as an
// int), prints "written" and then sleeps, so the test can SIGKILL it while the store is still open.
// It exits by itself after a few minutes so that a forgotten probe does not linger.
using PocketPutt.Platform.Storage;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreProbe <directory> name=value [name=value ...]");
    return 2;
}

var store = SaveStore.Open(args[0]);
foreach (var pair in args.Skip(1))
{
    var split = pair.IndexOf('=', StringComparison.Ordinal);
    if (split <= 0)
    {
        Console.Error.WriteLine($"StoreProbe: not name=value: {pair}");
        return 2;
    }

    var name = pair[..split];
    var text = pair[(split + 1)..];
    if (bool.TryParse(text, out var flag))
    {
        store.SetBool(name, flag);
    }
    else
    {
        store.SetInt(name, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }
}

Console.Out.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(TimeSpan.FromMinutes(3));
store.Dispose();
return 0;
