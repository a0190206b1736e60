using System.Text;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Resources;

/// <summary>
/// Loads game data by name from <c>&lt;AssetsRoot&gt;/Resources</c>. Names use forward slashes and
/// may leave off the extension of text files.
/// </summary>
/// <remarks>
/// A name that leads outside the resources folder (<c>..</c>, an absolute path, or a symbolic link
/// that points elsewhere) is a programming error, so it throws <see cref="ArgumentException"/>
/// naming it rather than quietly returning nothing.
/// </remarks>
public static class ResourceLoader
{
    public const string FolderName = "Resources";

    /// <summary>Extensions tried, in order, before the name as given.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".csv", ".txt", ".json"];

    private const int MaxLinkHops = 40;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The resources folder under the current assets root.</summary>
    public static string Root => Path.GetFullPath(Path.Combine(Engine.CurrentOrNull?.AssetsRoot ?? Engine.DefaultAssetsRoot, FolderName));

    /// <summary>
    /// The text of resource <paramref name="name"/> (tried with .csv, .txt, .json, then as given),
    /// or null when there is no such file. Throws <see cref="InvalidDataException"/> when the file
    /// is not UTF-8 text.
    /// </summary>
    public static string? LoadText(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var root = Root;
        var basePath = Resolve(root, name);
        foreach (var candidate in Candidates(basePath))
        {
            if (!File.Exists(candidate))
            {
                continue;
            }

            EnsureInside(root, candidate, name);
            return DecodeText(File.ReadAllBytes(candidate), candidate);
        }

        return null;
    }

    /// <summary>
    /// Every .wav file directly in resource folder <paramref name="folder"/>, sorted by file name
    /// (ordinal); each clip is named after its file without the extension. A missing folder gives an
    /// empty list, so a build without sounds still runs. A file that cannot be read as a sound is
    /// skipped with one log line naming it (its name goes into <paramref name="skipped"/>): a bad
    /// sound costs that sound, not the game.
    /// </summary>
    public static IReadOnlyList<AudioClip> LoadAllClips(string folder, ICollection<string>? skipped = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var root = Root;
        var directory = Resolve(root, folder);
        if (!Directory.Exists(directory))
        {
            return [];
        }

        // The folder's own links are followed once, not again for every file in it.
        var realRoot = Real(root, folder);
        EnsureInsideReal(realRoot, directory, folder);
        var files = Directory.EnumerateFiles(directory)
            .Where(f => Path.GetExtension(f).Equals(".wav", StringComparison.OrdinalIgnoreCase))
            .OrderBy(Path.GetFileName, StringComparer.Ordinal)
            .ToList();

        var clips = new List<AudioClip>(files.Count);
        foreach (var file in files)
        {
            var name = folder.TrimEnd('/', '\\') + "/" + Path.GetFileName(file);
            EnsureInsideReal(realRoot, file, name);
            try
            {
                clips.Add(AudioClip.LoadWav(file));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Write($"Audio: skipped '{name}', it plays nothing: {e.Message}");
                skipped?.Add(Path.GetFileNameWithoutExtension(file));
            }
        }

        return clips;
    }

    private static IEnumerable<string> Candidates(string basePath)
    {
        foreach (var extension in TextExtensions)
        {
            yield return basePath + extension;
        }

        yield return basePath;
    }

    // The lexical check: catches "..", rooted names and drive letters before touching the disk.
    private static string Resolve(string root, string name)
    {
        if (Path.IsPathRooted(name) || name.Contains('\0', StringComparison.Ordinal))
        {
            throw Outside(name);
        }

        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!IsWithin(root, full))
        {
            throw Outside(name);
        }

        return full;
    }

    // The link check: a link inside the folder may still point out of it.
    private static void EnsureInside(string root, string path, string name) => EnsureInsideReal(Real(root, name), path, name);

    private static void EnsureInsideReal(string realRoot, string path, string name)
    {
        if (!IsWithin(realRoot, Real(path, name)))
        {
            throw Outside(name);
        }
    }

    private static string Real(string path, string name)
    {
        try
        {
            return RealPath(path);
        }
        catch (IOException e)
        {
            throw new ArgumentException($"Resource '{name}' could not be resolved: {e.Message}", nameof(name), e);
        }
    }

    // Follows links component by component, so a linked folder anywhere on the way counts.
    private static string RealPath(string fullPath, int depth = 0)
    {
        if (depth > MaxLinkHops)
        {
            throw new IOException($"too many levels of symbolic links at '{fullPath}'");
        }

        var pathRoot = Path.GetPathRoot(fullPath) ?? string.Empty;
        var current = pathRoot;
        var parts = fullPath[pathRoot.Length..].Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null)
            {
                continue;
            }

            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not null)
            {
                current = RealPath(Path.GetFullPath(target.FullName), depth + 1);
            }
        }

        return current;
    }

    private static bool IsWithin(string root, string path)
    {
        var trimmedRoot = Path.TrimEndingDirectorySeparator(root);
        if (path.Equals(trimmedRoot, PathComparison))
        {
            return true;
        }

        return path.StartsWith(trimmedRoot + Path.DirectorySeparatorChar, PathComparison);
    }

    private static string DecodeText(byte[] bytes, string path)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        // A NUL byte never appears in our text files; it means a binary file got the wrong name.
        if (span.Contains((byte)0))
        {
            throw new InvalidDataException($"Resource file '{path}' is not text (it holds NUL bytes).");
        }

        try
        {
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"Resource file '{path}' is not UTF-8 text.", e);
        }
    }

    private static ArgumentException Outside(string name) =>
        new($"Resource '{name}' resolves outside the resources folder and is refused.", nameof(name));
}
