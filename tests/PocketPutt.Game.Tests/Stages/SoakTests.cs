using PocketPutt.Game.Headless;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

/// <summary>A short run of the soak tool: random shots from a tap to far past full power.</summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(16)] // a push pad between bumpers
    [InlineData(21)] // a jumper
    [InlineData(25)] // a sliding door
    public void RandomShotsNeverThrowAndEveryMoveEnds(int stage)
    {
        using var soak = new ShotSoak(null, seed: stage);
        var result = soak.Run(stage, shots: 30);

        Assert.Empty(result.Errors);
        Assert.Equal(0, result.Unfinished);
        Assert.True(result.LongestMove <= ShotSoak.MoveLimitSeconds, $"a move took {result.LongestMove} s");
        Assert.True(result.Shots >= 30);
    }
}
