/*
 * Parses the output path and size, has GameIcon.WritePng write the icon there, and exits with 1 if
 * that fails.
 */
using System.ComponentModel;
using PocketPutt.Platform.Hosting;
using PocketPutt.Tools;
using Spectre.Console.Cli;

// Writes the game's icon, the one the window shows, as the PNG the desktop entry installs.
if (CommandLine.Read<IconGenSettings>(args, "IconGen", "Draws the game's icon into a PNG for the desktop entry.", out var exitCode) is not { } settings)
{
    return exitCode;
}

// Without an argument the path is relative to the current directory, so where the tool is started
// decides where the icon lands.
var path = Path.GetFullPath(settings.Output ?? Path.Combine("packaging", "pocketputt.png"));
if (!GameIcon.WritePng(path, settings.Size))
{
    Console.Error.WriteLine($"IconGen: could not write {path}");
    return 1;
}

Console.WriteLine($"wrote {path} ({settings.Size}x{settings.Size})");
return 0;

internal sealed class IconGenSettings : CommandSettings
{
    [CommandArgument(0, "[output]")]
    [Description("The PNG to write (packaging/pocketputt.png when not given).")]
    public string? Output { get; set; }

    [CommandOption("--size")]
    [Description("The icon's width and height in pixels.")]
    [DefaultValue(256)]
    public int Size { get; set; } = 256;

    /// <summary>
    /// Both bounds are included: 16 and 1024 pass, while 15 and 1025 give the error.
    /// </summary>
    public override Spectre.Console.ValidationResult Validate() =>
        Size is >= 16 and <= 1024 ? Spectre.Console.ValidationResult.Success() : Spectre.Console.ValidationResult.Error("--size must be 16 to 1024");
}
