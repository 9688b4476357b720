using System.Runtime.InteropServices;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// The mouse's left button as the X server saw it, press by press. The window's own input keeps
/// only the button's state at each poll, so a press and a release that arrive together (a
/// touchpad tap, a scripted click) leave no trace there; the X input extension's raw events on
/// the root window report every one, in order. On other platforms, or without the extension,
/// <see cref="TryOpen"/> gives null and the window's own edges are used. The same connection
/// hears when the window was exposed (uncovered, its picture lost where nothing composites),
/// so a still picture is drawn again only then.
/// </summary>
internal sealed partial class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int Expose = 12;
    private const long ExposureMask = 1L << 15;
    // A window manager puts its frame between the root and the window: look no deeper than this.
    private const int MaxSearchDepth = 3;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);
    private readonly List<bool> pending = new();

    private RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A second connection to the window's X server listening for raw button events, or null.</summary>
    public static RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // 2.1 or later: raw events come even while another client holds a grab (the press itself starts one).
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            Span<byte> mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            unsafe
            {
                fixed (byte* bits = mask)
                {
                    var eventMask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = (IntPtr)bits };
                    XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
                }
            }
            XFlush(display);
            return new RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private bool exposed;

    /// <summary>
    /// Listens for exposures of this process's window (the one whose _NET_WM_PID is ours, as the
    /// window library sets it); false when it cannot be found.
    /// </summary>
    public bool WatchExposures()
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        if (pidAtom == 0) return false;
        // A window of another program may go while it is looked at: that error is not ours to die of.
        var previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(IgnoreErrors));
        try
        {
            nuint window = FindOwn((nuint)XDefaultRootWindow(display), pidAtom, Environment.ProcessId, 0);
            if (window == 0) return false;
            XSelectInput(display, window, (nint)ExposureMask);
            XSync(display, 0);
            return true;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    private unsafe nuint FindOwn(nuint parent, nuint pidAtom, int pid, int depth)
    {
        if (depth >= MaxSearchDepth || XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            var list = new ReadOnlySpan<nuint>((void*)children, (int)count);
            foreach (var child in list)
                if (PidOf(child, pidAtom) == pid) return child;
            foreach (var child in list)
                if (FindOwn(child, pidAtom, pid, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private long PidOf(nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out var data) != 0) return -1;
        try
        {
            // Format 32 comes as C longs.
            return format == 32 && items == 1 && data != 0 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != 0) XFree(data);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    // Xlib keeps only the function pointer.
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

    /// <summary>Whether the window was exposed since the last call (<see cref="Drain"/> hears it).</summary>
    public bool TakeExposed()
    {
        bool was = exposed;
        exposed = false;
        return was;
    }

    /// <summary>Every left-button change since the last call, oldest first (true for a press).</summary>
    public IReadOnlyList<bool> Drain()
    {
        pending.Clear();
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            int type = Marshal.ReadInt32(eventBuffer);
            if (type == Expose) exposed = true;
            if (type != GenericEvent) continue;
            // XGenericEventCookie: type, serial, send_event, display, extension, evtype, cookie, data.
            if (Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            int evtype = Marshal.ReadInt32(eventBuffer, 36);
            var data = Marshal.ReadIntPtr(eventBuffer, 48);
            // XIRawEvent: ... time (8 bytes at 40), deviceid, sourceid, detail (at 56).
            int detail = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, 56);
            XFreeEventData(display, eventBuffer);
            if (detail != LeftButton) continue;
            if (evtype == XIRawButtonPress) pending.Add(true);
            else if (evtype == XIRawButtonRelease) pending.Add(false);
        }
        return pending;
    }

    /// <summary>
    /// Where the pointer is now on the root window (a round trip). The window's own pointer position
    /// comes over another connection and may not yet have heard of a move made just before a press.
    /// </summary>
    public bool TryPointerOnRoot(out int x, out int y) =>
        XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out x, out y, out _, out _, out _) != 0;

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
