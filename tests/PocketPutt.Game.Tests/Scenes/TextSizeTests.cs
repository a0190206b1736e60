/*
 * Opens the home screen with its popups, and the game screen with its menu and result, in a
 * 360x640 window and checks the height of the text drawn. Each test sets the window size before it
 * runs frames itself, then alternates between opening something, letting time pass and adding the
 * text of the current draw list to one shared list. The size check comes once at the end, so a
 * failure names the small texts of the visited screens together.
 */
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Capsule;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Game.Tests.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Scenes;

/// <summary>Every line of text on the smallest window the game takes, 360x640, is at least 12 px tall.</summary>
public sealed class TextSizeTests
{
    private const float MinPixels = 12f;

    [Fact]
    public void HomeAndItsPopupsAt360x640()
    {
        using var w = new CapsuleWorld(50);
        Small(w.Home.World.Engine);
        w.Home.Run(1f);
        var seen = new List<(string, float)>();
        Collect(seen);
        w.Home.Settings.SettingON();
        w.Home.Run(0.4f);
        Collect(seen);
        w.Home.Settings.GetBtnControls();
        w.Home.Run(0.2f);
        Collect(seen);
        w.Home.Settings.ControlsClose();
        w.Home.Settings.SettingOFF();
        w.Home.Run(0.4f);
        w.Home.Balls.PopupOpen();
        w.Home.Run(0.4f);
        Collect(seen);
        w.Home.Balls.PopupClose();
        w.Home.Run(0.4f);
        PocketPutt.Game.Home.StoreManager.Instance!.PopupOpen();
        w.Home.Run(0.4f);
        Collect(seen);
        PocketPutt.Game.Home.StoreManager.Instance!.PopupClose();
        w.Home.Run(0.4f);
        w.Open();
        Collect(seen);
        AssertReadable(seen);
    }

    [Fact]
    public void TheGameScreenItsMenuAndResultAt360x640()
    {
        using var w = new AdWorld(ServiceSettings.Offline);
        Small(w.World.Engine);
        var ui = w.BuildHud(lastStage: 2);
        ui.Hud.BallDataSet(3);
        w.Seconds(1f);
        var seen = new List<(string, float)>();
        Collect(seen);
        ui.Menu.PopupOpen();
        w.Seconds(0.5f);
        Collect(seen);
        ui.Menu.PopupClose();
        w.Seconds(0.5f);
        ui.Result.EndingSetting(true);
        w.Seconds(1.5f);
        Collect(seen);
        AssertReadable(seen);
    }

    private static void Small(Engine engine)
    {
        engine.ScreenWidth = 360;
        engine.ScreenHeight = 640;
    }

    private static void Collect(List<(string, float)> seen)
    {
        var list = new DrawList();
        Engine.Current.Render.Collect(list);
        foreach (ref readonly var cmd in list.Items)
        {
            // Blank text and text at 5 % opacity or less is left out, as there is nothing to read.
            if (cmd.Kind == DrawKind.Text && cmd.Tint.A > 0.05f && !string.IsNullOrWhiteSpace(cmd.Text))
            {
                seen.Add((cmd.Text, cmd.FontSize));
            }
        }
    }

    private static void AssertReadable(List<(string Text, float Size)> seen)
    {
        // An empty list would pass the size check below, so drawing no text at all has to fail
        // here.
        Assert.NotEmpty(seen);
        // The 0.01 px tolerance absorbs rounding from scaling: 11.995 passes and 11.98 fails.
        // Distinct folds a text collected from several screens at the same size into one line.
        var small = seen.Where(s => s.Size < MinPixels - 0.01f).Distinct().Select(s => $"\"{s.Text}\" at {s.Size:0.0} px").ToList();
        Assert.True(small.Count == 0, "text under 12 px at 360x640:\n" + string.Join('\n', small));
    }
}
