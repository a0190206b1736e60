// StoreProbe: a child process for the save store's crash test.
//
//   dotnet StoreProbe.dll <directory> name=value [name=value ...]
//
// Opens the save store in <directory>, writes each pair (true/false as a bool, anything else as an
// int), prints "written" and then sleeps, so the test can SIGKILL it while the store is still open.
// It exits by itself after a few minutes so that a forgotten probe does not linger.
using System.ComponentModel;
using PocketPutt.Platform.Storage;
using PocketPutt.Tools;
using Spectre.Console.Cli;

if (CommandLine.Read<StoreProbeSettings>(args, "StoreProbe", "A child process for the save store's crash test.", out var exitCode) is not { } settings)
{
    return exitCode;
}

var store = SaveStore.Open(settings.Folder);
foreach (var pair in settings.Pairs)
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

internal sealed class StoreProbeSettings : CommandSettings
{
    [CommandArgument(0, "<directory>")]
    [Description("The save store's folder.")]
    public string Folder { get; set; } = "";

    [CommandArgument(1, "[name=value]")]
    [Description("Values to write: true or false as a bool, anything else as an int.")]
    public string[] Pairs { get; set; } = [];
}
