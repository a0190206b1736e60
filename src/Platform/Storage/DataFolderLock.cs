using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PocketPutt.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data folder: an exclusive OS lock on the folder
/// itself (flock on a descriptor of the directory), so deleting or replacing a file in it cannot
/// let a second copy in. <c>save.lock</c> is locked as well, for copies of older builds that only
/// look at it. The OS drops both when the process dies, however it dies, so a crash never leaves
/// a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "save.lock";

    private const int OpenReadOnly = 0;

    // O_CLOEXEC has the same value on every Linux architecture.
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private readonly SafeFileHandle? _folder;
    private readonly FileStream? _stream;

    private DataFolderLock(SafeFileHandle? folder, FileStream? stream, string lockPath)
    {
        _folder = folder;
        _stream = stream;
        LockPath = lockPath;
    }

    /// <summary>The lock file beside the saves.</summary>
    public string LockPath { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. False only when another process holds it.
    /// When it cannot be taken at all (a read-only folder, say) this returns true with
    /// <paramref name="held"/> null: the game then runs, and the save store says why it cannot save.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held)
    {
        held = null;
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(full);
            }
            else
            {
                Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Write($"save: could not make the data folder {folder} ({e.Message}); running without the lock");
            return true;
        }

        SafeFileHandle? folderHandle = null;
        if (OperatingSystem.IsLinux())
        {
            switch (LockFolder(full, out folderHandle))
            {
                case FolderLock.HeldElsewhere:
                    return false;
                case FolderLock.Unavailable:
                    Core.Log.Write($"save: could not lock the data folder {folder} itself; relying on {FileName}");
                    break;
            }
        }

        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            // On Unix .NET takes an exclusive flock for FileShare.None.
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            if (new FileInfo(path).LinkTarget is not null)
            {
                throw new IOException($"{path} is a link");
            }

            held = new DataFolderLock(folderHandle, new FileStream(path, options), path);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            folderHandle?.Dispose();
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (folderHandle is not null)
            {
                // The folder itself is locked, which is what counts.
                held = new DataFolderLock(folderHandle, null, path);
                return true;
            }

            Core.Log.Write($"save: could not lock the data folder {folder} ({e.Message}); running without the lock");
            return true;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _folder?.Dispose();
    }

    private enum FolderLock
    {
        Held,
        HeldElsewhere,
        Unavailable,
    }

    private static FolderLock LockFolder(string folder, out SafeFileHandle? handle)
    {
        handle = null;
        var fd = Open(folder, OpenReadOnly | OpenCloseOnExec);
        if (fd < 0)
        {
            return FolderLock.Unavailable;
        }

        var descriptor = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) == 0)
        {
            handle = descriptor;
            return FolderLock.Held;
        }

        var error = Marshal.GetLastPInvokeError();
        descriptor.Dispose();

        // EWOULDBLOCK: another open of the folder holds it.
        return error == 11 ? FolderLock.HeldElsewhere : FolderLock.Unavailable;
    }

    // DllImport rather than LibraryImport: the errno is needed, and the generated form of that
    // wants unsafe code in the whole assembly.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
#pragma warning restore SYSLIB1054

    // What a held lock looks like: a sharing or lock violation on Windows; on Unix .NET's flock
    // fails with EWOULDBLOCK and passes the errno on as the HResult.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);
}
