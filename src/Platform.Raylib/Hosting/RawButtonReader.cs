/*
 * Collects left-button changes in a queue that MousePointerSource empties once per Poll. TryOpen
 * opens a display connection, checks the extension, selects the raw events and only then builds a
 * reader, so an instance always starts with a working subscription. Drain turns whatever Xlib has
 * queued since the last call into an ordered list of booleans, and Dispose closes the connection,
 * so it has to come last. The nested structs mirror Xlib's memory layout, because events are read
 * through raw pointers.
 */
using System.Runtime.InteropServices;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Reads the left button's presses and releases straight from the X server (XInput 2 raw
/// events on a connection of our own), so a click whose press and release both land between two
/// frames is still seen. Raylib samples the button once a frame and would lose it. Where there is
/// no X server or no XInput 2, <see cref="TryOpen"/> gives null and the mouse falls back to
/// Raylib's own button state.
/// </summary>
internal sealed unsafe partial class RawButtonReader : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    // Slave devices: with XInput 2.0 announced, raw events come from the physical devices only,
    // once per click.
    private const int XiAllDevices = 0;
    private const int LeftButton = 1;

    /// <summary>
    /// Owned by this instance from construction on; Dispose closes it.
    /// </summary>
    private readonly IntPtr _display;
    private readonly int _opcode;
    /// <summary>
    /// Reused by each Drain, so the span handed out earlier is only good until the next call.
    /// </summary>
    private readonly List<bool> _pending = [];

    private RawButtonReader(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static RawButtonReader? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            DisplayProbe.InitThreads();
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // Set as soon as a display opens, even if the extension checks below then fail.
            DisplayProbe.Reached = true;

            // The server assigns the extension's opcode at run time, so it is kept for Drain to
            // recognise its events. Zero means the extension is absent, and the connection is
            // closed here because no reader will own it.
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // One bit per event type: 15 is byte 1, bit 7 (0x80), and 16 is byte 2, bit 0 (0x01),
            // so both fit in the four bytes.
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XiAllDevices, MaskLength = 4, Mask = bits };
            // Raw events are delivered to root windows only, so presses outside the game's window
            // arrive too; the caller passes the cursor's whereabouts to its click sequence.
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Xlib buffers requests; without the flush the selection could sit unsent until the
            // first Drain.
            XFlush(display);
            return new RawButtonReader(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Native libraries are bound at their first call, so a missing one shows up here as an
            // exception.
            Log.Write($"Input: no XInput 2 ({e.Message}); quick clicks between frames may be missed");
            return null;
        }
    }

    /// <summary>The left button's presses (true) and releases (false) since the last call, in order.</summary>
    public ReadOnlySpan<bool> Drain()
    {
        _pending.Clear();
        // An XEvent is 24 longs, 192 bytes on 64-bit, and XNextEvent writes a whole one.
        var ev = stackalloc byte[192];
        // XNextEvent blocks on an empty queue, so the count is checked before each read to keep
        // the frame from stalling.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            // XGetEventData comes last, so it runs only for this extension's events. When it
            // returns zero nothing was claimed, and skipping the free below is right.
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            if (cookie->EvType is XiRawButtonPress or XiRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
            {
                // A press and release within one frame give true, false.
                _pending.Add(cookie->EvType == XiRawButtonPress);
            }

            XFreeEventData(_display, cookie);
        }

        return CollectionsMarshal.AsSpan(_pending);
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Only the leading fields, up to the button number; it is read through a pointer and never
    /// allocated here, so the rest can be left out, but the order and sizes of these must match.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
