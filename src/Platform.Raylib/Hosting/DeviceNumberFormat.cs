using System.Globalization;
using System.Runtime.InteropServices;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// The player's number format (decimal point, thousands separator and grouping) for a game built
/// without the ICU culture data, taken from the C library's locale as a C program would. Coin
/// counts then still group their thousands the way the device does.
/// </summary>
public static partial class DeviceNumberFormat
{
    // glibc's LC_NUMERIC, and macOS's.
    private const int LinuxNumeric = 1;
    private const int MacNumeric = 4;

    // The C library's CHAR_MAX in a grouping string: no further grouping.
    private const byte NoMoreGroups = 127;

    /// <summary>
    /// When the runtime has no culture data, makes the current culture's numbers follow the
    /// system locale's. Call it first thing, before other threads start: setlocale is not thread-safe.
    /// </summary>
    public static void ApplyWhereInvariant()
    {
        if (!AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) || !invariant)
        {
            return;
        }

        if (ReadSystemLocale(out var locale) is not { } format)
        {
            return;
        }

        PocketPutt.Platform.Core.Log.Write($"Numbers: {1234567.ToString("N0", format)} in the locale {locale}");

        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat = format;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>
    /// A number format from the C library's three fields: the grouping is a string of group sizes,
    /// the nearest the decimal point first, its last one repeating, CHAR_MAX ending the grouping.
    /// </summary>
    public static NumberFormatInfo Make(string decimalPoint, string thousandsSeparator, ReadOnlySpan<byte> grouping)
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberDecimalSeparator = decimalPoint.Length > 0 ? decimalPoint : ".";
        format.NumberGroupSeparator = thousandsSeparator;
        var sizes = new List<int>();
        foreach (var size in grouping)
        {
            if (size == 0)
            {
                break;
            }

            if (size == NoMoreGroups || size > 9)
            {
                sizes.Add(0);
                break;
            }

            sizes.Add(size);
        }

        format.NumberGroupSizes = thousandsSeparator.Length == 0 || sizes.Count == 0 ? [0] : [.. sizes];
        return format;
    }

    /// <summary>
    /// The locale's number format, or null where there is no C library to ask, the locale is not
    /// installed, or it is plain C or POSIX (whose empty separator would undo the invariant
    /// culture's grouping). The C library's own numeric locale is put back to C afterwards, so
    /// native code reading numbers is not changed.
    /// </summary>
    private static NumberFormatInfo? ReadSystemLocale(out string? locale)
    {
        locale = null;
        var category = OperatingSystem.IsLinux() ? LinuxNumeric : OperatingSystem.IsMacOS() ? MacNumeric : -1;
        if (category < 0)
        {
            return null;
        }

        try
        {
            var name = Marshal.PtrToStringUTF8(SetLocale(category, string.Empty));
            try
            {
                if (name is null or "C" or "POSIX" || name.StartsWith("C.", StringComparison.Ordinal))
                {
                    return null;
                }

                locale = name;

                var conv = LocaleConv();
                if (conv == 0)
                {
                    return null;
                }

                // struct lconv opens with decimal_point, thousands_sep and grouping, all char*.
                var decimalPoint = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(conv, 0)) ?? ".";
                var separator = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(conv, IntPtr.Size)) ?? string.Empty;
                var grouping = Marshal.PtrToStringAnsi(Marshal.ReadIntPtr(conv, 2 * IntPtr.Size)) ?? string.Empty;
                var groups = new byte[grouping.Length];
                for (var i = 0; i < groups.Length; i++)
                {
                    groups[i] = (byte)grouping[i];
                }

                return Make(decimalPoint, separator, groups);
            }
            finally
            {
                SetLocale(category, "C");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "setlocale", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint SetLocale(int category, string? locale);

    [LibraryImport("libc", EntryPoint = "localeconv")]
    private static partial nint LocaleConv();
}
