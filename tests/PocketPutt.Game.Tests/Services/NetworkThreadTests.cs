/*
 * Runs the rewarded-ad flow over real pool threads and checks that network events are raised off
 * the loop thread but handled on it. WatchedPlexa notes the thread on which each rewarded-ad event
 * is raised, and a log listener notes the thread of each line written in response. The test's own
 * thread is the loop thread: it steps the world until each stage is reached and compares the two
 * records at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using Xunit;

namespace PocketPutt.Game.Tests.Services;

/// <summary>Real worker threads: the slow class of its own, since it waits on the thread pool.</summary>
public sealed class NetworkThreadTests
{
    [Fact]
    public void EventsFromRealWorkerThreadsAreAppliedOnTheLoopThreadOnly()
    {
        using var world = new TestWorld();
        var settings = new ServiceSettings { PlexaLatency = 0.05f, VantorLatency = 0.05f, AdSeconds = 0.1f };
        // Pool threads may add at the same moment, which an ordinary List does not allow.
        var raisedOn = new ConcurrentBag<int>();
        var worker = new ThreadPoolWorker();
        var plexa = new WatchedPlexa(new SimulatedPlexa(settings, worker), raisedOn);
        using var services = PlatformServices.Install(new PlatformServices(world.Engine, settings, worker, world.TempDirectory, plexa: plexa));
        var handledOn = new ConcurrentBag<(string Line, int Thread)>();
        using var _ = Log.Listen(line => handledOn.Add((line, Environment.CurrentManagedThreadId)));

        var managers = GameManagers.BringUp(() => [.. Enumerable.Range(0, 20).Select(i => new Template($"Stage{i}", _ => { }))]);
        var ads = managers.Ads;
        var loop = Environment.CurrentManagedThreadId;

        // Steps the loop in real time until the condition holds, for 20 seconds at most. The 2 ms
        // sleep gives the pool threads time to work, and the condition is asked once more at the
        // end so that success on the last step counts.
        bool Run(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                world.Host.Step();
                Thread.Sleep(2);
            }

            return done();
        }

        // The ad must be loaded before it is requested, or the request could fall through to
        // Vantor, whose events are not noted.
        Assert.True(Run(() => AdManager.isPlexaRewardAdLoaded), "the rewarded ad never loaded");
        ads.ShowPlexaRewardAd(2);
        Assert.True(Run(() => TestAdOverlay.Current is { CountdownOver: true }), "the ad never ran out");
        TestAdOverlay.Current!.Close();
        Assert.True(Run(() => handledOn.Any(h => h.Line == "리워드 애드 성공")), "the reward never came through");

        // Loading, earning the reward and closing make three events. Without this count, an empty
        // bag would pass the next check.
        Assert.True(raisedOn.Count >= 3, $"{raisedOn.Count} events seen");
        Assert.DoesNotContain(loop, raisedOn);
        // Lines are picked by their wording, so changing the game's log texts empties this list.
        // The count below then fails, where Assert.All would accept an empty list.
        var gameLines = handledOn.Where(h => h.Line.StartsWith("플렉사", StringComparison.Ordinal) || h.Line == "리워드 애드 성공").ToList();
        Assert.True(gameLines.Count >= 3, string.Join(", ", gameLines));
        Assert.All(gameLines, h => Assert.Equal(loop, h.Thread));
        Assert.Equal(loop, world.Engine.Dispatcher.LoopThreadId);
    }

    /// <summary>Notes the thread of every rewarded-ad event, subscribed before the ad's first load.</summary>
    private sealed class WatchedPlexa(IPlexaNetwork inner, ConcurrentBag<int> raisedOn) : IPlexaNetwork
    {
        public IPlexaRewardedAd CreateRewardedAd(string adUnitId)
        {
            var ad = inner.CreateRewardedAd(adUnitId);
            ad.OnAdLoaded += (_, _) => raisedOn.Add(Environment.CurrentManagedThreadId);
            ad.OnUserEarnedReward += (_, _) => raisedOn.Add(Environment.CurrentManagedThreadId);
            ad.OnAdClosed += (_, _) => raisedOn.Add(Environment.CurrentManagedThreadId);
            return ad;
        }

        public IPlexaInterstitialAd CreateInterstitialAd(string adUnitId) => inner.CreateInterstitialAd(adUnitId);
    }
}
