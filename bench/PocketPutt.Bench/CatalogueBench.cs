/*
 * Compares a full CSVDataLoad on a BallPrefabsManager with a bare CSVReader.Read of its
 * StatResource; Setup builds the host and component once, before the timed calls.
 */
using BenchmarkDotNet.Attributes;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;

namespace PocketPutt.Bench;

/// <summary>Reading the ball catalogue from its CSV resource, as the loading scene does once.</summary>
[MemoryDiagnoser]
public class CatalogueBench
{
    private HeadlessHost? _host;
    private BallPrefabsManager? _catalogue;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();
        var go = new GameObject("catalogue");
        go.SetActive(false);
        _catalogue = go.AddComponent(new BallPrefabsManager { i_BallPower = new int[40], i_bonusBall = new int[40], str_Name = new string[40] });
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int CatalogueLoad()
    {
        _catalogue!.CSVDataLoad();
        // Index 39 is the last of the 40 slots Setup allocates; returning a value gives
        // BenchmarkDotNet a result to consume, so the work is not optimised away.
        return _catalogue.i_BallPower[39];
    }

    [Benchmark]
    public int CsvParseOnly() => CSVReader.Read(BallPrefabsManager.StatResource).Count;
}
