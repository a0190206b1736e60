using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Game.Tests.InGameUI;
using Xunit;

namespace PocketPutt.Game.Tests.Data;

/// <summary>
/// The HUD and the home screen both change the wallet: after every change the total in memory,
/// the saved total and what a fresh load reads must agree, and a gain's count-up still starts
/// from the total before it.
/// </summary>
public sealed class WalletPathTests
{
    public static TheoryData<string, int, int[]> Changes => new()
    {
        { "hud", 1200, [100, -30, 0, 7] },
        { "home", 250, [1000, -100, 0, 7] },
        { "hud", 0, [-50] },
        { "home", 0, [-50] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryWalletChangeIsSavedAsItIsMadeAndTheCountUpStartsFromTheOldTotal(string path, int start, int[] changes)
    {
        using var wallet = Open(path, start);
        var total = start;
        foreach (var change in changes)
        {
            var before = total;
            total += change;
            wallet.Change(change);

            Assert.Equal(total, wallet.Data.i_coin);
            Assert.Equal(total, wallet.Saved());
            Assert.Equal(Coins(change > 0 ? before : total), wallet.Label());

            // Let the count-up finish before the next change, so each label check sees its own.
            wallet.Run(1f);
            Assert.Equal(Coins(total), wallet.Label());
        }

        wallet.Data.i_coin = int.MinValue;
        wallet.Data.DataLoad();
        Assert.Equal(total, wallet.Data.i_coin);
    }

    private static string Coins(int value) => value.ToString("N0", CultureInfo.CurrentCulture);

    private static Wallet Open(string path, int start) => path switch
    {
        "hud" => Hud(start),
        "home" => Home(start),
        _ => throw new ArgumentOutOfRangeException(nameof(path), path, "no such wallet"),
    };

    private static Wallet Hud(int start)
    {
        var w = new HudWorld();
        w.AddData(coins: start);
        var ui = w.Build();
        return new Wallet(
            w,
            w.Data,
            v => ui.Hud.CoinValueChange(v, Vector2.Zero, false),
            () => ui.Wallet.Text,
            () => w.World.Store.GetInt("i_coin", -1),
            w.Seconds);
    }

    private static Wallet Home(int start)
    {
        var h = new HomeWorld();
        h.World.Store.SetInt("i_coin", start);
        h.Enter();
        return new Wallet(
            h,
            h.Data,
            v => h.Main.CoinValueChange(v, Vector2.Zero),
            () => h.Main.tmp_coin.Text,
            () => h.World.Store.GetInt("i_coin", -1),
            h.Run);
    }

    private sealed record Wallet(
        IDisposable World,
        GameDataManager Data,
        Action<int> Change,
        Func<string> Label,
        Func<int> Saved,
        Action<float> Run) : IDisposable
    {
        public void Dispose() => World.Dispose();
    }
}
