/*
 * Checks GameDataManager against a real save store: what a load reads, defaults or adjusts, and
 * what each operation writes back. A test seeds the store, spawns the stage registry, then calls
 * Load, which spawns the manager and so runs its loading; the order matters because loading throws
 * without the registry. Assertions then compare the manager's fields with the stored keys. The
 * TestWorld is shared by the helpers of one test and disposed after it.
 */
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Data;

public sealed class GameDataManagerTests : IDisposable
{
    /// <summary>
    /// Stage indices run from 0 to 9, so the final stage is Stages - 1.
    /// </summary>
    private const int Stages = 10;
    private const int Balls = 40;

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AFreshInstallStartsOnTheFirstStageWithTheFirstBall()
    {
        // Starts from a rate other than the expected 60, so the later check proves that loading
        // set it.
        Application.TargetFrameRate = 30;
        TestWorld.SpawnStages(Stages);

        var data = Load();

        Assert.Same(data, GameDataManager.Instance);
        Assert.Same(Engine.Current.Scenes.PersistentScene, data.GameObject.Scene);
        Assert.Equal(60, Application.TargetFrameRate);
        // The play count starts at 1 on an empty store, while the ad count starts at 0.
        Assert.Equal((0, 0, 0, 0, false, 0, 1, false),
            (data.i_selectedStage, data.i_selectedBall, data.i_lastStage, data.i_coin, data.isNoads, data.i_adCount, data.i_palyCount, data.isRated));
        Assert.Equal(Balls, data.isHaveBall.Length);
        Assert.True(data.isHaveBall[0]);
        Assert.All(data.isHaveBall.Skip(1), Assert.False);
    }

    [Fact]
    public void SavedValuesAreReadBackUnderTheirFieldNames()
    {
        _world.Store.SetInt("i_coin", 250);
        _world.Store.SetBool("isNoads", true);
        _world.Store.SetInt("i_selectedBall", 7);
        _world.Store.SetInt("i_lastStage", 3);
        _world.Store.SetBool("isHaveBall12", true);
        // Ball 0 is owned by default, so a stored false shows that the save overrides the default.
        _world.Store.SetBool("isHaveBall0", false);
        _world.Store.SetBool("isRated", true);
        _world.Store.SetInt("i_palyCount", 9);
        TestWorld.SpawnStages(Stages);

        var data = Load();

        // No selected stage is stored; the second 3 comes from i_lastStage, which loading also
        // uses as the selection.
        Assert.Equal((250, true, 7, 3, 3, true, 9), (data.i_coin, data.isNoads, data.i_selectedBall, data.i_lastStage, data.i_selectedStage, data.isRated, data.i_palyCount));
        Assert.Equal([12], Enumerable.Range(0, Balls).Where(i => data.isHaveBall[i]));
    }

    /// <summary>
    /// With ten stages, saved values 10 and 15 both come down to 9, and 9 is left alone.
    /// </summary>
    [Theory]
    [InlineData(Stages, Stages - 1)]
    [InlineData(Stages + 5, Stages - 1)]
    [InlineData(Stages - 1, Stages - 1)]
    public void ALastStageBeyondThisBuildIsClampedToItsFinalStage(int saved, int expected)
    {
        _world.Store.SetInt("i_lastStage", saved);
        TestWorld.SpawnStages(Stages);

        var data = Load();

        Assert.Equal((expected, expected), (data.i_lastStage, data.i_selectedStage));
    }

    /// <summary>
    /// Saved counts of 0 and 2 load unchanged, while 3 becomes 2 and 5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    public void TheAdCountStepsBackOneOnLoadWithoutBeingWritten(int saved, int expected)
    {
        _world.Store.SetInt("i_adCount", saved);
        TestWorld.SpawnStages(Stages);

        var data = Load();

        Assert.Equal(expected, data.i_adCount);
        // The store keeps the old number, so the step back lives only in memory until something
        // saves the counter. The -1 default tells a missing key from a stored 0.
        Assert.Equal(saved, _world.Store.GetInt("i_adCount", -1));
    }

