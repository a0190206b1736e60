/*
 * Checks which graphic a pointer hits and who then receives its events. Some tests ask Raycast
 * directly; others queue pointer events on the host, run Step, and read what recorder components
 * noted. The target is chosen at the press and kept until release, and presses that hit no graphic
 * go to the Fallback sink. Positions given to UiFixture.Screen are canvas units from the centre,
 * with two units to a pixel.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.UI;

public sealed class EventSystemTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void TopmostTargetWinsAcrossSiblingsAndCanvases()
    {
        using var ui = new UiFixture();
        var under = UiFixture.Box("under", ui.Canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var over = UiFixture.Box("over", ui.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        Assert.Same(over, ui.Events.Raycast(Centre));
        // 120 units to the right is beyond the small box, which reaches 50, but within the large
        // one, which reaches 150.
        Assert.Same(under, ui.Events.Raycast(UiFixture.Screen(new Vector2(120, 0))));

        // A canvas with a higher order is on top even though its image came first in the tree.
        var higher = UiFixture.MakeCanvas("higher", 10);
        var popup = UiFixture.Box("popup", higher.Transform, Vector2.Zero, new Vector2(50, 50));
        higher.Transform.SetAsLastSibling();
        Assert.Same(popup, ui.Events.Raycast(Centre));

        // Children sit over their parent; a graphic that takes no pointers lets them through.
        var child = UiFixture.Box("child", under.Transform, new Vector2(120, 0), new Vector2(20, 20));
        Assert.Same(child, ui.Events.Raycast(UiFixture.Screen(new Vector2(120, 0))));
        child.RaycastTarget = false;
        Assert.Same(under, ui.Events.Raycast(UiFixture.Screen(new Vector2(120, 0))));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void DimmerBlocksWhatLiesUnderIt(bool dimmerBlocks, int expectedClicks)
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var play = UiFixture.Box("play", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        play.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var popupCanvas = UiFixture.MakeCanvas("popup", 1);
        // Covers the whole canvas and has no click handler. As a raycast target it still takes the
        // press, which shows that blocking depends on the hit and not on anyone handling it.
        var dimRect = UiFixture.Node("dim", popupCanvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var dim = dimRect.GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.6f);
        dim.RaycastTarget = dimmerBlocks;

        ui.Tap(Centre);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void MasksClipAndFlatScalesHideTargets()
    {
        using var ui = new UiFixture();
        var viewport = UiFixture.Box("viewport", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        // Keeps the viewport from being hit itself; otherwise the later checks at the centre would
        // find it instead of nothing once the row is hidden.
        viewport.RaycastTarget = false;
        viewport.GameObject.AddComponent<RectMask>();
        var row = UiFixture.Box("row", viewport.Transform, Vector2.Zero, new Vector2(200, 1000));

        Assert.Same(row, ui.Events.Raycast(Centre));
        // The row reaches 500 units up, so 300 lies inside it but outside the mask, which ends at
        // 100.
        Assert.Null(ui.Events.Raycast(UiFixture.Screen(new Vector2(0, 300))));

        viewport.Transform.LocalScale = new Vector3(0, 0, 1);
        Assert.Null(ui.Events.Raycast(Centre));

        // Each cause is undone before the next is tried, so every null result has one reason.
        viewport.Transform.LocalScale = Vector3.One;
        row.Enabled = false;
        Assert.Null(ui.Events.Raycast(Centre));
        row.Enabled = true;
        row.GameObject.SetActive(false);
        Assert.Null(ui.Events.Raycast(Centre));
    }

    [Fact]
    public void PointerStaysBoundToThePressedTarget()
    {
        using var ui = new UiFixture();
        var a = UiFixture.Box("a", ui.Canvas.Transform, new Vector2(-200, 0), new Vector2(100, 100)).GameObject.AddComponent<PointerRecorder>();
        var b = UiFixture.Box("b", ui.Canvas.Transform, new Vector2(200, 0), new Vector2(100, 100)).GameObject.AddComponent<PointerRecorder>();

        // All four events are queued before a single Step, which must deliver them in order
        // without merging the two drags. They move 200 units apiece, recorded as 100 pixels.
        ui.Host.PointerDown(UiFixture.Screen(new Vector2(-200, 0)));
        ui.Host.PointerDrag(UiFixture.Screen(new Vector2(0, 0)));
        ui.Host.PointerDrag(UiFixture.Screen(new Vector2(200, 0)));
        ui.Host.PointerUp(UiFixture.Screen(new Vector2(200, 0)));
        ui.Host.Step();

        // Released over b: a still gets the drags and the release, but no click.
        Assert.Equal(["down", "drag 100", "drag 100", "up"], a.Calls);
        Assert.Empty(b.Calls);
    }

    [Fact]
    public void HandlersAreFoundOnParentsAndEachPointerIsSeparate()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box("row", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 100));
        var rec = row.GameObject.AddComponent<PointerRecorder>();
        var icon = UiFixture.Box("icon", row.Transform, Vector2.Zero, new Vector2(50, 50));
        var other = UiFixture.Box("other", ui.Canvas.Transform, new Vector2(0, 400), new Vector2(100, 100)).GameObject.AddComponent<PointerRecorder>();

        ui.Host.PointerDown(Centre, id: 0);
        // Pointer 1 goes down and up while pointer 0 is still held, so a shared press state would
        // lose or mix up one of the clicks.
        ui.Host.PointerDown(UiFixture.Screen(new Vector2(0, 400)), id: 1);
        ui.Host.PointerUp(UiFixture.Screen(new Vector2(0, 400)), id: 1);
        ui.Host.PointerUp(Centre, id: 0);
        ui.Host.Step();

        Assert.Same(icon, ui.Events.Raycast(Centre));
        Assert.Equal(["down", "up", "click"], rec.Calls);
        Assert.Equal(["down", "up", "click"], other.Calls);
        // The pressed object is the icon that was hit, not the row whose recorder handled the
        // press, and it can still be read after the release.
        Assert.Same(icon.GameObject, ui.Events.GetPointer(0)!.PressedObject);
    }

    [Fact]
    public void PressesOnNothingGoToTheFallback()
    {
        using var ui = new UiFixture();
        var world = new SinkRecorder();
        ui.Events.Fallback = world;
        var rec = UiFixture.Box("hud", ui.Canvas.Transform, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<PointerRecorder>();

        // The aim drag starts off the interface and crosses it; all of it stays with the world.
        ui.Host.PointerDown(new Vector2(10, 10));
        ui.Host.PointerDrag(Centre);
        ui.Host.PointerUp(Centre);
        // A new press that starts on the box goes to its recorder. The sink's list must therefore
        // end with the first gesture's Up.
        ui.Tap(Centre);

        Assert.Equal([PointerEventKind.Down, PointerEventKind.Drag, PointerEventKind.Up], world.Kinds);
        Assert.Equal(["down", "up", "click"], rec.Calls);
    }

    private sealed class SinkRecorder : IPointerSink
    {
        public List<PointerEventKind> Kinds { get; } = [];

        /// <summary>
        /// Keeps the kind alone, in order of arrival, which is enough to show which gesture came
        /// here.
        /// </summary>
        public void Deliver(in PointerEvent e) => Kinds.Add(e.Kind);
    }
}
