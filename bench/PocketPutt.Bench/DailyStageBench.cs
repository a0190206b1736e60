using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using PocketPutt.Game.Generator;
using PocketPutt.Game.Home;

namespace PocketPutt.Bench;

/// <summary>
/// A daily stage made from nothing as the game's child process makes it (its workers and threads). Each
/// invocation makes the next day of a run of dates in the band, so the median and the worst are
/// over days, not one day measured again. The goal: under 5 s on an 8-core machine.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 5, invocationCount: 1)]
public class DailyStageBench
{
    private long _day;

    [Params(1, 2, 3, 4, 5, 6, 7, 8)]
    public int Band { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Platform.Core.Log.EchoToConsole = false;
        _day = 0;
    }

    [Benchmark]
    public int MakeOneDay()
    {
        var seed = 20270101 + _day++;
        var (made, _) = StageGenerator.Generate(seed, Band, StageGenerator.DailyOptions(DailyStages.MakerCores));
        return made?.CandidatesTried ?? -1;
    }
}
