/*
 * Checks the services that queue work for later: frame callbacks, worker jobs, the analytics
 * writer and the simulated ad networks, along with the settings that configure them. Where timing
 * matters, the test moves it by hand through Engine.Frame, RunPending or ManualWorker.Advance.
 * Callbacks append to a list or set a local, and the assertions between steps show both their
 * order and the step that released them, with no sleeping. The settings tests hand FromVariables a
 * Hashtable of their own, so their result does not depend on the machine's environment.
 */
using System.Collections;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Scheduling;
using Xunit;

namespace PocketPutt.Platform.Tests.Services;

public sealed class DispatcherAndWorkerTests
{
    [Fact]
    public void PostedWorkRunsOnlyAtTheFramePointBeforeUpdateAndWorkPostedThenWaitsAFrame()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        try
        {
            var order = new List<string>();
            // The first frame takes the new component past its start, and clearing the list drops
            // what that frame added, so the counts below cover only the two later frames.
            var probe = new GameObject("probe").AddComponent(new UpdateProbe(() => order.Add("update")));
            engine.Frame(1f / 60f);
            order.Clear();

            var posted = new Thread(() => engine.Dispatcher.Post(() =>
            {
                order.Add("first");
                engine.Dispatcher.Post(() => order.Add("second"));
            }));
            posted.Start();
            // Join guarantees that Post has returned on the other thread, so an empty list means
            // the work is queued and not merely late.
            posted.Join();
            Assert.Empty(order);

            engine.Frame(1f / 60f);
            Assert.Equal(["first", "update"], order);
            engine.Frame(1f / 60f);
            // The list keeps growing across frames. Had the nested post run in the same drain, the
            // first frame would have given first, second, update.
            Assert.Equal(["first", "update", "second", "update"], order);
            Assert.NotNull(probe);
        }
        finally
        {
            // The engine was made current for this test, so it must be released even when an
            // assertion fails, or later tests would find it still current.
            engine.Release();
        }
    }

    [Fact]
    public void AThrowingHandlerLeavesAsAFrameCallbackFailureAndTheRestRunNextFrame()
    {
        var d = new MainThreadDispatcher();
        var ran = new List<int>();
        d.Post(() => throw new InvalidOperationException("boom"));
        d.Post(() => ran.Add(2));
        // The first handler's exception ends this call with the second handler still queued. The
        // later call runs that one and does not throw, which shows that the failed handler was
        // taken off the queue.
        var e = Assert.Throws<FrameCallbackException>(() => d.RunPending(0f));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Empty(ran);
        d.RunPending(0f);
        Assert.Equal([2], ran);
    }

    [Fact]
    public void AManualWorkerRunsJobsInDueOrderOnlyOnceTheirTimeHasCome()
    {
        var w = new ManualWorker();
        var ran = new List<string>();
        // Jobs are added out of due order, and two share 0.5 so that the tie must keep the order
        // of adding. The clock reaches 0.19, just short of the first job, then 0.19 + 0.31 = 0.5,
        // which releases all three.
        w.Run(0.5f, () => ran.Add("b"));
        w.Run(0.2f, () => ran.Add("a"));
        w.Run(0.5f, () => ran.Add("c"));
        w.Advance(0.19);
        Assert.Empty(ran);
        w.Advance(0.31);
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(0, w.PendingCount);
    }

    /// <summary>
    /// Reports each Update through the given action, which makes the update's place in the frame
    /// visible in the test's list.
    /// </summary>
    private sealed class UpdateProbe(Action onUpdate) : Component
    {
        protected internal override void Update() => onUpdate();
    }
}

public sealed class ServiceSettingsTests
{
    /// <summary>
    /// With no latency given the mode decides it: SlowLatency for slow, 0.6 for nofill. A given
    /// latency is parsed instead, and 0 is a valid one, not a sign to use the default.
    /// </summary>
    [Theory]
    [InlineData("slow", null, AdFill.Fill, ServiceSettings.SlowLatency)]
    [InlineData("nofill", null, AdFill.NoFill, 0.6f)]
    [InlineData("showfail", "2.5", AdFill.ShowFail, 2.5f)]
    [InlineData(null, "0", AdFill.Fill, 0f)]
    public void PlexaModeAndLatencyComeFromTheEnvironment(string? mode, string? latency, AdFill fill, float seconds)
    {
        // A null argument leaves the variable out of the table altogether, which is how an unset
        // variable looks to FromVariables.
        var vars = new Hashtable();
        if (mode is not null)
        {
            vars[ServiceSettings.PlexaModeVariable] = mode;
        }

        if (latency is not null)
        {
            vars[ServiceSettings.PlexaLatencyVariable] = latency;
        }

        var s = ServiceSettings.FromVariables(vars);
        Assert.Equal((fill, seconds), (s.PlexaFill, s.PlexaLatency));
    }

