/*
 * Checks the integer and real ranges of a seeded generator; the fixed seeds make each draw
 * repeatable, so the statistical checks give the same result on every run.
 */
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class RandomTests
{
    [Fact]
    public void IntRangeExcludesUpperBound()
    {
        var r = new GameRandomSource(7);
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], seen.Order());
        // An empty range gives back its lower bound.
        Assert.Equal(4, r.Range(4, 4));
    }

    [Fact]
    public void RealRangeStaysWithinBothBounds()
    {
        var r = new GameRandomSource(3);
        var values = Enumerable.Range(0, 5000).Select(_ => r.Range(-1f, 1f)).ToList();
        Assert.All(values, v => Assert.InRange(v, -1f, 1f));
        // Each tail is 0.01 of a range 2 wide, so 5000 draws put about 25 values in it.
        Assert.True(values.Min() < -0.99f && values.Max() > 0.99f);
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new GameRandomSource(42);
        var b = new GameRandomSource(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }
}
