using PocketPutt.Game.Capsule;
using Xunit;

namespace PocketPutt.Game.Tests.Capsule;

/// <summary>The weighted draw: the pools the rule builds, and the odds a long seeded run shows.</summary>
public sealed class DrawOddsTests
{
    private static readonly int[] AllAvailable = [.. Enumerable.Range(0, 40).Select(i => 30 + i)];

    public static TheoryData<bool, int, int[]> Pools => new()
    {
        // Every roll fails: only the sure entries.
        { false, 1, [.. Twice(1, 9), .. Range(10, 19)] },
        { true, 1, [.. Range(20, 29)] },

        // Every roll passes: the Unique balls join a normal pool, the Legendary ones a special pool.
        { false, 0, [.. Twice(1, 9), .. Range(10, 29)] },
        { true, 0, [.. Range(20, 39)] },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void ThePoolHoldsTheSureEntriesAndTheBallsWhoseRollsPass(bool special, int roll, int[] expected)
    {
        var pool = GotUIMgr.BuildPool(AllAvailable, special, (_, _) => roll);
        Assert.Equal(expected, pool);
    }

    [Theory]
    [InlineData(false, 6, 20)]
    [InlineData(true, 3, 30)]
    public void EachUncertainBallGetsOneRollInIndexOrderAndUnavailableBallsNone(bool special, int bound, int first)
    {
        var powers = (int[])AllAvailable.Clone();
        powers[first + 4] = 0;
        powers[5] = 0;
        powers[15] = 0;
        var rolls = new List<(int Min, int Max)>();
        var passing = new HashSet<int> { 2, 7 };
        var pool = GotUIMgr.BuildPool(powers, special, (min, max) =>
        {
            rolls.Add((min, max));
            return passing.Contains(rolls.Count - 1) ? 0 : 1;
        });

        // Nine rolls: one per available ball of the uncertain ten, ball first + 4 skipped.
        Assert.Equal(Enumerable.Repeat((0, bound), 9), rolls);
        var rolledIn = pool.Where(i => i >= first).ToArray();
        Assert.Equal([first + 2, first + 8], rolledIn);
        Assert.DoesNotContain(5, pool);
        Assert.DoesNotContain(15, pool);
        Assert.DoesNotContain(0, pool);
    }

    [Fact]
    public void ANormalCapsuleWithNoUniquePassingDrawsEachNormalBallTwiceAsOftenAsEachRare()
    {
        using var world = new TestWorld(seed: 20250);
        const int draws = 240_000;
        var counts = new int[40];
        var conditional = new int[40];
        var conditionalDraws = 0;
        for (var n = 0; n < draws; n++)
        {
            var pool = GotUIMgr.BuildPool(AllAvailable, false);
            var ball = GotUIMgr.PickFrom(pool);
            counts[ball]++;
            if (pool.Count == 28)
            {
                conditional[ball]++;
                conditionalDraws++;
            }
        }

        Assert.Equal(0, counts[0]);
        Assert.All(Enumerable.Range(30, 10), i => Assert.Equal(0, counts[i]));

        // No Unique passes in (5/6)^10 of the draws; given that, a Normal ball is 2/28, a Rare one 1/28.
        AssertNear(Math.Pow(5.0 / 6.0, 10), conditionalDraws / (double)draws, draws);
        for (var i = 1; i < 20; i++)
        {
            AssertNear(i < 10 ? 2.0 / 28.0 : 1.0 / 28.0, conditional[i] / (double)conditionalDraws, conditionalDraws);
        }

        // Over every draw: a mixture over how many of the ten Unique balls passed their 1-in-6 roll.
        for (var i = 1; i < 30; i++)
        {
            var weight = i < 10 ? 2.0 : 1.0;
            var expected = Mixture(10, 1.0 / 6.0, k => i < 20 ? weight / (28 + k) : k / 10.0 / (28 + k));
            AssertNear(expected, counts[i] / (double)draws, draws);
        }
    }

    [Fact]
    public void ASpecialCapsuleWithNoLegendaryPassingDrawsEachUniqueBallATenthOfTheTime()
    {
        using var world = new TestWorld(seed: 777);
        const int draws = 200_000;
        var counts = new int[40];
        var conditional = new int[40];
        var conditionalDraws = 0;
        for (var n = 0; n < draws; n++)
        {
            var pool = GotUIMgr.BuildPool(AllAvailable, true);
            var ball = GotUIMgr.PickFrom(pool);
            counts[ball]++;
            if (pool.Count == 10)
            {
                conditional[ball]++;
                conditionalDraws++;
            }
        }

        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal(0, counts[i]));
        AssertNear(Math.Pow(2.0 / 3.0, 10), conditionalDraws / (double)draws, draws);
        for (var i = 20; i < 30; i++)
        {
            AssertNear(0.1, conditional[i] / (double)conditionalDraws, conditionalDraws);
        }

        for (var i = 20; i < 40; i++)
        {
            var expected = Mixture(10, 1.0 / 3.0, k => i < 30 ? 1.0 / (10 + k) : k / 10.0 / (10 + k));
            AssertNear(expected, counts[i] / (double)draws, draws);
        }
    }

    private static IEnumerable<int> Range(int from, int to) => Enumerable.Range(from, to - from + 1);

    private static IEnumerable<int> Twice(int from, int to) => Range(from, to).SelectMany(i => new[] { i, i });

    /// <summary>The expectation of f(K) for K passing rolls out of n, each passing with chance p.</summary>
    private static double Mixture(int n, double p, Func<int, double> f)
    {
        var sum = 0.0;
        for (var k = 0; k <= n; k++)
        {
            sum += Choose(n, k) * Math.Pow(p, k) * Math.Pow(1 - p, n - k) * f(k);
        }

        return sum;
    }

    private static double Choose(int n, int k)
    {
        var c = 1.0;
        for (var i = 1; i <= k; i++)
        {
            c = c * (n - k + i) / i;
        }

        return c;
    }

    /// <summary>Within five standard errors of a frequency over <paramref name="samples"/> draws.</summary>
    private static void AssertNear(double expected, double observed, int samples)
    {
        var tolerance = 5.0 * Math.Sqrt(expected * (1 - expected) / samples);
        Assert.True(Math.Abs(observed - expected) <= tolerance, $"observed {observed:F5}, expected {expected:F5} ± {tolerance:F5}");
    }
}
