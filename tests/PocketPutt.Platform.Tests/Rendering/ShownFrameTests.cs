/*
 * Plays small UI scenes frame by frame and asks a ShownFrame after each one whether the picture
 * has to be drawn again. Idle builds the common scene, a button and a label, and proves that it
 * has settled before a test changes anything. Each test then makes a change, expects Frame to
 * return true once, and expects false when the next frame looks the same. ShownFrame compares with
 * what it saw at its last call, so the number and order of Frame calls matter.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tests.UI;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.Rendering;

/// <summary>
/// The window's choice to draw a frame or keep the picture it shows, made on headless frames:
/// a still screen is kept, and any change a player could see is drawn on the frame it happens.
/// </summary>
public sealed class ShownFrameTests
{
    /// <summary>
    /// Both points are given in the canvas coordinates that place the button. It is centred on zero
    /// and 120 high, so 600 up is well clear of it.
    /// </summary>
    private static readonly Vector2 OnButton = UiFixture.Screen(Vector2.Zero);
    private static readonly Vector2 OffButton = UiFixture.Screen(new Vector2(0, 600));

    /// <summary>Steps one frame and asks, as the window does, whether it must be drawn.</summary>
    private static bool Frame(UiFixture ui, ShownFrame shown)
    {
        ui.Host.Step();
        return shown.NeedsDrawing(ui.Host.DrawList, ui.Host.Engine.ScreenWidth, ui.Host.Engine.ScreenHeight);
    }

    private static Label LabelOf(UiFixture ui) => ui.Canvas.Transform.Find("label")!.GameObject.GetComponent<Label>()!;

    /// <summary>
    /// Returns a scene with one frame drawn and 30 kept. The fixture is handed over open, so the
    /// caller has to dispose it.
    /// </summary>
    private static (UiFixture Ui, Image Image, ShownFrame Shown) Idle()
    {
        var ui = new UiFixture();
        ui.Host.CollectDrawList = true;
        var image = UiFixture.Box("btn", ui.Canvas.Transform, Vector2.Zero, new Vector2(300, 120));
        image.Sprite = RenderFixture.NewSprite(8, 8);
        image.GameObject.AddComponent<Button>();
        var half = new Vector2(0.5f, 0.5f);
        UiFixture.Node("label", ui.Canvas.Transform, half, half, half, new Vector2(0, 300), new Vector2(200, 60)).GameObject.AddComponent<Label>().Text = "Play";
        var shown = new ShownFrame();

        Assert.True(Frame(ui, shown));
        Assert.True(ui.Host.DrawList.Count > 0);
        for (var i = 0; i < 30; i++)
        {
            Assert.False(Frame(ui, shown), $"idle frame {i} was drawn again");
        }

        return (ui, image, shown);
    }

    [Fact]
    public void HoverIsDrawnOnTheFrameItLightsUpAndOnTheFrameItGoesOut()
    {
        var (ui, image, shown) = Idle();
        using var _ = ui;

        ui.Host.Pointer(PointerEventKind.Move, OnButton);
        Assert.True(Frame(ui, shown));
        // Hover tints the image through ColorMultiplier and leaves its own Color alone.
        Assert.Equal(new Button().HighlightedColor, image.ColorMultiplier);
        Assert.False(Frame(ui, shown));

        // A move that stays on the button changes nothing on screen.
        ui.Host.Pointer(PointerEventKind.Move, OnButton + new Vector2(3, 0));
        Assert.False(Frame(ui, shown));

        ui.Host.Pointer(PointerEventKind.Move, OffButton);
        Assert.True(Frame(ui, shown));
        Assert.False(Frame(ui, shown));
    }

    [Fact]
    public void EveryFrameOfATweenIsDrawnThenTheScreenIsKeptOnceItEnds()
    {
        var (ui, image, shown) = Idle();
        using var _ = ui;

        Tweens.MoveLocal(image.Transform, new Vector3(40, 0, 0), 0.25f);
        // At 60 frames a second, 15 frames cover the tween's 0.25 s exactly. ToList runs them
        // here, before the checks.
        var drawn = Enumerable.Range(0, 15).Select(_ => Frame(ui, shown)).ToList();
        Assert.All(drawn, Assert.True);

        // These steps do not ask ShownFrame, so the next answer still compares with the fifteenth
        // frame. False means that frame already showed the end position.
        ui.Host.Step(10);
        Assert.False(Frame(ui, shown));
        Assert.Equal(new Vector3(40, 0, 0), image.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("pixels redrawn in place")]
    [InlineData("colour")]
    [InlineData("hidden")]
    [InlineData("text, same length")]
    [InlineData("window resized")]
    public void AnyVisibleChangeAfterAnIdleStretchIsDrawnOnTheNextFrame(string change)
    {
        var (ui, image, shown) = Idle();
        using var _ = ui;

        switch (change)
        {
            case "pixels redrawn in place":
                // The sprite and its image stay the same objects, so only the change mark tells
                // that the contents differ.
                image.Sprite!.Image.MarkChanged();
                break;
            case "colour":
                image.Color = new Color(1f, 1f, 0.99f);
                break;
            case "hidden":
                image.GameObject.SetActive(false);
                break;
            case "text, same length":
                LabelOf(ui).Text = "Pley";
                break;
            case "window resized":
                // The size reaches NeedsDrawing as separate arguments, so a new width counts even
                // if the draw commands stay equal.
                ui.Host.Engine.ScreenWidth = 600;
                break;
        }

        Assert.True(Frame(ui, shown), change);
        // The changed picture is now the one on show, so an equal frame after it is kept.
        Assert.False(Frame(ui, shown), change);
    }

    [Fact]
    public void NewStringsWithTheSameTextAreKeptAndAForgottenPictureIsDrawn()
    {
        var (ui, _, shown) = Idle();
        using var __ = ui;
        // Builds a separate string object with equal characters, so a comparison by reference
        // would wrongly ask for a redraw.
        LabelOf(ui).Text = new string("Play".ToCharArray());
        Assert.False(Frame(ui, shown));

        shown.Invalidate();
        Assert.True(Frame(ui, shown));
        // Idle accounts for 1 drawn and 30 kept; the equal text adds one kept and the invalidated
        // picture one drawn.
        Assert.Equal((2L, 31L), (shown.Drawn, shown.Kept));
    }
}