    [Fact]
    public void LoadingWithoutTheStageRegistryTellsTheDeveloperWhatToWakeFirst()
    {
        // SpawnStages is left out on purpose, so the load finds no registry.
        var e = Assert.Throws<InvalidOperationException>(Load);

        Assert.Contains("StagePrefabManager", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(4, 7)]
    [InlineData(7, 8)]
    public void ClearingAStageUnlocksTheNextOnlyWhenItWasTheFrontier(int cleared, int expectedLast)
    {
        _world.Store.SetInt("i_lastStage", 7);
        TestWorld.SpawnStages(Stages);
        var data = Load();
        // Selecting stage 4 with the frontier at 7 replays an old stage and leaves 7; clearing
        // stage 7 itself moves the frontier to 8.
        data.i_selectedStage = cleared;

        data.StageClear();

        Assert.Equal(expectedLast, data.i_lastStage);
        Assert.Equal(expectedLast, _world.Store.GetInt("i_lastStage", -1));
    }

    [Fact]
    public void MovingPastTheFinalStageChangesOnlyTheSelection()
    {
        _world.Store.SetInt("i_lastStage", Stages - 1);
        TestWorld.SpawnStages(Stages);
        var data = Load();

        data.StageClearCountUp();

        // The selection becomes 10, one past the last valid index, and is not stored. A reader of
        // i_selectedStage must allow for that value.
        Assert.Equal(Stages, data.i_selectedStage);
        Assert.False(_world.Store.HasKey("i_selectedStage"));
        Assert.Equal(Stages - 1, _world.Store.GetInt("i_lastStage", -1));
    }

    [Fact]
    public void EveryOperationWritesItsValueAtOnce()
    {
        _world.Store.SetInt("i_coin", 250);
        _world.Store.SetInt("i_adCount", 6);
        TestWorld.SpawnStages(Stages);
        var data = Load();

        data.CoinChange(-100);
        Assert.Equal((150, 150), (data.i_coin, _world.Store.GetInt("i_coin")));

        // Assigning the field does not go through CoinChange, so CoinDataSave is what carries 999
        // to the store.
        data.i_coin = 999;
        data.CoinDataSave();
        Assert.Equal(999, _world.Store.GetInt("i_coin"));

        data.GetBall(12);
        Assert.True(data.isHaveBall[12]);
        Assert.True(_world.Store.GetBool("isHaveBall12"));
        Assert.False(_world.Store.HasKey("isHaveBall11"));

        data.BallChange(5);
        Assert.Equal((5, 5), (data.i_selectedBall, _world.Store.GetInt("i_selectedBall")));

        data.GetBuyNoads();
        Assert.True(data.isNoads && _world.Store.GetBool("isNoads"));

        data.RateSave();
        Assert.True(data.isRated && _world.Store.GetBool("isRated"));

        // The saved 6 was stepped back to 5 by the load, which leaves a nonzero value for
        // AdCountInit to reset.
        Assert.Equal(5, data.i_adCount);
        data.AdCountInit();
        Assert.Equal((0, 0), (data.i_adCount, _world.Store.GetInt("i_adCount", -1)));
    }

    [Fact]
    public void PlayCountsSurviveARestart()
    {
        TestWorld.SpawnStages(Stages);
        var first = Load();

        first.PlayCountUP();
        first.PlayCountUP();
        Assert.Equal((2, 3), (first.i_adCount, first.i_palyCount));

        // The first manager goes before the store is reopened, so the second can take over
        // Instance and must get its counts from the save, not from memory.
        GameObject.Destroy(first.GameObject);
        _world.ReopenStore();
        var second = Load();

        Assert.Equal((2, 3), (_world.Store.GetInt("i_adCount"), _world.Store.GetInt("i_palyCount")));
        // The play count went from 1 to 3 over two calls. The ad count of 2 is low enough to load
        // without stepping back.
        Assert.Equal((2, 3), (second.i_adCount, second.i_palyCount));
        Assert.Same(second, GameDataManager.Instance);
    }

    /// <summary>
    /// The array is sized before the spawn because loading fills it then, with one saved flag per
    /// ball.
    /// </summary>
    private static GameDataManager Load() => TestWorld.Spawn(new GameDataManager { isHaveBall = new bool[Balls] });
}
