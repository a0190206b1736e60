using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class ClickSequenceTests
{
    [Theory]
    [InlineData("", true, "")]
    [InlineData("PR", true, "Down Up")] // a quick click inside one frame: both, in order
    [InlineData("PRPR", true, "Down Up Down Up")] // a double click inside one frame
    [InlineData("P", true, "Down")]
    [InlineData("PR", false, "")] // a click elsewhere on the desktop is not ours
    [InlineData("R", true, "")] // a release with nothing held
    [InlineData("PP", true, "Down")] // a second press while held
    public void PressesAndReleasesBecomePointerEventsInOrder(string raw, bool overWindow, string expected)
    {
        var clicks = new ClickSequence();
        var events = new List<PointerEvent>();
        clicks.Apply([.. raw.Select(c => c == 'P')], overWindow, new Vector2(10, 20), events);

        Assert.Equal(expected, string.Join(' ', events.Select(e => e.Kind.ToString())));
        Assert.All(events, e => Assert.Equal(new Vector2(10, 20), e.ScreenPosition));
    }

    [Fact]
    public void AReleaseOffTheWindowStillEndsAHeldPress()
    {
        var clicks = new ClickSequence();
        var events = new List<PointerEvent>();
        clicks.Apply([true], canPress: true, Vector2.Zero, events);
        clicks.Apply([false], canPress: false, Vector2.One, events);

        Assert.Equal([PointerEventKind.Down, PointerEventKind.Up], events.Select(e => e.Kind));
        Assert.False(clicks.Held);
    }
}
