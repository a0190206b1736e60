using System.Security.Cryptography;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Storage;

/// <summary>
/// The per-installation secret that the save store's HMACs are made with: 32 random bytes in a
/// file beside the database, readable and writable by its owner only.
/// </summary>
internal static class SaveKeyFile
{
    public const int KeyLength = 32;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode GroupOrOther =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    internal enum Outcome
    {
        /// <summary>The existing key file was read.</summary>
        Loaded,

        /// <summary>There was no key file; a new one was made.</summary>
        Created,

        /// <summary>The key file could not be used (wrong size, unreadable); it was moved aside and a new one made.</summary>
        Replaced,
    }

    /// <summary>Reads the key at <paramref name="path"/>, or makes a new one if there is none or it is unusable.</summary>
    /// <param name="movedTo">Where an unusable key file was moved, for <see cref="Outcome.Replaced"/>.</param>
    public static byte[] LoadOrCreate(string path, out Outcome outcome, out string? movedTo)
    {
        movedTo = null;
        outcome = Outcome.Created;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (File.Exists(path) || Directory.Exists(path))
            {
                var existing = TryRead(path, out var problem);
                if (existing is not null)
                {
                    if (attempt == 0)
                    {
                        outcome = Outcome.Loaded;
                    }

                    return existing;
                }

                movedTo = SaveDatabase.FreeAsideName(path, "unusable");
                if (Directory.Exists(path))
                {
                    Directory.Move(path, movedTo);
                }
                else
                {
                    File.Move(path, movedTo);
                }

                outcome = Outcome.Replaced;
                Log.Write($"save: the key file at {path} could not be used ({problem}); moved it aside to {movedTo} and made a new key");
            }

            var created = TryCreate(path);
            if (created is not null)
            {
                return created;
            }

            // Another process made the file between our check and our rename: read theirs.
        }

        throw new IOException($"save: could not create the key file at {path}");
    }

    /// <returns>The key, or null (with <paramref name="problem"/> set) when the file cannot be used.</returns>
    private static byte[]? TryRead(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            problem = "unreadable: " + e.GetType().Name;
            return null;
        }

        // A key we may not read (another user's file) is left where it is: the caller runs on in
        // memory rather than move someone else's file.

        if (bytes.Length != KeyLength)
        {
            CryptographicOperations.ZeroMemory(bytes);
            problem = $"{bytes.Length} bytes, expected {KeyLength}";
            return null;
        }

        TightenPermissions(path);
        problem = "";
        return bytes;
    }

    /// <summary>
    /// Random bytes for a key. On Linux straight from the kernel's generator: the framework's
    /// generator there loads OpenSSL, some 4 MiB resident, for these few bytes alone.
    /// </summary>
    internal static byte[] NewSecret(int length)
    {
        if (!OperatingSystem.IsLinux())
        {
            return RandomNumberGenerator.GetBytes(length);
        }

        var bytes = new byte[length];
        using var source = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        source.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Writes a new key to a temporary owner-only file, then renames it into place.</summary>
    /// <returns>The key, or null when a key file appeared at <paramref name="path"/> meanwhile.</returns>
    private static byte[]? TryCreate(string path)
    {
        var key = NewSecret(KeyLength);
        var temporary = $"{path}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }

            if (!OperatingSystem.IsWindows())
            {
                // The process umask can only remove bits, but make sure of the exact mode anyway.
                File.SetUnixFileMode(temporary, OwnerOnly);
            }

            try
            {
                File.Move(temporary, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                CryptographicOperations.ZeroMemory(key);
                return null;
            }

            return key;
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    private static void TightenPermissions(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & GroupOrOther) != 0)
            {
                File.SetUnixFileMode(path, OwnerOnly);
                Log.Write($"save: the key file at {path} was readable by others; made it owner-only");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"save: could not check the permissions of the key file at {path} ({e.GetType().Name})");
        }
    }
}
