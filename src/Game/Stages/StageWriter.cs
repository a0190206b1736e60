using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace PocketPutt.Game.Stages;

/// <summary>
/// Writes stages and solutions in the shipped file format, so what the editor saves loads
/// unchanged in the game's loader and in the stage checker. The same stage always gives the same text.
/// </summary>
public static class StageWriter
{
    // Computed properties (the par with its fallback) are not part of the file; absent shape
    // kinds and optional sections are left out rather than written as null.
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = StageJson.Default.WithAddedModifier(SkipReadOnly),
    };

    public static string Write(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return JsonSerializer.Serialize(stage, StageJson.TypeInfo<StageData>(Options)) + "\n";
    }

    public static string Write(StageSolution solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        return JsonSerializer.Serialize(solution, StageJson.TypeInfo<StageSolution>(Options)) + "\n";
    }

    /// <summary>A deep copy, through the file format.</summary>
    public static StageData Clone(StageData stage) => ReadUnchecked(Write(stage));

    /// <summary>Reads a stage's text with no checks beyond its JSON form; null parts become empty.</summary>
    public static StageData ReadUnchecked(string json)
    {
        // Read without the loader's checks: the editor keeps stages that do not load yet.
        var data = JsonSerializer.Deserialize(json, StageJson.Lenient.StageData) ?? new StageData();
        data.Turf ??= [];
        data.Walls ??= [];
        data.Bunkers ??= [];
        data.Objects ??= [];
        data.Camera ??= new CameraBoundsData();
        data.Hole ??= new HoleData();
        data.Name ??= "";
        return data;
    }

    /// <summary>
    /// Writes <paramref name="text"/> to a new file beside <paramref name="path"/>, flushed to the disk, and
    /// renames it over <paramref name="path"/>: a crash or a full disk leaves the old file whole.
    /// </summary>
    /// <param name="beforeRename">Runs once the new file is written, before it replaces the old one (tests stop a save there).</param>
    public static void WriteFileAtomically(string path, string text, Action<string>? beforeRename = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // A stray temporary file is swept up by the next listing.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void SkipReadOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.Set is null && !p.IsExtensionData)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
