using System.Numerics;
using System.Runtime.InteropServices;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Platform;

/// <summary>A button of the mouse going down or up, where the pointer was, in window pixels (origin top-left).</summary>
public readonly record struct ButtonEdge(bool Pressed, Vector2 Position);

/// <summary>
/// A second connection to the X server, beside the one Raylib's GLFW keeps, for what Raylib
/// cannot tell us:
/// <list type="bullet">
/// <item>every press and release of the left button, in order. Raylib looks at the button once a
/// frame, so a click shorter than a frame (a quick click, a touchpad's tap) is lost. XInput2's raw
/// button events are delivered to any client that asks on the root window, without taking them
/// from GLFW;</item>
/// <item>that the window was destroyed from outside. Xlib's default error handler ends the process
/// (exit 1) on the first request that names the dead window; ours notes the error instead, and
/// the window's loop then quits cleanly;</item>
/// <item>that the connection to the server was cut (the window's client killed from outside, the
/// server gone). Xlib ends the process when its handler for that returns, so ours runs
/// <see cref="ConnectionLost"/>, the game's quit, and ends the process with its exit code.</item>
/// </list>
/// Optional: without libX11, an X display or XInput2 the window polls through Raylib alone.
/// </summary>
public sealed unsafe class X11Window : IDisposable
{
    private static ulong watched;
    private static volatile bool gone;
    private static int errors;
    private static int firstError;

    private readonly IntPtr display;
    private readonly ulong root;
    private readonly ulong window;
    private readonly int inputOpcode;
    private readonly byte* buffer;
    private bool pressDelivered;
    private int errorsReported;
    private bool disposed;

    private X11Window(IntPtr display, ulong window, int inputOpcode)
    {
        this.display = display;
        this.window = window;
        this.inputOpcode = inputOpcode;
        root = XlibNative.XDefaultRootWindow(display);
        buffer = (byte*)NativeMemory.AllocZeroed(XlibNative.EventSize);
    }

    /// <summary>True when every button press and release comes from here rather than from Raylib's polling.</summary>
    public bool ReportsButtons => inputOpcode != 0;

    /// <summary>
    /// The game's quit when the X connection is cut, returning the exit code: it runs inside the Xlib call
    /// that found the connection gone, and the process ends when it returns.
    /// </summary>
    public static Func<int>? ConnectionLost { get; set; }

    /// <summary>The window was destroyed by someone else; nothing more can be drawn.</summary>
    public bool WindowGone => gone;

