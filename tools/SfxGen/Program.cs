/*
 * Writes every entry of Effects.All and then of Music.All as a 16-bit mono WAV file. The output
 * folder comes from the argument or from a search for the repo root, and each folder is created
 * before its first file is written. Each entry's samples go straight to WavWriter, and a file
 * already there under the same name is replaced.
 */
using System.ComponentModel;
using PocketPutt.Tools;
using PocketPutt.Tools.SfxGen;
using Spectre.Console.Cli;

// Without an output folder, writes into the repo's SFX assets; the music loops go to the Music
// folder beside it.
if (CommandLine.Read<SfxGenSettings>(args, "SfxGen", "Remakes the game's sound effects and music loops.", out var exitCode) is not { } settings)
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
    // The working directory is tried first, so a run from inside a checkout writes to that
    // checkout.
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

// The music loops go beside the effects, in their own folder.
var musicDir = Path.Combine(Path.GetDirectoryName(outDir)!, "Music");
Directory.CreateDirectory(musicDir);
// Seeds follow the order of Music.All (home 1, stage 2, capsule 3), so moving a loop changes its
// seed.
uint seed = 1;
foreach (var (name, bpm, bars, draw) in Music.All)
{
    var samples = Music.Render(bpm, bars, draw, seed++);
    var path = Path.Combine(musicDir, name + ".wav");
    WavWriter.WriteMono16(path, samples, Music.MusicRate);
    Console.WriteLine($"{name,-12} {samples.Length / (double)Music.MusicRate,6:0.000} s  {path}  (loop)");
}

return 0;

static string? FindRepoRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        // Path.Exists also accepts .git as a file, which is what a git worktree has.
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
