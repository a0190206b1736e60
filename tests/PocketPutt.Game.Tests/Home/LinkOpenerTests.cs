/*
 * Checks which addresses LinkOpener.Open hands to the system and in what form. The constructor
 * swaps the launcher for one that records the start info and reports success, so nothing really
 * starts, and Dispose puts the static launcher back for other tests.
 */
using System.Diagnostics;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Links;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

public sealed class LinkOpenerTests : IDisposable
{
    private readonly List<ProcessStartInfo> _launches = [];
    private readonly HeadlessHost _host = new();

    public LinkOpenerTests() => LinkOpener.Launcher = info =>
    {
        _launches.Add(info);
        return true;
    };

    public void Dispose()
    {
        LinkOpener.ResetLauncher();
        _host.Dispose();
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.pocketputt.game")]
    [InlineData("https://example.com/a?b=1&c=2;touch /tmp/pwned")]
    [InlineData("http://example.com/$(reboot)`id`")]
    public void AWebAddressIsHandedToXdgOpenAsOneArgumentWithoutAShell(string url)
    {
        Assert.True(LinkOpener.Open(url));

        var launch = Assert.Single(_launches);
        Assert.Equal("xdg-open", launch.FileName);
        // One list entry holds the whole address, so characters such as ; and $( stay plain text
        // inside a single argument.
        Assert.Equal([url], launch.ArgumentList);
        Assert.Equal(string.Empty, launch.Arguments);
        Assert.False(launch.UseShellExecute);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("--help")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData(" https://example.com")]
    [InlineData("/usr/bin/xterm")]
    public void AnythingElseIsRefusedAndNothingStarts(string? url)
    {
        // The case with a leading space shows that the address is not trimmed before it is judged.
        Assert.False(LinkOpener.Open(url));
        Assert.Empty(_launches);
    }
}
