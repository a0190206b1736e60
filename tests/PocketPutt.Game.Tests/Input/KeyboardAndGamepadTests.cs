using PocketPutt.Game.Home;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Input;

/// <summary>Whole runs of the first stage without the mouse: keys only, then the gamepad only.</summary>
public sealed class KeyboardAndGamepadRunTests
{
    // Held this long the pull is about 540 units: enough to roll the first ball in.
    private const int SinkingHold = 45;

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void StageZeroFromHomeToTheResultAndOnWithOneDevice(InputDevice device)
    {
        using var w = new KeyWorld();
        Assert.Equal(GameScenes.Home, w.Scene);

        // Enter / A presses Home's default button, Play.
        w.Tap(InputControl.Submit, device);
        w.World.Host.Step(2);
        Assert.Equal(GameScenes.Game, w.Scene);
        Assert.True(w.RunUntil(() => w.GateOpen, 5f), "the gate never opened");

        if (device == InputDevice.Gamepad)
        {
            // The stick sets the aim outright: straight up, at the hole.
            w.Stick(0f, 1f);
            w.Stick(0f, 0f);
        }

        Assert.True(w.Find<KeyAim>("TouchPanel").IsAiming == (device == InputDevice.Gamepad));
        var shotsBefore = INGameUIManager.Instance!.i_BallCountDown;
        w.Hold(InputControl.Pull, SinkingHold, device);
        Assert.Equal(shotsBefore - 1, INGameUIManager.Instance!.i_BallCountDown);
        Assert.True(w.RunUntil(() => w.Finished, 20f), "the ball never came to rest");
        Assert.True(w.Game!.isClearStageNow, "the key shot missed the hole");

        // The result's first button is the reward; Enter / A takes it and the way on appears.
        Assert.True(w.RunUntil(() => w.ResultState == "EDWinGet", 5f), $"result state {w.ResultState}");
        w.Run(0.6f);
        w.Tap(InputControl.Submit, device);
        Assert.Equal("EDWinNext", w.ResultState);

        // Pressed again, the first button of the way on is Next: stage 1.
        w.Run(0.5f);
        w.Tap(InputControl.Submit, device);
        w.World.Host.Step(2);
        Assert.Equal(GameScenes.Game, w.Scene);
        Assert.Equal(1, PocketPutt.Game.Data.GameDataManager.Instance!.i_selectedStage);
    }
}

/// <summary>The shot's rules hold for keys: a short pull cancels, the mouse takes over at any moment.</summary>
public sealed class KeyAimRuleTests
{
    private static KeyWorld InStageZero()
    {
        var w = new KeyWorld();
        w.Tap(InputControl.Submit);
        w.World.Host.Step(2);
        Assert.True(w.RunUntil(() => w.GateOpen, 5f));
        return w;
    }

    [Fact]
    public void ATapOfThePullKeyIsACancelledShotAndTheNextAimStillWorks()
    {
        using var w = InStageZero();
        var shots = INGameUIManager.Instance!.i_BallCountDown;
        var lines = new List<string>();
        using (Log.Listen(lines.Add))
        {
            w.Hold(InputControl.Pull, 1);
        }

        Assert.Contains(TouchPad.CancelLogLine, lines);
        Assert.Equal(shots, INGameUIManager.Instance!.i_BallCountDown);
        Assert.True(w.GateOpen);

        w.Hold(InputControl.Pull, 20);
        Assert.Equal(shots - 1, INGameUIManager.Instance!.i_BallCountDown);
    }

    [Fact]
    public void ArrowsTurnTheAimAndTheReleaseShootsThatWay()
    {
        using var w = InStageZero();
        var aim = w.Find<KeyAim>("TouchPanel");
        w.Tap(InputControl.Left);
        Assert.True(aim.IsAiming);
        var before = aim.AimDegrees;
        Assert.InRange(before, 90f, 92f); // towards the hole, turned by the one frame the tap was held

        // Held for half a second the left key turns the aim 45 degrees anticlockwise.
        w.World.Host.Input(InputEvent.Press(InputControl.Left));
        w.World.Host.Step(30);
        w.World.Host.Input(InputEvent.Release(InputControl.Left));
        w.World.Host.Step();
        Assert.InRange(aim.AimDegrees - before, 44f, 48f);

        w.Hold(InputControl.Pull, 20);
        w.World.Host.Step(2);
        var v = BallShootManager.Instance!.ball!.GetComponent<PocketPutt.Platform.Physics.Rigidbody2D>()!.Velocity;
        Assert.True(v.X < 0f && v.Y > 0f, $"the ball went {v}, not up and to the left");
    }

