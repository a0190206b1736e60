/*
 * Tests the daily stages: how a date gives a seed and a difficulty band, how a stage is made,
 * cached and read back, and what a clear records. A DailyStages object is built for a fixed
 * Monday, Start sets it to work, and WaitFor polls a day until it is ready or has failed. Week[0]
 * is the day itself and Week[1] the day before. Best results, streak and last clear live in the
 * world's store.
 */
using PocketPutt.Game.Course;
using PocketPutt.Game.Generator;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Home;
using Xunit;

namespace PocketPutt.Game.Tests.Generator;

public sealed class DailyStagesTests
{
    // A Monday: band 2.
    private static readonly DateOnly Monday = new(2026, 12, 21);

    [Theory]
    [InlineData(2026, 12, 21, 20261221, 2)]
    [InlineData(2026, 12, 25, 20261225, 6)]
    [InlineData(2026, 12, 27, 20261227, 8)]
    [InlineData(2027, 1, 4, 20270104, 2)]
    public void TheDateIsTheSeedAndTheBandRisesThroughTheWeek(int y, int m, int d, long seed, int band)
    {
        // The seed is the date read as one number, year, month, day. The band is 2 on Monday and
        // goes up by one a day, so Friday gives 6, Sunday 8 and the next Monday 2 again.
        var date = new DateOnly(y, m, d);
        Assert.Equal(seed, DailyStages.SeedOf(date));
        Assert.Equal(band, DailyStages.BandOf(date));
    }