    /// <summary>
    /// A float parser can accept 1e30, NaN and Infinity, so these rows need a range check after
    /// parsing. NaN makes every ordered comparison false, so a check that only rejects values below
    /// the minimum or above the maximum would let it through.
    /// </summary>
    [Theory]
    [InlineData(ServiceSettings.PlexaModeVariable, "sometimes")]
    [InlineData(ServiceSettings.PurchaseModeVariable, "maybe")]
    [InlineData(ServiceSettings.AdSecondsVariable, "-1")]
    [InlineData(ServiceSettings.PurchaseLatencyVariable, "soon")]
    [InlineData(ServiceSettings.VantorLatencyVariable, "1e30")]
    [InlineData(ServiceSettings.PlexaLatencyVariable, "1e30")]
    [InlineData(ServiceSettings.VantorLatencyVariable, "NaN")]
    [InlineData(ServiceSettings.PurchaseLatencyVariable, "Infinity")]
    [InlineData(ServiceSettings.AdSecondsVariable, "86400")]
    public void AValueThatDoesNotParseIsRefusedNamingTheVariable(string name, string value)
    {
        // Out of range counts as not parsing: a day-long latency only ever overflowed a timer later.
        var e = Assert.ThrowsAny<FormatException>(() => ServiceSettings.FromVariables(new Hashtable { [name] = value }));
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void IdsAndThePurchaseAnswerAreSettingsWithDefaults()
    {
        // The rewarded id is left out of the table on purpose, so the last assertion sees its
        // default.
        var s = ServiceSettings.FromVariables(new Hashtable
        {
            [ServiceSettings.PurchaseModeVariable] = "noanswer",
            [ServiceSettings.VantorGameIdVariable] = "my-game",
        });
        Assert.Equal((PurchaseAnswer.NoAnswer, "my-game"), (s.Purchase, s.VantorGameId));
        Assert.False(string.IsNullOrEmpty(s.PlexaRewardedId));
    }
}

public sealed class LedgerAndAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder, and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-services-").FullName;

    [Fact]
    public void AnalyticsThatCannotWriteSaysSoOnceAndGoesOn()
    {
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);
        Log.EchoToConsole = false;
        // The test never creates this subfolder, so the writer has nowhere to put its lines.
        using var analytics = new JsonLinesAnalytics(Path.Combine(_dir, "no such folder"));
        analytics.LogEvent("logcount", "log", 1);
        // Flushing after each event makes the writer meet two separate failures. One log line at
        // the end then shows that the second was silent, and the true results show that a failed
        // write does not stall Flush.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        analytics.LogEvent("logcount", "log", 2);
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        Assert.Single(lines, l => l.StartsWith("Analytics:", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

public sealed class SimulatedNetworkTests
{
    [Fact]
    public void PlexaReportsItsLoadOnTheWorkerAfterTheLatencyAndAFailedShowWithoutAnAd()
    {
        var worker = new ManualWorker();
        var plexa = new SimulatedPlexa(new ServiceSettings { PlexaLatency = 0.5f, PlexaFill = AdFill.NoFill }, worker);
        var ad = plexa.CreateRewardedAd("unit");
        var events = new List<string>();
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => events.Add("failed " + e.Code);
        ad.OnAdFailedToShow += (_, e) => events.Add("show failed " + e.Code);

        ad.LoadAd(PlexaAdRequest.Empty);
        ad.Show();
        Assert.Empty(events);
        // At 0.4 the load, due at 0.5, is still waiting, so the show failure arrives first
        // although LoadAd was called first. The next 0.1 brings the clock to 0.5 and releases the
        // load's answer.
        worker.Advance(0.4);
        Assert.Equal(["show failed " + PlexaAdError.NotReady], events);
        worker.Advance(0.1);
        Assert.Equal(["show failed " + PlexaAdError.NotReady, "failed " + PlexaAdError.NoFill], events);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void VantorIsReadyOnlyAfterItsLatencyAndNeverWhenItDoesNotFill()
    {
        var worker = new ManualWorker();
        var vantor = new SimulatedVantor(new ServiceSettings { VantorLatency = 1f }, worker);
        vantor.Initialize("game", testMode: false);
        Assert.False(vantor.IsReady("Rewarded_Android"));
        worker.Advance(1);
        Assert.True(vantor.IsReady("Rewarded_Android") && vantor.IsReady());

        var empty = new SimulatedVantor(new ServiceSettings { VantorFill = AdFill.NoFill }, worker);
        empty.Initialize("game", testMode: false);
        // Ten seconds is allowed so that the answer reflects the missing fill and not a wait that
        // was too short.
        worker.Advance(10);
        Assert.False(empty.IsReady());
        VantorShowResult? result = null;
        empty.Show("Rewarded_Android", r => result = r);
        // Advancing by zero runs what is already due without moving the clock, so the failure must
        // come with no added delay.
        worker.Advance(0);
        Assert.Equal(VantorShowResult.Failed, result);
    }
}
