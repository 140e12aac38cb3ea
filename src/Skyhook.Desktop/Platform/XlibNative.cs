/*
 * Binds the Xlib and XInput2 functions that X11Window calls, with the event numbers and byte
 * offsets it uses to read events straight from raw memory. X11Window opens a display, installs the
 * error handlers, finds its window and selects events, then polls with XPending and XNextEvent
 * into one buffer. Only generic events need a further XGetEventData before their payload can be
 * read. The offsets and signatures must agree with the C structs, since nothing checks them at run
 * time.
 */
using System.Runtime.InteropServices;

namespace Skyhook.Desktop.Platform;

/// <summary>
/// The few libX11 and libXi calls the window's own X connection needs. Layouts are those of
/// the 64-bit ABI (longs and pointers 8 bytes), the only one the desktop build ships for.
/// </summary>
internal static unsafe class XlibNative
{
    private const string X11 = "libX11.so.6";
    /// <summary>
    /// Loaded on the first XI call, so a missing libXi surfaces there as DllNotFoundException,
    /// which SelectRawButtons turns into polling through Raylib.
    /// </summary>
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int DestroyNotify = 17;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;
    public const long StructureNotifyMask = 1L << 17;
    public const int BadWindow = 3;
    public const int BadDrawable = 9;

    /// <summary>Xlib's event union is 24 longs.</summary>
    public const int EventSize = 24 * 8;

    // XGenericEventCookie: type, serial, send_event, display, extension, evtype, cookie, data.
    public const int CookieExtension = 32;
    public const int CookieEvType = 36;
    /// <summary>
    /// The 4-byte cookie at 40 is followed by 4 bytes of padding, so the pointer lands on 48. It is
    /// filled only after XGetEventData succeeds.
    /// </summary>
    public const int CookieData = 48;

    // XIRawEvent: ..., evtype at 36, time at 40, deviceid 48, sourceid 52, detail 56.
    public const int RawDetail = 56;

    // XDestroyWindowEvent: type, serial, send_event, display, event, window.
    public const int DestroyedWindow = 40;

    // XErrorEvent: type, display, resourceid, serial, error_code, request_code, minor_code.
    public const int ErrorResource = 16;
    public const int ErrorCode = 32;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Length in bytes, not bits: 4 covers event types 0 to 31. Type 15 is bit 7 of byte 1,
        /// type 16 is bit 0 of byte 2.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] public static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] public static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] public static extern int XSelectInput(IntPtr display, ulong window, long mask);
    [DllImport(X11)] public static extern int XFlush(IntPtr display);
    [DllImport(X11)] public static extern int XPending(IntPtr display);
    /// <summary>
    /// Blocks while the queue is empty, so Poll asks XPending first; ev must hold EventSize bytes.
    /// </summary>
    [DllImport(X11)] public static extern int XNextEvent(IntPtr display, byte* ev);
    /// <summary>
    /// Nonzero means the payload was fetched and must be released with XFreeEventData.
    /// </summary>
    [DllImport(X11)] public static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] public static extern int XFree(IntPtr data);
    [DllImport(X11)] public static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(X11)] public static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(X11)] public static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [DllImport(X11)]
    public static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [DllImport(X11)]
    public static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    /// <summary>
    /// Offset and length count 32-bit units, yet format 32 data arrives as 8-byte longs; data is
    /// released with XFree.
    /// </summary>
    [DllImport(X11)]
    public static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong requestedType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport(X11)]
    public static extern int XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int x, int y, out int destX, out int destY, out ulong child);

    /// <summary>
    /// Takes the client's version and returns the server's through the same arguments; 0 is
    /// success.
    /// </summary>
    [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
