using System.Text;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Game.Course;

/// <summary>One file of the player's stages folder: what loaded of it, or why it did not.</summary>
public sealed record PlayerStageEntry(string Name, string Path, StageData? Data, StageSolution? Solution, string? Error)
{
    public bool Damaged => Error is not null;
}

/// <summary>
/// The player's own stages: stage files in <c>stages/</c> inside the data folder, in the shipped
/// format, each with its recorded solution beside it. Everything in the folder is outside input:
/// a file that is broken, too big, out of range, a link out of the folder or a folder is listed
/// as damaged with its error and stops nothing. Saves go to a new file renamed over the old.
/// </summary>
public sealed class PlayerStages
{
    public const string FolderName = "stages";

    /// <summary>The biggest stage file read; a shipped stage is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    public const int MaxNameLength = 40;

    public PlayerStages(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = System.IO.Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The folder beside the current engine's saved data (the data folder the game uses).</summary>
    public static PlayerStages ForCurrentEngine()
    {
        var db = Engine.CurrentOrNull?.Store?.DatabasePath;
        var data = db is null ? SaveStore.DefaultDirectory() : System.IO.Path.GetDirectoryName(db)!;
        return new PlayerStages(System.IO.Path.Combine(data, FolderName));
    }

    public string PathOf(string name) => System.IO.Path.Combine(Folder, name + ".json");

    public static string SolutionPathOf(string stagePath) => System.IO.Path.ChangeExtension(stagePath, null) + StageLoader.SolutionSuffix;

    /// <summary>Every stage file of the folder by name, damaged ones included; an absent folder lists nothing.</summary>
    public List<PlayerStageEntry> List()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        string[] paths;
        try
        {
            paths = Directory.GetFileSystemEntries(Folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [new PlayerStageEntry("(folder)", Folder, null, null, e.Message)];
        }

        return [.. paths
            .Where(p => !p.EndsWith(StageLoader.SolutionSuffix, StringComparison.Ordinal) && !System.IO.Path.GetFileName(p).StartsWith('.'))
            .Select(Read)
            .OrderBy(e => e.Name, StringComparer.Ordinal)];
    }

    /// <summary>Reads one entry of the folder; never throws for what the file holds.</summary>
    public PlayerStageEntry Read(string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            StageLoader.CheckStageFileEntry(path, Folder);
            var data = Parse(ReadLimited(path), System.IO.Path.GetFileName(path));
            StageSolution? solution = null;
            string? error = null;
            try
            {
                solution = StageLoader.LoadSolution(path);
            }
            catch (StageLoadException e)
            {
                error = "its solution: " + e.Message;
            }

            return new PlayerStageEntry(name, path, data, solution, error);
        }
        catch (Exception e) when (e is StageLoadException or IOException or UnauthorizedAccessException)
        {
            return new PlayerStageEntry(name, path, null, null, e.Message);
        }
    }

    /// <summary>A stage's text checked by the game's loader and course-object checks.</summary>
    public static StageData Parse(string json, string fileName)
    {
        var data = StageLoader.Parse(json, fileName);
        StageRegistry.CheckCourseObjects(data, fileName);
        return data;
    }