    /// <summary>
    /// Opens the connection for the window this process shows; null (and one log line saying
    /// why) when there is no X11 here. Call after the window is open.
    /// </summary>
    public static X11Window? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XlibNative.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Log.Info("Quick clicks: the X display could not be opened a second time; the mouse is polled once a frame.");
                return null;
            }
            // Installed first and never taken back: they are what keep an outside window close or a
            // killed connection from ending the process with nothing said and nothing saved.
            XlibNative.XSetErrorHandler(&OnError);
            XlibNative.XSetIOErrorHandler(&OnConnectionLost);
            var window = FindOwnWindow(display, XlibNative.XDefaultRootWindow(display), Environment.ProcessId, depth: 0);
            if (window == 0)
            {
                Log.Info("Quick clicks: the game's window was not found on the X display; the mouse is polled once a frame.");
                XlibNative.XCloseDisplay(display);
                return null;
            }
            watched = window;
            XlibNative.XSelectInput(display, window, XlibNative.StructureNotifyMask);
            var opcode = SelectRawButtons(display);
            XlibNative.XFlush(display);
            if (opcode == 0)
                Log.Info("Quick clicks: the X server has no XInput 2; the mouse is polled once a frame and clicks shorter than a frame can be lost.");
            else if (Log.IsEnabled(LogLevel.Debug))
                Log.Debug($"Quick clicks: XInput 2 raw button events on window 0x{window:x}");
            return new X11Window(display, window, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Quick clicks: {e.Message}; the mouse is polled once a frame.");
            return null;
        }
    }

    private static int SelectRawButtons(IntPtr display)
    {
        if (XlibNative.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return 0;
        // Announcing 2.2 matters: to a 2.0 client the server sends no raw events while a button
        // holds the implicit grab, which is exactly when the release comes.
        int major = 2, minor = 2;
        try
        {
            if (XlibNative.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
        // One bit per event type; raw button events are types 15 and 16, in the third byte.
        var mask = stackalloc byte[4];
        mask[XlibNative.XI_RawButtonPress >> 3] |= (byte)(1 << (XlibNative.XI_RawButtonPress & 7));
        mask[XlibNative.XI_RawButtonRelease >> 3] |= (byte)(1 << (XlibNative.XI_RawButtonRelease & 7));
        var selection = new XlibNative.XIEventMask { DeviceId = XlibNative.XIAllMasterDevices, MaskLength = 4, Mask = mask };
        return XlibNative.XISelectEvents(display, XlibNative.XDefaultRootWindow(display), &selection, 1) == 0 ? opcode : 0;
    }

    /// <summary>GLFW marks its windows with the process id; a window manager may have put ours a level or two down.</summary>
    private static ulong FindOwnWindow(IntPtr display, ulong parent, int pid, int depth)
    {
        if (XlibNative.XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero) return 0;
        try
        {
            var pidAtom = XlibNative.XInternAtom(display, "_NET_WM_PID", 1);
            var list = (ulong*)children;
            for (var i = 0; i < count; i++)
                if (pidAtom != 0 && PidOf(display, list[i], pidAtom) == pid) return list[i];
            if (depth >= 2) return 0;
            for (var i = 0; i < count; i++)
                if (FindOwnWindow(display, list[i], pid, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            XlibNative.XFree(children);
        }
    }

    private static long PidOf(IntPtr display, ulong window, ulong pidAtom)
    {
        const ulong cardinal = 6;
        if (XlibNative.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal,
                out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
            return -1;
        try
        {
            // Format 32 properties come back as longs.
            return format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            XlibNative.XFree(data);
        }
    }

    /// <summary>
    /// Drains the connection: the left button's presses over the window and the releases that end
    /// them, in the order they happened. <paramref name="width"/> and <paramref name="height"/> are the window's size.
    /// </summary>
    public void Poll(List<ButtonEdge> edges, int width, int height)
    {
        if (disposed) return;
        ReportErrors();
        while (!gone && XlibNative.XPending(display) > 0)
        {
            XlibNative.XNextEvent(display, buffer);
            var type = *(int*)buffer;
            if (type == XlibNative.DestroyNotify && *(ulong*)(buffer + XlibNative.DestroyedWindow) == window)
            {
                gone = true;
            }
            else if (type == XlibNative.GenericEvent && *(int*)(buffer + XlibNative.CookieExtension) == inputOpcode
                && XlibNative.XGetEventData(display, buffer) != 0)
            {
                try
                {
                    var kind = *(int*)(buffer + XlibNative.CookieEvType);
                    var raw = *(byte**)(buffer + XlibNative.CookieData);
                    if (raw != null && *(int*)(raw + XlibNative.RawDetail) == 1) Button(kind == XlibNative.XI_RawButtonPress, edges, width, height);
                }
                finally
                {
                    XlibNative.XFreeEventData(display, buffer);
                }
            }
        }
        ReportErrors();
    }

    private void Button(bool pressed, List<ButtonEdge> edges, int width, int height)
    {
        // Raw events are the device's, wherever the pointer is: a press counts only over our window,
        // and only where it is not under another one; the release ends a press we passed on.
        XlibNative.XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out _);
        var position = new Vector2(x, y);
        if (pressed)
        {
            if (x < 0 || y < 0 || x >= width || y >= height || !OnTop()) return;
            pressDelivered = true;
            edges.Add(new ButtonEdge(true, position));
        }
        else if (pressDelivered)
        {
            pressDelivered = false;
            edges.Add(new ButtonEdge(false, position));
        }
    }

    /// <summary>
    /// Where the window's top-left corner is on the screen, asked of the server: Raylib's own
    /// answer stays at where the window opened when something else moves it.
    /// </summary>
    public bool TryGetPosition(out int x, out int y)
    {
        x = y = 0;
        if (disposed || gone) return false;
        return XlibNative.XTranslateCoordinates(display, window, root, 0, 0, out x, out y, out _) != 0;
    }

    /// <summary>The top-level window under the pointer holds ours (a window manager frames it).</summary>
    private bool OnTop()
    {
        XlibNative.XQueryPointer(display, root, out _, out var top, out _, out _, out _, out _, out _);
        if (top == 0) return false;
        for (var w = window; w != 0 && w != root;)
        {
            if (w == top) return true;
            if (XlibNative.XQueryTree(display, w, out _, out var parent, out var children, out _) == 0) return false;
            if (children != IntPtr.Zero) XlibNative.XFree(children);
            w = parent;
        }
        return false;
    }

    private void ReportErrors()
    {
        var count = errors;
        if (count == errorsReported) return;
        if (errorsReported == 0)
            Log.Info($"X error {firstError} ignored{(gone ? " (the window is gone)" : "")}; later ones are not logged.");
        errorsReported = count;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        var code = *((byte*)error + XlibNative.ErrorCode);
        var resource = *(ulong*)((byte*)error + XlibNative.ErrorResource);
        if (Interlocked.Increment(ref errors) == 1) firstError = code;
        if (watched != 0 && resource == watched && code is XlibNative.BadWindow or XlibNative.BadDrawable) gone = true;
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        gone = true;
        int code = ExitCodes.Failure;
        try { code = ConnectionLost?.Invoke() ?? ExitCodes.Failure; }
        catch (Exception e) { Log.Exception(e, "Quitting after the X connection was cut"); }
        // Never back into Xlib, which would end the process with exit code 1 and a line of its own.
        Environment.Exit(code);
        return 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        XlibNative.XCloseDisplay(display);
        NativeMemory.Free(buffer);
    }
}
