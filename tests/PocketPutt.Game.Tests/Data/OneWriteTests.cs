using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Play;
using PocketPutt.Game.Tests.InGameUI;
using PocketPutt.Game.Tests.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using Xunit;

namespace PocketPutt.Game.Tests.Data;

/// <summary>
/// What must land together lands in one transaction, so a kill between two writes cannot keep
/// one half: the clear with its best score and its owed reward; the ad's reward with the counter.
/// </summary>
public sealed class OneWriteTests
{
    [Fact]
    public void AFirstClearItsBestScoreAndItsOwedRewardAreOneWrite()
    {
        using var w = new HudWorld();
        w.AddData(lastStage: 2, selectedStage: 2);
        var ui = w.Build();
        INGameUIManager.Instance!.i_shotsTaken = 2;
        new GameObject("Info").AddComponent(new StageInfo { i_par = 3 });
        var db = w.World.Store.DatabasePath;
        var before = SaveWal.Commits(db);

        ui.Result.EndingSetting(true);

        Assert.Equal(before + 1, SaveWal.Commits(db));
        Assert.Equal(3, w.World.Store.GetInt("i_lastStage", -1));
        Assert.Equal(30, w.World.Store.GetInt("i_pendingReward", -1));
        Assert.Equal(2, w.World.Store.GetInt("i_bestShot2", -1));
    }

    [Fact]
    public void TheAdRewardIsOwedTheMomentTheAdSaysItWasEarnedInTheSameWriteAsTheCounter()
    {
        using var w = new AdWorld(AdWorld.Quick());
        var ui = w.BuildHud(lastStage: 2);
        w.Managers.Data.i_adCount = 4;
        w.Seconds(0.5f);
        ui.Result.EndingSetting(true);
        w.Seconds(0.5f);
        w.Tap(ui.WatchAd);
        var ad = TestAdOverlay.Current!;
        w.World.Host.RunUntil(() => ad.CountdownOver, 30f);
        w.Frames();
        var store = w.World.Store;
        var before = SaveWal.Commits(store.DatabasePath);
        w.Tap(ad.CloseButton);

        // Earned and closed: owed and on disk before the coins are shown, which is what a kill
        // in the next moment leaves for the next start to pay.
        w.World.Host.RunUntil(() => store.GetInt("i_pendingReward", -1) == EndingUIManager.AdRewardCoins, 0.1f);
        Assert.Equal((EndingUIManager.AdRewardCoins, 0, 0), (store.GetInt("i_pendingReward", -1), store.GetInt("i_adCount", -1), store.GetInt("i_coin", 0)));
        Assert.Equal(before + 1, SaveWal.Commits(store.DatabasePath));

        // Then paid once, and nothing is owed any more.
        w.Seconds(0.5f);
        Assert.Equal((100, 0), (store.GetInt("i_coin", -1), store.GetInt("i_pendingReward", -1)));
        Assert.Equal(100, w.Managers.Data.i_coin);
    }
}