    // Generates and checks whole stages: minutes of machine time, so the plain run skips it.
    [Fact]
    [Trait("Category", "Slow")]
    public void TheDailyStageIsMadeCachedReplayedFromTheCacheAndItsClearSavesBestAndStreak()
    {
        var dir = Directory.CreateTempSubdirectory("pocketputt-daily-").FullName;
        try
        {
            StageData made;
            string file;
            // The block ends before the second object is built, so that one can only learn of the
            // stage from the disk.
            using (var first = new DailyStages(Monday, dir, TimeSpan.FromMinutes(15), 4, days: 1, maker: StageGenerator.MakeForDaily) { GeneratorVersion = StageGenerator.Version })
            {
                first.Start();
                var day = WaitFor(first.Week[0]);
                Assert.Equal(DailyState.Ready, day.State);
                Assert.False(day.FromCache);
                made = day.Stage!;
                file = first.CachePath(Monday)!;
                // The generator's version is part of the file name, so a new version does not pick
                // up stages made by an older one.
                Assert.Equal(Path.Combine(dir, "stages", "daily", "2026-12-21.v" + StageGenerator.Version + ".json"), file);
                Assert.Equal(StageWriter.Write(made), File.ReadAllText(file));
                // No temporary file may stay behind once the stage is saved.
                Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
            }

            // The next start reads it back instead of making it again.
            using var again = new DailyStages(Monday, dir, TimeSpan.Zero, 1, days: 1) { GeneratorVersion = StageGenerator.Version };
            again.Start();
            var cached = WaitFor(again.Week[0]);
            Assert.Equal(DailyState.Ready, cached.State);
            Assert.True(cached.FromCache);
            Assert.Equal(StageWriter.Write(made), StageWriter.Write(cached.Stage!));

            // Played in the game scene: the clear pays once, and saves the day's best and the streak.
            var shots = StageLoader.LoadSolution(file)!.Shots;
            using var s = new GameSession(request: again.Request(cached));
            Assert.Equal(DailyStages.ClearCoins, StagePlayRequest.Current!.ClearCoins);
            Assert.True(s.Play(shots));
            // Lets the scene run on for a second after the clear before its records and result
            // text are read.
            s.Host.RunSeconds(1f);
            var store = s.Host.Engine.Store!;
            Assert.Equal(shots.Count, store.GetInt(DailyStages.BestKey(Monday)));
            Assert.Equal(1, store.GetInt(DailyStages.StreakKey));
            Assert.Equal(20261221, store.GetInt(DailyStages.LastClearKey));
            Assert.Equal(1, again.Streak());
            // A daily clear leaves this key alone, so it reads 0 as in an empty store.
            Assert.Equal(0, store.GetInt("i_lastStage"));
            Assert.Equal("Daily 21 Dec", s.Hud.Result.tmp_edWinStageInfo.Text);

            // Once cleared, the day pays nothing more.
            Assert.Equal(0, again.Request(cached).ClearCoins);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(20261220, 4, 0, 5)]
    [InlineData(20261221, 4, 0, 4)]
    [InlineData(20261219, 4, 0, 1)]
    [InlineData(20261220, 4, 1, 4)]
    public void AClearOfTodayCarriesTheStreakOnlyFromYesterday(int lastClear, int streak, int daysBack, int expected)
    {
        // With a streak of 4, a last clear yesterday gives 5, one today leaves 4, and one two days
        // ago starts again at 1. Clearing yesterday's stage today leaves 4, since only today's
        // stage counts.
        using var world = new TestWorld();
        world.Store.SetInt(DailyStages.LastClearKey, lastClear);
        world.Store.SetInt(DailyStages.StreakKey, streak);
        // A worse best is stored first, so the clear in 3 has to replace the 5 and the later clear
        // in 4 must not replace the 3.
        world.Store.SetInt(DailyStages.BestKey(Monday.AddDays(-daysBack)), 5);
        using var daily = new DailyStages(Monday, null, TimeSpan.Zero, 1);
        daily.RecordClear(daily.Week[daysBack], 3);
        // The second clear of the same day must not raise the streak again.
        daily.RecordClear(daily.Week[daysBack], 4);

        Assert.Equal(3, world.Store.GetInt(DailyStages.BestKey(Monday.AddDays(-daysBack))));
        Assert.Equal(expected, world.Store.GetInt(DailyStages.StreakKey));
    }

    [Fact]
    public void ADayThatCannotBeMadeInItsBudgetShowsItsNoticeOnHomeAndADamagedCacheStopsNothing()
    {
        using var home = new HomeWorld();
        var dir = Path.Combine(home.World.TempDirectory, "data");
        var cache = Path.Combine(dir, "stages", "daily");
        Directory.CreateDirectory(cache);
        // Today's cache file is broken text and yesterday's is a folder, so reading fails in two
        // different ways. With a budget of zero neither day can be made anew.
        File.WriteAllText(Path.Combine(cache, "2026-12-21.v" + StageGenerator.Version + ".json"), "{ not a stage");
        Directory.CreateDirectory(Path.Combine(cache, "2026-12-20.v" + StageGenerator.Version + ".json"));

        using var daily = new DailyStages(Monday, dir, TimeSpan.Zero, 1, days: 2, maker: StageGenerator.MakeForDaily) { GeneratorVersion = StageGenerator.Version };
        // Set before Home is entered, so that its daily button finds this object there.
        DailyStages.Instance = daily;
        home.Enter();
        var button = home.Find<DailyButton>(DailyBuilder.DailyName);
        Assert.Equal("Daily 21 Dec", button.tmp_title.Text);

        daily.Start();
        WaitFor(daily.Week[1]);
        // The button needs the scene to run on before it shows the new state.
        home.Run(0.1f);
        Assert.All(daily.Week, d => Assert.Equal(DailyState.Failed, d.State));
        Assert.Equal("Band 2 · could not be made today", button.tmp_detail.Text);
        Assert.False(button.btn_daily.Interactable);

        // Nothing to play: the press goes nowhere and Home stays.
        button.GetBtnDaily();
        home.Run(0.1f);
        Assert.Null(StagePlayRequest.Current);
        button.GetBtnWeek();
        // Index 1 is yesterday, whose failure shows only in the list of the week.
        Assert.Contains("could not be made", button.tmp_days[1].Text);
    }

    /// <summary>
    /// Checks the day every 20 milliseconds until it is no longer waiting or being made. It also
    /// returns when 15 minutes are up, with the day still unfinished, so the caller has to check
    /// the state.
    /// </summary>
    private static DailyDay WaitFor(DailyDay day)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(15);
        // The "or" belongs to the pattern and joins the two states; the deadline applies to both.
        while (day.State is DailyState.Waiting or DailyState.Making && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        return day;
    }
}
