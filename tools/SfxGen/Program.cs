using System.ComponentModel;
using PocketPutt.Tools;
using PocketPutt.Tools.SfxGen;
using Spectre.Console.Cli;

if (CommandLine.Read<SfxGenSettings>(args, "SfxGen", "Remakes the game's sound effects.", out var exitCode) is not { } settings)
{
    return exitCode;
}

string outDir;
if (settings.Output is string output)
{
    outDir = Path.GetFullPath(output);
}
else
{
    var root = FindRepoRoot(Environment.CurrentDirectory) ?? FindRepoRoot(AppContext.BaseDirectory);
    if (root is null)
    {
        Console.Error.WriteLine("SfxGen: could not find the repo root (PocketPutt.slnx or .git); pass an output folder.");
        return 1;
    }

    outDir = Path.Combine(root, "assets", "Resources", "Sounds", "SFX");
}

Directory.CreateDirectory(outDir);
foreach (var (name, make) in Effects.All)
{
    var samples = make();
    var path = Path.Combine(outDir, name + ".wav");
    WavWriter.WriteMono16(path, samples, Synth.Rate);
    Console.WriteLine($"{name,-12} {samples.Length / (double)Synth.Rate,6:0.000} s  {path}");
}

return 0;

static string? FindRepoRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "PocketPutt.slnx")) || Path.Exists(Path.Combine(dir.FullName, ".git")))
        {
            return dir.FullName;
        }
    }

    return null;
}

internal sealed class SfxGenSettings : CommandSettings
{
    [CommandArgument(0, "[output-folder]")]
    [Description("Where to write the sounds (the repo's SFX assets when not given).")]
    public string? Output { get; set; }
}
