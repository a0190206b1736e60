/*
 * Follows the first-clear reward from the moment it is owed until it is paid. The clear writes the
 * amount to i_pendingReward, and collecting it, or entering the home screen later, moves it to
 * i_coin and sets the debt back to zero. Two tests do this in process, and the third kills a
 * separate probe process and starts another on the same directory to see what survived.
 */
using System.Diagnostics;
using System.Reflection;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Game.Tests.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

/// <summary>The first-clear reward is saved with the clear and paid once, on the result screen or
/// at the next start, whatever happens in between.</summary>
public sealed class PendingRewardTests
{
    [Fact]
    public void TheClearSavesItsRewardAsOwedAndCollectingPaysItOnce()
    {
        using var s = new GameSession(stage: 0);
        Assert.True(s.Play(StageLoader.LoadSolution(ShippedStages.Files[0])!.Shots));
        // Lets the result screen come up. Here the clear is saved and 30 coins are owed, but none
        // is paid yet.
        s.Host.RunSeconds(1f);
        var store = s.Host.Engine.Store!;
        Assert.Equal(1, store.GetInt("i_lastStage"));
        Assert.Equal(30, store.GetInt("i_pendingReward"));
        Assert.Equal(0, store.GetInt("i_coin"));

        s.Hud.Result.GetNormalGold();
        // The repeated call must add nothing: the total stays 30, not 60.
        s.Hud.Result.GetNormalGold();
        Assert.Equal(30, store.GetInt("i_coin"));
        Assert.Equal(0, store.GetInt("i_pendingReward"));
    }

    [Fact]
    public void ARewardLeftOwedIsPaidOnTheHomeScreenWithTheCoinFly()
    {
        using var home = new HomeWorld();
        home.World.Store.SetInt("i_coin", 5);
        home.World.Store.SetInt("i_pendingReward", 30);
        home.Enter();

        Assert.Equal(35, home.Data.i_coin);
        Assert.Equal(35, home.World.Store.GetInt("i_coin"));
        Assert.Equal(0, home.World.Store.GetInt("i_pendingReward"));
        Assert.Contains(home.Main.coinGetAnim!.tr_listCoin, c => c.GameObject.ActiveSelf);

        // The data already holds 35, but the text reaches it only with the coin flight, so time
        // has to pass.
        home.Run(3f);
        Assert.Equal("35", home.Main.tmp_coin.Text);
    }

    [Theory]
    [InlineData("clear", "CLEARED", "COINS 30 PENDING 0 SHOWN 30")]

    // Killed inside the moment between the ad's report and the coins shown.
    [InlineData("ad", "EARNED", "COINS 100 PENDING 0 SHOWN 100")]
    public void AGameKilledOnTheResultScreenPaysTheRewardAtTheNextStart(string mode, string killAt, string after)
    {
        var dir = Directory.CreateTempSubdirectory("pocketputt-reward-").FullName;
        try
        {
            // A real process is used because Kill gives it no chance to save on the way out, so
            // only what is already in the directory counts.
            using (var game = Probe(mode, dir))
            {
                // The probe prints this word when it reaches the state under test, so the kill
                // comes after that point and not during startup.
                Assert.Equal(killAt, ReadLine(game, TimeSpan.FromSeconds(60)));
                game.Kill();
                game.WaitForExit();
            }

            using var next = Probe("home", dir);
            var line = ReadLine(next, TimeSpan.FromSeconds(60));
            Assert.True(next.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Equal(after, line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Process Probe(string mode, string dir)
    {
        // The probe's path is looked up in this assembly's metadata. Single throws if the key is
        // missing or doubled.
        var path = typeof(PendingRewardTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RewardProbePath").Value!;
        // Uses the host named by DOTNET_HOST_PATH when that file exists, otherwise the "dotnet"
        // found on the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dir);
        return Process.Start(start)!;
    }

    private static string? ReadLine(Process p, TimeSpan limit)
    {
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(limit))
        {
            // Killing comes first, because ReadToEnd returns only once the error stream closes and
            // would hang on a live probe.
            p.Kill();
            Assert.Fail("the probe said nothing in time: " + p.StandardError.ReadToEnd());
        }

        return read.Result;
    }
}
