/*
 * Checks that WindowOpeningEnvironment.Apply sets allow_rgb10_configs to false for software GL,
 * that disposing its result removes the variable again, and that it stays unset for a GPU.
 */
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>The settings made for the libraries under the window only while it is made.</summary>
public sealed class WindowOpeningEnvironmentTests
{
    [Fact]
    public void TheSoftwareDriversSettingHoldsWhileAppliedAndGoesAfter()
    {
        Assert.True(OperatingSystem.IsLinux(), "the C library's environment is read on Linux");
        Assert.Null(WindowOpeningEnvironment.Get("allow_rgb10_configs"));
        // Recorded rather than assumed, since the value depends on the machine running the tests
        // and may be null; it must read the same after disposal.
        var ctype = WindowOpeningEnvironment.Get("LC_CTYPE");

        using (var applied = WindowOpeningEnvironment.Apply(softwareGl: true))
        {
            Assert.NotNull(applied);
            Assert.Equal("false", WindowOpeningEnvironment.Get("allow_rgb10_configs"));
        }

        Assert.Null(WindowOpeningEnvironment.Get("allow_rgb10_configs"));
        Assert.Equal(ctype, WindowOpeningEnvironment.Get("LC_CTYPE"));
    }

    [Fact]
    public void AGpuKeepsItsDriversFormats()
    {
        Assert.True(OperatingSystem.IsLinux(), "the C library's environment is read on Linux");
        // A using declaration accepts null, so this holds whether or not Apply returns something
        // to dispose.
        using var applied = WindowOpeningEnvironment.Apply(softwareGl: false);
        Assert.Null(WindowOpeningEnvironment.Get("allow_rgb10_configs"));
    }
}
