using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace PocketPutt.Game.Stages;

/// <summary>
/// The stage and solution file formats, read through code made at build time rather than
/// reflection, so the game compiled ahead of time reads them the same way. Unknown properties
/// are refused so a typo fails at load.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(StageData))]
[JsonSerializable(typeof(StageSolution))]
[JsonSerializable(typeof(ShapeData))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(bool))]
public sealed partial class StageJson : JsonSerializerContext
{
    /// <summary>The options' metadata for <typeparamref name="T"/>, for options that take this context as their resolver.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
    }

    /// <summary>The same types read leniently (unknown properties ignored), as the stage tools write them.</summary>
    public static StageJson Lenient { get; } = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });
}
