/*
 * Feeds scripts to ScriptedKeys.Parse and checks what Poll adds to the caller's list as the time
 * handed to it moves on, so no window or real clock is needed.
 */
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>The smoke runs' key script: what each entry sends, and the entries it refuses.</summary>
public sealed class ScriptedKeysTests
{
    [Fact]
    public void EntriesSendTheirEventsOnceTheirTimeComes()
    {
        // The entries are out of time order on purpose: the poll at 2 s must give the ones at 1
        // and 1.8, and the poll at 3 s the one at 2.5, which names no action and so sends both
        // press and release.
        var keys = ScriptedKeys.Parse("2.5 down; 1 pull press; 1.8 Pull release");
        var events = new List<InputEvent>();
        keys.Poll(0.99f, events);
        Assert.Empty(events);
        keys.Poll(2f, events);
        Assert.Equal([InputEvent.Press(InputControl.Pull), InputEvent.Release(InputControl.Pull)], events);
        events.Clear();
        keys.Poll(3f, events);
        Assert.Equal([InputEvent.Press(InputControl.Down), InputEvent.Release(InputControl.Down)], events);
        events.Clear();
        keys.Poll(9f, events);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData("down")]
    [InlineData("1 jump")]
    [InlineData("1 aimstick")]
    [InlineData("x down")]
    [InlineData("1 down hold")]
    [InlineData("1 down press now")]
    public void AMalformedEntryIsRefusedByName(string entry)
    {
        // The valid first entry shows that one bad entry fails the whole script.
        var e = Assert.Throws<FormatException>(() => ScriptedKeys.Parse("0.5 up; " + entry));
        Assert.Contains(entry.Split(' ')[^1], e.Message, StringComparison.OrdinalIgnoreCase);
    }
}
