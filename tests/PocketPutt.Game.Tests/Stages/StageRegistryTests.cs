/*
 * Starts a game session on the shipped stages and checks their number and naming order, then loads
 * a temporary folder holding one good and one broken stage. The broken file must stop the whole
 * load with an exception that names that file and the faulty place.
 */
using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Course;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Play;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

public sealed class StageRegistryTests
{
    private static readonly string[] Files = ShippedStages.Files;

    [Fact]
    public void ShippedStagesLoadInFileOrder()
    {
        using var s = new GameSession();
        Assert.Equal(Files.Length, s.Stages.stagePrefab.Length);
        // A sanity bound, so that an empty or badly gathered file list cannot pass by matching an
        // equally empty session.
        Assert.InRange(Files.Length, 20, 200);
        // Ordinal order compares character by character, so stage10 would sort before stage2; the
        // numbers need equal width.
        Assert.Equal(Files.Select(f => Path.GetFileNameWithoutExtension(f)), Files.Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The rows cover an unknown key, a number out of range, a point with one coordinate, a
    /// self-crossing polygon and an unknown object type. In the polygon, the edges (0,0)-(2,2) and
    /// (2,0)-(0,2) cross at (1,1).
    /// </summary>
    [Theory]
    [InlineData("""{ "turnCount": 3, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] }, "wals": [] }""", "wals")]
    [InlineData("""{ "turnCount": 0, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] } }""", "$.turnCount")]
    [InlineData("""{ "turnCount": 2, "start": [0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] } }""", "$.start")]
    [InlineData("""{ "turnCount": 2, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] }, "bunkers": [ { "polygon": [[0,0],[2,2],[2,0],[0,2]] } ] }""", "$.bunkers[0].polygon")]
    [InlineData("""{ "turnCount": 2, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] }, "objects": [ { "type": "teleporter" } ] }""", "$.objects[0].type")]
    public void ABrokenFileFailsAtLoadNamingTheFileAndThePlace(string json, string place)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pocketputt-stages", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A good first file shows that the error names the broken one and not simply the
            // first.
            File.Copy(Files[0], Path.Combine(folder, "stage00.json"));
            File.WriteAllText(Path.Combine(folder, "stage01.json"), json);
            var e = Assert.Throws<StageLoadException>(() => StageRegistry.LoadTemplates(folder));
            Assert.Equal("stage01.json", e.File);
            // Searched for in the full message, so a row may give only a part, such as the bare
            // key.
            Assert.Contains(place, e.Message, StringComparison.Ordinal);
            Assert.False(string.IsNullOrWhiteSpace(e.Problem));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

}
