/*
 * Checks how a clear is rated in stars, how the fewest shots are saved for each stage, and how the
 * stage select shows them. One test plays a shipped solution through a whole game session and
 * reads the result screen and the store. Another seeds the store before entering home and reads
 * the tiles.
 */
using PocketPutt.Game.Data;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Game.Tests.Stages;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

/// <summary>The fewest shots a stage was cleared in, kept per stage and shown as stars.</summary>
public sealed class BestScoreTests
{
    /// <summary>
    /// Par or better gives three stars, and each shot over takes one away: par 2 in 3 shots gives
    /// two, in 4 gives one. Zero shots means no clear and no stars.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)] // a hole in one is always three stars
    [InlineData(2, 2, 3)] // par
    [InlineData(1, 1, 3)]
    [InlineData(3, 2, 2)] // one over
    [InlineData(4, 2, 1)]
    [InlineData(0, 2, 0)] // not cleared
    public void StarsCountAgainstPar(int shots, int par, int stars) => Assert.Equal(stars, GameDataManager.Stars(shots, par));

    [Fact]
    public void AClearShowsItsShotsAndStarsAndAWorseReplayKeepsTheBest()
    {
        using (var s = new GameSession(stage: 0))
        {
            Assert.True(s.Play(StageLoader.LoadSolution(ShippedStages.Files[0])!.Shots));
            // Lets the result screen finish showing before its label and stars are read.
            s.Host.RunSeconds(1f);
            Assert.Equal("Hole in one!", s.Hud.Result.tmp_edShots!.Text);
            Assert.All(s.Hud.Result.img_stars, star => Assert.Equal(s.Hud.Result.color_starOn, star.Color));
            Assert.Equal(1, s.Host.Engine.Store!.GetInt(GameDataManager.BestShotKey(0)));

            // A worse clear of the same stage later keeps the saved best.
            Assert.False(s.Data.BestShotRecord(0, 3));
            Assert.Equal(1, s.Data.i_bestShot[0]);
            // The record answers true for a first clear and for fewer shots, false otherwise.
            // Stage 1 goes from nothing to 3 and then to 2, under its own key.
            Assert.True(s.Data.BestShotRecord(1, 3));
            Assert.True(s.Data.BestShotRecord(1, 2));
            Assert.Equal(2, s.Host.Engine.Store!.GetInt(GameDataManager.BestShotKey(1)));
        }
    }

    [Fact]
    public void TheStageSelectShowsStarsOnlyWhereAStageHasABest()
    {
        using var home = new HomeWorld();
        home.World.Store.SetInt("i_lastStage", 3);
        home.World.Store.SetInt(GameDataManager.BestShotKey(0), 1);
        // Nine shots still earn one star, so a cleared stage doesn't drop to none.
        home.World.Store.SetInt(GameDataManager.BestShotKey(1), 9);
        home.Enter();
        var tiles = home.StageSelect.stageBtn;

        Assert.All(tiles[0].img_stars, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.All(tiles[0].img_stars, s => Assert.Equal(tiles[0].color_starOn, s.Color));
        Assert.Equal(1, tiles[1].img_stars.Count(s => s.Color == tiles[1].color_starOn));
        // Stage 2 is open but has no best, so its stars are hidden, not shown unlit.
        Assert.All(tiles[2].img_stars, s => Assert.False(s.GameObject.ActiveSelf));
    }
}
