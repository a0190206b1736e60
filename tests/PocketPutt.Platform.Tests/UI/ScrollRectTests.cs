using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>
    /// A level list: a 1000×800 masked viewport centred on the canvas, its content a grid of
    /// buttons (5 columns, 160 cells, spacing 24×32, padding 40/40/60/80) top-aligned and sized
    /// to fit. With 31 buttons the content is 1452 tall, so it scrolls 652 units.
    /// </summary>
    private sealed class ListFixture : IDisposable
    {
        public ListFixture(int buttons = 31, ScrollMovementType movement = ScrollMovementType.Clamped, bool inertia = false)
        {
            var viewportImage = UiFixture.Box("viewport", Ui.Canvas.Transform, Vector2.Zero, new Vector2(1000, 800));
            viewportImage.Color = new Color(0, 0, 0, 0);
            viewportImage.GameObject.AddComponent<RectMask>();
            Scroll = viewportImage.GameObject.AddComponent<ScrollRect>();

            Content = UiFixture.Node("content", viewportImage.Transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var grid = Content.GameObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(160, 160);
            grid.Spacing = new Vector2(24, 32);
            grid.Padding = new LayoutPadding(40, 40, 60, 80);
            grid.Columns = 5;
            grid.FitHeightToContent = true;
            for (var i = 0; i < buttons; i++)
            {
                var image = UiFixture.Box($"level{i}", Content.Transform, Vector2.Zero, Vector2.One);
                var button = image.GameObject.AddComponent<Button>();
                var index = i;
                button.OnClick.AddListener(() => Clicks.Add(index));
                Buttons.Add(button);
            }

            Scroll.Content = Content;
            Scroll.MovementType = movement;
            Scroll.Inertia = inertia;
            Ui.Host.Step();
        }

        public UiFixture Ui { get; } = new();

        public ScrollRect Scroll { get; }

        public RectTransform Content { get; }

        public List<Button> Buttons { get; } = [];

        public List<int> Clicks { get; } = [];

        public float Y => Content.AnchoredPosition.Y;

        /// <summary>Screen pixels of the centre of button <paramref name="index"/> at the current scroll.</summary>
        public Vector2 ButtonCentre(int index) =>
            UiFixture.Screen(new Vector2(-380 + (184 * (index % 5)), 260 - (192 * (index / 5)) + Y));

        /// <summary>Presses at <paramref name="from"/> and moves <paramref name="units"/> in even steps, one a frame, still held.</summary>
        public Vector2 PressAndDrag(Vector2 from, Vector2 units, int steps)
        {
            Ui.Host.PointerDown(from);
            Ui.Host.Step();
            return DragOn(from, units, steps);
        }

        /// <summary>Moves a held pointer on from <paramref name="from"/> by <paramref name="units"/> (canvas units).</summary>
        public Vector2 DragOn(Vector2 from, Vector2 units, int steps)
        {
            var p = from;
            for (var i = 1; i <= steps; i++)
            {
                p = from + (units * 0.5f * i / steps);
                Ui.Host.PointerDrag(p);
                Ui.Host.Step();
            }

            return p;
        }

        public void Release(Vector2 at)
        {
            Ui.Host.PointerUp(at);
            Ui.Host.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void DragFollowsThePointerOnceItLeavesTheClickSlop()
    {
        using var list = new ListFixture();
        var start = UiFixture.Screen(new Vector2(0, -300));

        // 15 units is inside the slop: nothing moves yet.
        var p = list.PressAndDrag(start, new Vector2(0, 15), 1);
        Assert.Equal(0, list.Y);

        // Then the content trails the pointer by exactly the slop, and only vertically.
        p = list.DragOn(p, new Vector2(0, 185), 5);
        Assert.Equal(180, list.Y, 3);
        p = list.DragOn(p, new Vector2(60, 0), 2);
        Assert.Equal(new Vector2(0, 180), list.Content.AnchoredPosition);
        Assert.Equal(1 - (180f / 652f), list.Scroll.NormalizedPosition.Y, 4);
        list.Release(p);
        Assert.Equal(180, list.Y, 3);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped, 1400, 652)]
    [InlineData(ScrollMovementType.Clamped, -300, 0)]
    [InlineData(ScrollMovementType.Elastic, 1400, 652)]
    [InlineData(ScrollMovementType.Elastic, -300, 0)]
    public void DraggingPastAnEndStopsOrStretchesAndSettlesAtTheEnd(ScrollMovementType movement, float dragUnits, float end)
    {
        using var list = new ListFixture(movement: movement);
        var p = list.PressAndDrag(UiFixture.Screen(new Vector2(0, dragUnits > 0 ? -350 : 350)), new Vector2(0, dragUnits), 20);
        var raw = dragUnits - MathF.CopySign(20, dragUnits);
        var held = list.Y;
        if (movement == ScrollMovementType.Clamped)
        {
            Assert.Equal(end, held, 3);
        }
        else
        {
            // Stretched past the end, but by less than the pointer went past it.
            var over = (held - end) * MathF.Sign(dragUnits);
            Assert.InRange(over, 10f, MathF.Abs(raw - end) - 10f);
        }

        list.Release(p);
        list.Ui.Host.RunSeconds(1f);
        Assert.Equal(end, list.Y, 2);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
    }

    [Fact]
    public void AFlickCoastsDeceleratingThenStops()
    {
        using var list = new ListFixture(buttons: 100, inertia: true);
        var p = list.PressAndDrag(UiFixture.Screen(new Vector2(0, -300)), new Vector2(0, 200), 8);
        list.Release(p);
        var released = list.Y;
        var v0 = list.Scroll.Velocity.Y;
        Assert.True(v0 > 500, $"flick speed {v0}");

        list.Ui.Host.RunSeconds(1f);
        Assert.True(list.Y > released + 100, $"coasted from {released} to {list.Y}");

        // The speed falls by the deceleration rate each second.
        Assert.Equal(v0 * 0.135f, list.Scroll.Velocity.Y, v0 * 0.01f);

        list.Ui.Host.RunSeconds(5f);
        var rest = list.Y;
        Assert.Equal(0, list.Scroll.Velocity.Y);
        list.Ui.Host.Step(10);
        Assert.Equal(rest, list.Y);
    }

    [Fact]
    public void WithoutInertiaReleaseStopsDead()
    {
        using var list = new ListFixture(buttons: 100, inertia: false);
        var p = list.PressAndDrag(UiFixture.Screen(new Vector2(0, -300)), new Vector2(0, 200), 8);
        list.Release(p);
        var released = list.Y;
        list.Ui.Host.Step(30);
        Assert.Equal(released, list.Y);
    }

    [Theory]
    [InlineData(-1f, 1, 80)]
    [InlineData(-2f, 1, 160)]
    [InlineData(1f, 1, 0)] // already at the top
    [InlineData(-3f, 5, 652)] // clamped at the bottom
    public void WheelOverTheListScrollsIt(float notches, int turns, float expected)
    {
        using var list = new ListFixture(movement: ScrollMovementType.Elastic);

        // Over a button inside the list: the wheel still reaches the scroll view.
        var over = list.ButtonCentre(6);
        for (var i = 0; i < turns; i++)
        {
            Assert.True(list.Ui.Events.Scroll(over, new Vector2(0, notches)));
        }

        Assert.Equal(expected, list.Y, 3);
        list.Ui.Host.Step(30);
        Assert.Equal(expected, list.Y, 3);
    }

    [Fact]
    public void WheelOutsideTheListDoesNothing()
    {
        using var list = new ListFixture();
        Assert.False(list.Ui.Events.Scroll(UiFixture.Screen(new Vector2(0, 700)), new Vector2(0, -1)));

        // A button clipped by the viewport's mask is not under the pointer either.
        Assert.False(list.Ui.Events.Scroll(list.ButtonCentre(25), new Vector2(0, -1)));
        Assert.Equal(0, list.Y);
    }

    [Theory]
    [InlineData(0f, true, 0f)] // tap
    [InlineData(15f, true, 0f)] // a wobbly tap still clicks and does not scroll
    [InlineData(120f, false, 100f)] // a drag scrolls instead
    [InlineData(-60f, false, 0f)] // even one pulling against the top
    public void APressOnAButtonClicksOnlyIfItStaysWithinTheSlop(float dragUnits, bool clicks, float expectedY)
    {
        using var list = new ListFixture();
        var p = list.PressAndDrag(list.ButtonCentre(7), new Vector2(0, dragUnits), 6);
        Assert.Equal(expectedY, list.Y, 3);
        Assert.Equal(clicks ? ButtonState.Pressed : ButtonState.Highlighted, list.Buttons[7].State);

        list.Release(p);
        int[] first = clicks ? [7] : [];
        Assert.Equal(first, list.Clicks);

        // The next tap is unaffected by the cancelled one.
        list.Ui.Tap(list.ButtonCentre(2));
        Assert.Equal([.. first, 2], list.Clicks);
    }

    [Fact]
    public void HoverPressAndDisabledTintsInsideTheList()
    {
        using var list = new ListFixture();
        var (a, b) = (list.Buttons[0], list.Buttons[1]);
        var image = (Image)a.TargetGraphic!;

        list.Ui.Host.Pointer(PointerEventKind.Move, list.ButtonCentre(0));
        list.Ui.Host.Step();
        Assert.Equal(ButtonState.Highlighted, a.State);
        Assert.Equal(a.HighlightedColor, image.ColorMultiplier);

        list.Ui.Host.Pointer(PointerEventKind.Move, list.ButtonCentre(1));
        list.Ui.Host.Step();
        Assert.Equal(ButtonState.Normal, a.State);
        Assert.Equal(a.NormalColor, image.ColorMultiplier);
        Assert.Equal(ButtonState.Highlighted, b.State);

        // Off the list, and over a button hidden below the viewport: nothing lights up.
        list.Ui.Host.Pointer(PointerEventKind.Move, list.ButtonCentre(25));
        list.Ui.Host.Step();
        Assert.Equal(ButtonState.Normal, b.State);
        Assert.Equal(ButtonState.Normal, list.Buttons[25].State);

        list.Ui.Host.Pointer(PointerEventKind.Move, list.ButtonCentre(0));
        list.Ui.Host.PointerDown(list.ButtonCentre(0));
        list.Ui.Host.Step();
        Assert.Equal(a.PressedColor, image.ColorMultiplier);
        list.Ui.Host.PointerUp(list.ButtonCentre(0));
        list.Ui.Host.Step();
        Assert.Equal(a.HighlightedColor, image.ColorMultiplier);
        Assert.Equal([0], list.Clicks);

        a.Interactable = false;
        Assert.Equal(a.DisabledColor, image.ColorMultiplier);
        list.Ui.Tap(list.ButtonCentre(0));
        Assert.Equal(a.DisabledColor, image.ColorMultiplier);
        Assert.Equal([0], list.Clicks);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(17, 0f, 0f)] // row 4 already shows
    [InlineData(20, 0f, 188f)] // row 5 is brought up just enough
    [InlineData(30, 0f, 572f)] // the last row's bottom edge meets the viewport's
    [InlineData(0, 652f, 60f)] // the first row's top edge meets the viewport's
    public void ScrollToShowsTheItemWithTheLeastMovement(int index, float startY, float expectedY)
    {
        using var list = new ListFixture();
        list.Scroll.VerticalNormalizedPosition = 1 - (startY / 652f);
        Assert.Equal(startY, list.Y, 3);

        list.Scroll.ScrollTo(list.Buttons[index].GameObject.GetComponent<RectTransform>()!);
        Assert.Equal(expectedY, list.Y, 3);
        Assert.Same(list.Buttons[index].GameObject, list.Ui.Events.Raycast(list.ButtonCentre(index))?.GameObject);
    }

    [Fact]
    public void AddingItemsGrowsTheRangeAndAShortListStaysAtTheTop()
    {
        using var list = new ListFixture(buttons: 3);
        var p = list.PressAndDrag(UiFixture.Screen(new Vector2(0, -300)), new Vector2(0, 300), 5);
        Assert.Equal(0, list.Y);
        Assert.Equal(1, list.Scroll.NormalizedPosition.Y);
        list.Release(p);

        // 40 levels: 8 rows, 1644 tall, 844 of scrolling.
        for (var i = 3; i < 40; i++)
        {
            UiFixture.Box($"more{i}", list.Content.Transform, Vector2.Zero, Vector2.One);
        }

        list.Ui.Host.Step();
        list.Scroll.NormalizedPosition = Vector2.Zero;
        Assert.Equal(844, list.Y, 3);
    }
}
