/*
 * Listens for raw XInput 2 button presses on a private X connection, so that clicks shorter than a
 * frame can be counted. Open connects, checks for the extension and selects the events, giving
 * null if a step fails. TakePresses then drains whatever has queued since the previous call and
 * returns the number of left presses. Dispose closes the connection, after which TakePresses
 * returns 0.
 */
using System.Runtime.InteropServices;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Counts presses of the primary button as the X server sends them, on a connection of our own
/// (Raylib's GLFW keeps its events to itself). Raw input events carry every press in order, so a
/// press released before the next poll is still counted. Null where there is no X11 or XInput 2.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, XIAllMasterDevices = 1;
    private IntPtr _display;
    /// <summary>
    /// The major opcode the server gave XInput, which tells its generic events from those of other
    /// extensions.
    /// </summary>
    private readonly int _opcode;

    private X11ButtonEvents(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    public static X11ButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            // XIQueryVersion announces the version this client speaks, 2.0, and returns 0
            // (Success) when the server supports XInput 2.
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            // One bit per event type: for 15, 15 >> 3 picks byte 1 and 15 & 7 picks bit 7, so that
            // byte gets 0x80.
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            // Raw events are delivered only to root windows, so the selection is made there and
            // covers presses over any window.
            XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
            // Xlib buffers requests; without the flush the selection would wait for a later call,
            // and presses before it would be missed.
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Native libraries and functions are resolved at their first call, so a missing one
            // surfaces here.
            return null;
        }
    }

    /// <summary>Left-button presses received since the last call, anywhere on the screen.</summary>
    public int TakePresses()
    {
        if (_display == IntPtr.Zero) return 0;
        int presses = 0;
        // 24 longs, 192 bytes, is the size of Xlib's XEvent union on 64-bit Linux, which
        // XNextEvent fills whole.
        var ev = stackalloc long[24];
        // XNextEvent blocks on an empty queue, so XPending is asked before each read.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            // The order matters: the event data is fetched only for XInput's own events, and a
            // failed fetch leaves nothing to free.
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            // Detail holds the button number, 1 being the left one.
            if (cookie->EvType == RawButtonPress && ((XIRawEvent*)cookie->Data)->Detail == 1) presses++;
            // Each successful XGetEventData needs this, whether or not the event was counted.
            XFreeEventData(_display, cookie);
        }
        return presses;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        // Makes a second Dispose do nothing.
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public uint Cookie; public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        /// <summary>
        /// Mirrors the start of Xlib's struct up to the button number; field order and widths must
        /// match the C layout, where unsigned long is 64 bits.
        /// </summary>
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public ulong Time; public int DeviceId; public int SourceId; public int Detail;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, long* ev);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
