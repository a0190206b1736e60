using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using PocketPutt.Game.Generator;
using PocketPutt.Game.Home;

namespace PocketPutt.Bench;

/// <summary>
/// A daily stage made from nothing as the game's child process makes it (its workers and threads). Each
/// invocation makes the next day of a run of dates in the band, so the median and the worst are
/// over days, not one day measured again. The goal: under 5 s on an 8-core machine.
/// </summary>
[Config(typeof(Settings))]
public class DailyStageBench
{
    /// <summary>
    /// Five days, one launch. The JIT runs as in StageGen: without the instrumented tier, and
    /// tiering up at once, as the game's packaged child needs no JIT at all.
    /// </summary>
    public sealed class Settings : ManualConfig
    {
        public Settings() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(0)
            .WithIterationCount(5)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")));
    }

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
