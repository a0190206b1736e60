using PocketPutt.Platform.Hosting;

// Writes the game's icon, the one the window shows, as the PNG the desktop entry installs.
var path = args.Length > 0 ? args[0] : Path.Combine("packaging", "pocketputt.png");
const int size = 256;
if (!GameIcon.WritePng(path, size))
{
    Console.Error.WriteLine($"could not write {path}");
    return 1;
}

Console.WriteLine($"wrote {path} ({size}x{size})");
return 0;