    /// <summary>Reads a file of at most <see cref="MaxFileBytes"/>; a bigger one is refused unread.</summary>
    public static string ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            throw new StageLoadException(System.IO.Path.GetFileName(path), "the file", $"it is {stream.Length} bytes; a stage file may hold at most {MaxFileBytes}");
        }

        var buffer = new byte[MaxFileBytes + 1];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0)
        {
            read += n;
        }

        if (read > MaxFileBytes)
        {
            throw new StageLoadException(System.IO.Path.GetFileName(path), "the file", $"it holds more than {MaxFileBytes} bytes");
        }

        try
        {
            return new UTF8Encoding(false, true).GetString(buffer, 0, read);
        }
        catch (DecoderFallbackException e)
        {
            throw new StageLoadException(System.IO.Path.GetFileName(path), "the file", "it is not UTF-8 text", e);
        }
    }

    /// <summary>A name safe as a file name: letters, digits, spaces, dashes and underscores, trimmed and capped.</summary>
    public static string CleanName(string? name)
    {
        var kept = new string([.. (name ?? "").Where(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_')]).Trim();
        if (kept.Length > MaxNameLength)
        {
            kept = kept[..MaxNameLength].TrimEnd();
        }

        return kept.Length == 0 ? "My stage" : kept;
    }

    /// <summary>A clean name no file of the folder has yet ("Name", "Name 2", ...).</summary>
    public string FreeName(string? wanted)
    {
        var clean = CleanName(wanted);
        var name = clean;
        for (var k = 2; File.Exists(PathOf(name)) || Directory.Exists(PathOf(name)); k++)
        {
            var suffix = " " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            name = (clean.Length + suffix.Length > MaxNameLength ? clean[..(MaxNameLength - suffix.Length)] : clean) + suffix;
        }

        return name;
    }

    private void EnsureFolder()
    {
        if (!Directory.Exists(Folder))
        {
            Directory.CreateDirectory(Folder);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    /// <summary>
    /// Saves a stage (and its solution, when given; a null solution removes an old one, which no
    /// longer fits the stage) under a clean name; each file is written new and renamed over the old.
    /// </summary>
    public string Save(string name, StageData stage, StageSolution? solution)
    {
        EnsureFolder();
        var path = PathOf(CleanName(name));
        StageWriter.WriteFileAtomically(path, StageWriter.Write(stage));
        var solutionPath = SolutionPathOf(path);
        if (solution is { Shots.Count: > 0 })
        {
            StageWriter.WriteFileAtomically(solutionPath, StageWriter.Write(solution));
        }
        else if (File.Exists(solutionPath))
        {
            File.Delete(solutionPath);
        }

        return path;
    }

    /// <summary>A new stage under a free name; returns the name.</summary>
    public string Create(string? name, StageData stage, StageSolution? solution = null)
    {
        var free = FreeName(name);
        Save(free, stage, solution);
        return free;
    }

    public string Duplicate(string name)
    {
        var entry = Read(PathOf(name));
        if (entry.Data is null)
        {
            throw new IOException($"'{name}' cannot be copied: {entry.Error}");
        }

        return Create(name + " copy", entry.Data, entry.Solution);
    }

    /// <summary>Renames a stage and its solution; the new name is cleaned and must be free.</summary>
    public string Rename(string name, string newName)
    {
        var clean = CleanName(newName);
        if (clean == name)
        {
            return name;
        }

        var to = PathOf(clean);
        if (File.Exists(to) || Directory.Exists(to))
        {
            throw new IOException($"there is already a stage called '{clean}'");
        }

        var from = PathOf(name);
        File.Move(from, to);
        if (File.Exists(SolutionPathOf(from)))
        {
            File.Move(SolutionPathOf(from), SolutionPathOf(to));
        }

        return clean;
    }

    /// <summary>Deletes a stage and its solution (the stage select asks first). A damaged entry that is a folder or link is unlinked, never followed.</summary>
    public void Delete(string name)
    {
        var path = PathOf(name);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || File.Exists(path))
        {
            File.Delete(path);
        }
        else if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: false);
        }

        if (File.Exists(SolutionPathOf(path)))
        {
            File.Delete(SolutionPathOf(path));
        }
    }

    /// <summary>A copy of a stage file from anywhere (a shipped stage, a file dropped on the window); returns its name here.</summary>
    public string Import(string path, string? name = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new IOException($"'{System.IO.Path.GetFileName(full)}' is a folder, not a stage file");
        }

        var data = Parse(ReadLimited(full), System.IO.Path.GetFileName(full));
        StageSolution? solution = null;
        try
        {
            solution = StageLoader.LoadSolution(full);
        }
        catch (StageLoadException)
        {
            // A copy without its broken solution is still a stage to edit.
        }

        return Create(name ?? (data.Name.Length > 0 ? data.Name : System.IO.Path.GetFileNameWithoutExtension(full)), data, solution);
    }
}
