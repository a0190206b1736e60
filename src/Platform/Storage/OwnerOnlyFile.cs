namespace PocketPutt.Platform.Storage;

/// <summary>
/// Files of the data folder made so that nothing planted there can redirect them: a file is made
/// anew (whatever had its name, a link included, is removed first, and creating refuses anything
/// that appears meanwhile), readable by its owner only; an appended file that is a link is refused.
/// </summary>
public static class OwnerOnlyFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes <paramref name="path"/> as a new empty owner-only file, never writing through a link.</summary>
    public static FileStream CreateNew(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"{path} is a folder");
        }

        // Removes a link itself, not what it points to.
        File.Delete(path);
        return new FileStream(path, Options(FileMode.CreateNew, FileShare.None));
    }

    /// <summary>Opens <paramref name="path"/> to append, making it owner-only if new; a link there is refused.</summary>
    public static FileStream Append(string path)
    {
        if (IsLink(path))
        {
            throw new IOException($"{path} is a link; not writing through it");
        }

        return new FileStream(path, Options(FileMode.Append, FileShare.Read));
    }

    public static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static FileStreamOptions Options(FileMode mode, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        return options;
    }
}
