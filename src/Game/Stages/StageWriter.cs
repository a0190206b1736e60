using System.Text.Json;
using System.Text.Json.Serialization;

namespace PocketPutt.Game.Stages;

/// <summary>
/// Writes stages and their solutions in the format the loader reads: the same text for the same
/// stage every time, so a generated stage is byte-identical wherever it is made.
/// </summary>
public static class StageWriter
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    public static string ToJson(StageData stage) => JsonSerializer.Serialize(stage, Options) + "\n";

    public static string ToJson(StageSolution solution) => JsonSerializer.Serialize(solution, Options) + "\n";

    /// <summary>The solution file's path beside a stage file.</summary>
    public static string SolutionPath(string stagePath) => Path.ChangeExtension(stagePath, null) + StageLoader.SolutionSuffix;

    /// <summary>Writes the stage and, when given, its solution beside it; each file goes in whole or not at all.</summary>
    public static void Write(string stagePath, StageData stage, StageSolution? solution = null)
    {
        WriteAtomic(stagePath, ToJson(stage));
        if (solution is not null)
        {
            WriteAtomic(SolutionPath(stagePath), ToJson(solution));
        }
    }

    /// <summary>
    /// Writes to a new file beside the target and renames it over the target, so a reader never
    /// sees half a file and a crash leaves the old one.
    /// </summary>
    public static void WriteAtomic(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
