using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>Numbers formatted from the C library's locale fields, as the package (built without ICU) does.</summary>
public sealed class DeviceNumberFormatTests
{
    [Theory]
    [InlineData(".", ",", new byte[] { 3 }, "1,234,567")]             // en_US: threes, repeating
    [InlineData(",", ".", new byte[] { 3, 3 }, "1.234.567")]          // de_DE
    [InlineData(".", ",", new byte[] { 3, 2 }, "12,34,567")]          // hi_IN: three, then twos
    [InlineData(".", ",", new byte[] { 3, 127 }, "1234,567")]         // CHAR_MAX: one group only
    [InlineData(",", "\u202f", new byte[] { 3 }, "1\u202f234\u202f567")] // fr_FR's narrow space
    [InlineData(".", "", new byte[] { }, "1234567")]                   // no grouping at all
    [InlineData(".", ",", new byte[] { }, "1234567")]                  // a separator without groups
    public void TheCLibraryFieldsGroupTheThousands(string point, string separator, byte[] grouping, string expected)
    {
        var format = DeviceNumberFormat.Make(point, separator, grouping);
        Assert.Equal(expected, 1234567.ToString("N0", format));
    }

    [Fact]
    public void TheDecimalPointComesFromTheLocaleAndAnEmptyOneFallsBack()
    {
        Assert.Equal("1.234,50", 1234.5.ToString("N2", DeviceNumberFormat.Make(",", ".", [3])));
        Assert.Equal("1,234.50", 1234.5.ToString("N2", DeviceNumberFormat.Make("", ",", [3])));
    }
}
