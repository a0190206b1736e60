using System.Text.Json.Serialization;

namespace PocketPutt.Platform.Networks;

/// <summary>One line of the analytics file: when, which event, and its one named value.</summary>
internal sealed record AnalyticsLine(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("event")] string Event,
    [property: JsonPropertyName("params")] Dictionary<string, int> Params);

/// <summary>The analytics file's lines, written through code made at build time rather than reflection.</summary>
[JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class ServiceJson : JsonSerializerContext;
