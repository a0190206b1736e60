/*
 * Plays two stages alone, one after the other, then both at once on separate threads, and requires
 * identical results. Each run loads the stage's stored solution, fires its shots in a session of
 * its own and records the ball's position after each step of the shot loop. The outcome, coins and
 * path go into one record, so a single comparison covers the whole run.
 */
using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Architecture;

/// <summary>Engines on two threads share nothing: each plays exactly as it does alone.</summary>
public sealed class TwoEnginesTests
{
    [Theory]
    [InlineData(4, 17)]
    [InlineData(9, 9)]
    public void TwoStagesPlayedAtOnceOnTwoThreadsMatchEachPlayedAlone(int first, int second)
    {
        var aloneFirst = Trace(first);
        var aloneSecond = Trace(second);

        Trace? togetherFirst = null;
        Trace? togetherSecond = null;
        // Both threads wait here until the other arrives, so neither run gets a head start.
        using var start = new Barrier(2);
        var a = new Thread(() => { start.SignalAndWait(); togetherFirst = Trace(first); });
        var b = new Thread(() => { start.SignalAndWait(); togetherSecond = Trace(second); });
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.True(aloneFirst.Cleared, $"stage {first} should clear with its solution");
        Assert.Equal(aloneFirst, togetherFirst);
        Assert.Equal(aloneSecond, togetherSecond);
    }

    private static Trace Trace(int stage)
    {
        var solution = StageLoader.LoadSolution(ShippedStages.Files[stage])!;
        using var s = new GameSession(stage: stage);
        var path = new List<Vector2>();
        var cleared = false;
        foreach (var shot in solution.Shots)
        {
            if (!s.WaitForGate())
            {
                break;
            }

            s.Host.RunSeconds(shot.Delay);
            s.Pull(StageLoader.ToVector(shot.Pull));
            // At most 240 steps are recorded per shot, so a ball that never settles can't hang the
            // test.
            for (var i = 0; i < 240 && !s.Finished && !s.GateOpen; i++)
            {
                s.Host.Step();
                path.Add(s.BallPosition);
            }
        }

        s.Host.RunUntil(() => s.Finished, 2f);
        cleared = s.Game.isClearStageNow;
        // The R format round-trips floats, so even a last-bit difference changes the text. Joining
        // the path into a string also lets record equality compare its contents, where a list
        // would compare by reference.
        return new Trace(cleared, s.Data.i_coin, string.Join(';', path.Select(p => $"{p.X:R},{p.Y:R}")));
    }
}

internal sealed record Trace(bool Cleared, int Coins, string Path);
