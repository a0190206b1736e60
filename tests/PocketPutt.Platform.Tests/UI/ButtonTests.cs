/*
 * Checks how a Button turns pointer events into states, tints and clicks. The tests send events
 * through the fixture's host and call Step before looking at the result, while Tap covers a whole
 * press and release. Make builds the same centred button for them, with two listeners that write
 * to a shared list, so one click shows up as two entries. The listener tests replace that pair
 * with their own.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// Window pixels. The 300×120 unit button is drawn at half scale around the centre of a 540×960
    /// window, so it covers x 195 to 345 and y 450 to 510; a y of 100 misses it.
    /// </summary>
    private static readonly Vector2 Inside = new(270, 480);
    private static readonly Vector2 Outside = new(270, 100);

    private static (UiFixture Ui, Button Button, Image Image, List<string> Clicks) Make()
    {
        var ui = new UiFixture();
        var image = UiFixture.Box("btn", ui.Canvas.Transform, Vector2.Zero, new Vector2(300, 120));
        // Green at one half, unlike the other channels, lets the tint test tell multiplying the
        // colour from replacing it.
        image.Color = new Color(1, 0.5f, 1);
        var button = image.GameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("a"));
        button.OnClick.AddListener(() => clicks.Add("b"));
        return (ui, button, image, clicks);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)] // dragged off before lifting
    [InlineData(false, true, 0)] // not interactable
    public void FiresOnReleaseOnlyInsideAndWhenInteractable(bool interactable, bool releaseInside, int expected)
    {
        var (ui, button, _, clicks) = Make();
        // In the line above, the underscore discards the image; here it is a real local that
        // disposes the fixture when the test ends.
        using var _ = ui;
        button.Interactable = interactable;

        ui.Host.PointerDown(Inside);
        ui.Host.Step();
        Assert.Empty(clicks);
        ui.Host.PointerDrag(releaseInside ? Inside + new Vector2(5, 0) : Outside);
        ui.Host.PointerUp(releaseInside ? Inside + new Vector2(5, 0) : Outside);
        ui.Host.Step();

        // The expected number counts clicks, and both listeners add an entry per click.
        Assert.Equal(expected * 2, clicks.Count);
    }

    [Fact]
    public void ListenersCanBeRemovedAndDisabledButtonsStayQuiet()
    {
        var (ui, button, _, clicks) = Make();
        using var _ = ui;
        button.OnClick.RemoveAllListeners();
        ui.Tap(Inside);
        Assert.Empty(clicks);

        button.OnClick.AddListener(() => clicks.Add("c"));
        // Disabling keeps the listener. The single "c" at the end also shows that the tap made
        // while disabled was not saved up for later.
        button.Enabled = false;
        ui.Tap(Inside);
        Assert.Empty(clicks);
        button.Enabled = true;
        ui.Tap(Inside);
        Assert.Equal(["c"], clicks);
    }

    [Fact]
    public void TintFollowsHoverPressAndDisabledAndMultipliesTheImageColour()
    {
        var (ui, button, image, _) = Make();
        using var _ = ui;
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(image.Color, image.DrawColor);

        ui.Host.Pointer(PointerEventKind.Move, Inside);
        ui.Host.Step();
        Assert.Equal(ButtonState.Highlighted, button.State);
        Assert.Equal(button.HighlightedColor, image.ColorMultiplier);

        ui.Host.PointerDown(Inside);
        ui.Host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);
        // The pressed tint is 0.78 per channel, so the image's (1, 0.5, 1) becomes (0.78, 0.39,
        // 0.78).
        Assert.Equal(new Color(0.78f, 0.39f, 0.78f), image.DrawColor);

        // Held but off the button: shows that letting go here will not click.
        ui.Host.PointerDrag(Outside);
        ui.Host.Step();
        Assert.Equal(ButtonState.Normal, button.State);
        ui.Host.PointerDrag(Inside);
        ui.Host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);
        ui.Host.PointerUp(Inside);
        ui.Host.Step();
        // This pointer still hovers over the button after release, so the state falls back to
        // Highlighted. The touch test, using pointer 3, expects Normal at the same point.
        Assert.Equal(ButtonState.Highlighted, button.State);

        // No Step follows: the state and the tint must change as soon as the property is set.
        button.Interactable = false;
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, image.ColorMultiplier);
        Assert.Equal(image.Color * button.DisabledColor, image.DrawColor);

        // The image's own colour is left alone for fades.
        Assert.Equal(new Color(1, 0.5f, 1), image.Color);
    }

    [Fact]
    public void TouchPressTintsAndClearsOnLift()
    {
        var (ui, button, _, clicks) = Make();
        using var _ = ui;
        ui.Host.PointerDown(Inside, id: 3);
        ui.Host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);
        ui.Host.PointerUp(Inside, id: 3);
        ui.Host.Step();
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(2, clicks.Count);
    }

    [Theory]
    [InlineData(15f, 2)] // a little wobble still taps
    [InlineData(60f, 0)] // the scroll view took it
    public void LongDragUnderAScrollViewDoesNotClick(float dragUnits, int expected)
    {
        var (ui, button, _, clicks) = Make();
        using var _ = ui;
        // Anchors from corner to corner with no size offset make this node fill the canvas, so the
        // button keeps its place on screen when it moves under it.
        var scroll = UiFixture.Node("scroll", ui.Canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var drags = scroll.GameObject.AddComponent<DragRecorder>();
        button.Transform.SetParent(scroll.Transform, worldPositionStays: false);

        ui.Host.PointerDown(Inside);
        // Half scale turns 15 units into 7.5 pixels and 60 units into 30 pixels, which is as far
        // as the button's top edge. The long drag therefore ends the press while the button still
        // counts as hovered.
        ui.Host.PointerDrag(Inside + new Vector2(0, dragUnits * 0.5f));
        ui.Host.Step();
        Assert.Equal(expected == 0 ? ButtonState.Highlighted : ButtonState.Pressed, button.State);
        ui.Host.PointerUp(Inside + new Vector2(0, dragUnits * 0.5f));
        ui.Host.Step();

        Assert.Equal(expected, clicks.Count);
        // Both rows expect the full drag sequence, so the short drag reaches the parent as well
        // and still leaves the click intact.
        Assert.Equal(["begin", "drag", "end"], drags.Calls);
    }

    [Fact]
    public void CancelPressStopsTheClick()
    {
        var (ui, button, _, clicks) = Make();
        using var _ = ui;
        ui.Host.PointerDown(Inside);
        ui.Host.Step();
        button.CancelPress();
        // Checked before the next Step, so cancelling has to take effect at once. The later tap
        // proves that it spoils just the current press.
        Assert.NotEqual(ButtonState.Pressed, button.State);
        ui.Host.PointerUp(Inside);
        ui.Host.Step();
        Assert.Empty(clicks);

        ui.Tap(Inside);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheRestStillRun()
    {
        var (ui, button, _, clicks) = Make();
        using var _ = ui;
        var lines = new List<string>();
        using var listen = Log.Listen(lines.Add);
        button.OnClick.RemoveAllListeners();
        // The throwing listener is added first; "after" can appear only if the exception does not
        // end the round of calls.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        ui.Tap(Inside);

        Assert.Equal(["after"], clicks);
        Assert.Contains(lines, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
