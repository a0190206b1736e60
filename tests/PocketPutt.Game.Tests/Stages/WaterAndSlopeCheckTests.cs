/*
 * Builds box-shaped stages with water and slopes in them and runs StageCheckGeometry over the
 * parsed data. Things the ball starts on, sinks in or must reach, and bunkers, have to give
 * exactly one InWater fault, while water against walls and slopes under the start or hole give
 * none.
 */
using PocketPutt.Game.Headless;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

public sealed class WaterAndSlopeCheckTests
{
    /// <summary>
    /// Covers x from 1.5 to 4.5 and y from -4.5 to -1.5. It comes first in the list, so faults
    /// refer to it as $.objects[0].
    /// </summary>
    private const string Pond = """{ "type": "water", "shape": { "circle": { "center": [3, -3], "radius": 1.5 } } }""";

    /// <summary>
    /// The hole at (3, -1.2) and the pad at (1.2, -3) have centres 1.8 from the pond's, 0.3 beyond
    /// its edge, so their size must be counted. The jumper touches water only with its exit.
    /// </summary>
    [Theory]
    [InlineData("[3, -3]", "[0, 6]", "", "the ball's start")]
    [InlineData("[0, -8]", "[3, -1.2]", "", "the hole")]
    [InlineData("[0, -8]", "[0, 6]", """, { "type": "coin", "position": [4.2, -3] }""", "$.objects[1] (coin)")]
    [InlineData("[0, -8]", "[0, 6]", """, { "type": "jumper", "entry": [-3, -5], "exit": [3, -4] }""", "$.objects[1] (jumper)")]
    [InlineData("[0, -8]", "[0, 6]", """, { "type": "pushPad", "position": [1.2, -3], "arrow": [0, 2], "f_power": 2 }""", "$.objects[1] (pushPad)")]
    public void WhatTheBallStartsOnSinksInOrMustReachMayNotTouchWater(string start, string hole, string more, string what)
    {
        // The extra object's text brings its own leading comma.
        var faults = Check(CheckFixtures.Box(start: start, hole: hole, objects: Pond + more));

        var fault = Assert.Single(faults);
        Assert.Equal(StageFaultKind.InWater, fault.Kind);
        Assert.StartsWith(what, fault.Detail, StringComparison.Ordinal);
        Assert.Contains("$.objects[0] (water)", fault.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void WaterAndSlopesMayMeetWallsAndSlopesMayLieUnderTheStartAndTheHole()
    {
        // The slopes are centred on (0, -8) and (0, 6), the start and hole used in the rows above.
        var objects = """
            { "type": "water", "shape": { "box": { "center": [5, -3], "size": [3, 4] } } },
            { "type": "water", "shape": { "box": { "center": [-1, 1], "size": [8, 1.6] } } },
            { "type": "slope", "shape": { "box": { "center": [0, -8], "size": [12, 4] } }, "fall": [1, 0], "f_strength": 2 },
            { "type": "slope", "shape": { "circle": { "center": [0, 6], "radius": 3 } }, "fall": [0, -1], "f_strength": 1 }
            """;

        Assert.Empty(Check(CheckFixtures.Box(objects: objects)));
    }

    [Fact]
    public void ABunkerInWaterIsTurnedDown()
    {
        // Inserts a bunkers section ahead of the objects by editing the text. The centres are 2
        // apart and the radii add up to 2.5, so the two circles overlap.
        var json = CheckFixtures.Box(objects: Pond).Replace("\"objects\"", "\"bunkers\": [ { \"circle\": { \"center\": [3, -5], \"radius\": 1 } } ],\n  \"objects\"", StringComparison.Ordinal);

        var fault = Assert.Single(Check(json));

        Assert.Equal(StageFaultKind.InWater, fault.Kind);
        Assert.StartsWith("$.bunkers[0]", fault.Detail, StringComparison.Ordinal);
    }

    private static List<StageFault> Check(string json)
    {
        var entry = StageEntry.FromJson("pond.json", json, null);
        // A stage that fails to parse stops here, so a geometry result always comes from loaded
        // data.
        Assert.Null(entry.Error);
        return StageCheckGeometry.Check(entry.Data!);
    }
}
