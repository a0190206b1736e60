/*
 * Checks that the how-to-play card goes away by its own button or by the first shot, and that
 * either way sets the seen flag in the store. Each test builds the interface in a HudWorld, runs
 * simulated time so the card can appear or leave, then reads IsShown and the flag. That flag
 * outlives the interface, which is how a second build knows to keep the card hidden.
 */
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

public sealed class HowToPlayCardTests : IDisposable
{
    private readonly HudWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheCardShowsOnTheFirstStageOnlyUntilItsButtonDismissesIt()
    {
        _w.AddData();
        _w.Build();
        _w.Seconds(1f);
        var card = HowToPlayCard.Instance!;
        Assert.True(card.IsShown);
        Assert.Equal(1f, card.rt_card.Transform.LocalScale.X, 3);

        // It takes no press but its button's: the middle of the card reaches what lies under it.
        var middle = card.rt_card.ScreenRect.Center + new System.Numerics.Vector2(0f, card.rt_card.ScreenRect.Height / 4f);
        // A hit can land on a child, so the whole parent chain is climbed looking for the card. No
        // hit at all passes too.
        for (var t = EventSystem.Current!.Raycast(middle)?.Transform; t is not null; t = t.Parent)
        {
            Assert.NotSame(card.Transform, t);
        }

        _w.Tap(card.rt_card.Transform.Find("GotIt")!.GameObject.GetComponent<Button>()!);
        _w.Seconds(0.3f);
        Assert.False(card.IsShown);
        Assert.True(_w.World.Store.GetBool(HowToPlayCard.SeenKey, false));

        // The next stage opens without it.
        GameObject.Destroy(_w.Ui.Root);
        // Steps once so the destruction goes through before the second interface is built.
        _w.World.Host.Step();
        _w.Build();
        _w.Seconds(1f);
        Assert.False(HowToPlayCard.Instance!.IsShown);
    }

    [Fact]
    public void TheFirstShotDismissesTheCardForGood()
    {
        _w.AddData();
        var ui = _w.Build();
        _w.Seconds(0.8f);
        ui.Hud.BallDataSet(3);
        ui.Hud.ShootAndCount();
        _w.Seconds(0.3f);
        Assert.False(HowToPlayCard.Instance!.IsShown);
        Assert.True(_w.World.Store.GetBool(HowToPlayCard.SeenKey, false));
    }
}