    [Fact]
    public void EscapeDropsAKeyAimWithoutAShotAndAMousePressTakesOverFromKeys()
    {
        using var w = InStageZero();
        var aim = w.Find<KeyAim>("TouchPanel");
        var shots = INGameUIManager.Instance!.i_BallCountDown;

        w.World.Host.Input(InputEvent.Press(InputControl.Pull));
        w.World.Host.Step(30);
        w.Tap(InputControl.Cancel);
        Assert.False(aim.IsAiming);
        Assert.Equal(shots, INGameUIManager.Instance!.i_BallCountDown);
        Assert.False(w.Find<SettingBtn>("Menu").isOn); // Escape went to the aim, not the menu
        w.World.Host.Input(InputEvent.Release(InputControl.Pull));
        w.World.Host.Step();

        // Keys aim, then the mouse presses: the key aim gives way and the mouse's pull shoots.
        w.Tap(InputControl.Right);
        Assert.True(aim.IsAiming);
        var centre = new System.Numerics.Vector2(270f, 480f);
        w.World.Host.PointerDown(centre);
        w.World.Host.Step();
        Assert.False(aim.IsAiming);
        w.World.Host.PointerDrag(centre + new System.Numerics.Vector2(0f, -150f));
        w.World.Host.Step();
        w.World.Host.PointerUp(centre + new System.Numerics.Vector2(0f, -150f));
        w.World.Host.Step();
        Assert.Equal(shots - 1, INGameUIManager.Instance!.i_BallCountDown);
    }
}

/// <summary>Escape backs out of every popup; arrows move a visible ring that Enter presses.</summary>
public sealed class PanelKeyTests
{
    public static TheoryData<string> HomePopups => ["balls", "settings", "rate", "store"];

    [Theory]
    [MemberData(nameof(HomePopups))]
    public void EscapeClosesEachHomePopup(string which)
    {
        using var w = new KeyWorld();
        var root = w.World.Engine.Scenes.ActiveScene;
        GameObject panel;
        switch (which)
        {
            case "balls":
                var balls = w.Find<BallSettingPopupManager>(HomeScene.BallCollectionName);
                balls.PopupOpen();
                panel = balls.rt_popup.GameObject;
                break;
            case "settings":
                var settings = w.Find<Setting>(HomeScene.SettingsName);
                settings.SettingON();
                panel = settings.rt_popup.GameObject;
                break;
            case "rate":
                var rate = w.Find<RatePopup>(HomeScene.RateName);
                rate.RatePopupOpen();
                panel = rate.tr_popup.GameObject;
                break;
            default:
                var store = StoreManager.Instance!;
                store.PopupOpen();
                panel = store.rt_popup.GameObject;
                break;
        }

        w.Run(0.5f);
        Assert.True(panel.ActiveInHierarchy);
        w.Tap(InputControl.Cancel);
        w.Run(0.5f);
        Assert.False(panel.ActiveInHierarchy, $"{which} stayed open");
        Assert.Equal(GameScenes.Home, w.Scene);
        Assert.NotNull(root);
    }

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void EscapeOrBOpensTheInGameMenuAndClosesIt(InputDevice device)
    {
        using var w = new KeyWorld();
        w.Tap(InputControl.Submit, device);
        w.World.Host.Step(2);
        w.RunUntil(() => w.GateOpen, 5f);
        var menu = w.Find<SettingBtn>("Menu");

        w.Tap(InputControl.Cancel, device);
        Assert.True(menu.isOn);

        // While the menu is up the arrows move the ring in it, not the aim.
        w.Tap(InputControl.Down, device);
        Assert.False(w.Find<KeyAim>("TouchPanel").IsAiming);
        Assert.Equal("Resume", w.Focus.Focused?.Name);
        Assert.True(w.Focus.RingShown);

        w.Tap(InputControl.Cancel, device);
        Assert.False(menu.isOn);
        w.Run(0.4f);
        Assert.False(menu.rt_popup.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ArrowsMoveTheRingOverHomeEnterPressesItAndAMousePressHidesIt()
    {
        using var w = new KeyWorld();
        Assert.False(w.Focus.RingShown);

        // The first arrow shows the ring on the default button; the next ones move it.
        w.Tap(InputControl.Down);
        Assert.Equal(HomeScene.PlayButtonName, w.Focus.Focused?.Name);
        Assert.True(w.Focus.RingShown);
        w.Tap(InputControl.Down);
        var below = w.Focus.Focused?.Name;
        Assert.Contains(below, new[] { HomeScene.BallsButtonName, HomeScene.CapsuleButtonName, HomeScene.SettingsButtonName });
        w.Tap(InputControl.Right);
        Assert.Equal(HomeScene.SettingsButtonName, w.Focus.Focused?.Name);

        w.Tap(InputControl.Submit);
        var settings = w.Find<Setting>(HomeScene.SettingsName);
        Assert.True(settings.rt_popup.GameObject.ActiveInHierarchy);

        // Over the popup the ring only reaches the popup's own buttons.
        w.Run(0.4f);
        for (var i = 0; i < 6; i++)
        {
            w.Tap(InputControl.Down);
            Assert.True(IsUnder(w.Focus.Focused!.Transform, settings.rt_popup.Transform), $"{w.Focus.Focused.Name} is not in the popup");
        }

        w.World.Host.PointerDown(new System.Numerics.Vector2(5f, 5f));
        w.World.Host.PointerUp(new System.Numerics.Vector2(5f, 5f));
        w.World.Host.Step();
        Assert.False(w.Focus.RingShown);
        Assert.Null(w.Focus.Focused);
    }

    private static bool IsUnder(Transform node, Transform parent)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }
}
