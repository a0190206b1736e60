namespace PocketPutt.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data folder: an exclusive OS lock on
/// <c>save.lock</c>, held for the run. The OS drops it when the process dies, however it dies,
/// so a crash never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "save.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    public string LockPath => _stream.Name;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. False only when another process holds it.
    /// When the lock file cannot be made at all (a read-only folder, say) this returns true with
    /// <paramref name="held"/> null: the game then runs, and the save store says why it cannot save.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held)
    {
        held = null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            // On Unix .NET takes an exclusive flock for FileShare.None.
            Share = FileShare.None,
        };
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            held = new DataFolderLock(new FileStream(path, options));
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Write($"save: could not lock the data folder {folder} ({e.Message}); running without the lock");
            return true;
        }
    }

    public void Dispose() => _stream.Dispose();

    // What a held lock looks like: a sharing or lock violation on Windows; on Unix .NET's flock
    // fails with EWOULDBLOCK and passes the errno on as the HResult.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);
}
