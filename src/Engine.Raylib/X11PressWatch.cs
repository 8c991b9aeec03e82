using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Counts left-button presses straight from the X server. raylib keeps only whether a button is down
/// when it polls, so a press and release that arrive together (a quick click, a touchpad's tap) leave
/// no trace there. The X input extension's raw events report every press, on a connection of our own,
/// without taking anything away from the window's own event stream. Where there is no X server or no
/// extension (Wayland without XWayland), <see cref="TryOpen"/> gives null and quick clicks stay lost.
/// The same connection also hears when the game's own window is uncovered, mapped or reconfigured
/// (<see cref="WatchWindow"/>), which a frame that keeps its picture must not miss.
/// </summary>
internal sealed unsafe class X11PressWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;

    private X11PressWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Connects to the display named by DISPLAY and asks for raw button presses.</summary>
    public static X11PressWatch? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // Raw events reach every client that asks for them from version 2.1 on.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] = (byte)(1 << (XIRawButtonPress & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11PressWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why no window can open here, or null when one can: without a display the window library crashes
    /// the process inside window creation instead of reporting the failure.
    /// </summary>
    public static string? DisplayProblem()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "There is no display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Start Holdfire from a desktop session, or under Xvfb (DISPLAY=:N)."
                : null;
        try
        {
            // By name: the C library reads its own copy of the environment, which a change made from
            // .NET does not reach.
            var display = XOpenDisplay(x);
            if (display == IntPtr.Zero)
                return $"The display DISPLAY={x} cannot be opened (no X server answers there, or access is refused). Check the DISPLAY value and that the X server is running.";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no Xlib to ask: let the window library try
        }
    }

    private const int Expose = 12, MapNotify = 19, ConfigureNotify = 22;
    private const long ExposureMask = 1L << 15, StructureNotifyMask = 1L << 17;
    private int _presses, _windowEvents;

    /// <summary>True once the game's window was found and its exposures are heard.</summary>
    public bool WatchesWindow { get; private set; }

    /// <summary>
    /// Finds this process's top-level window named <paramref name="title"/> and asks for its exposures,
    /// maps and size changes. Window systems let several clients hear these on one window.
    /// </summary>
    public bool WatchWindow(string title)
    {
        if (_display == IntPtr.Zero) return false;
        var window = FindWindow(XDefaultRootWindow(_display), title, Environment.ProcessId, depth: 0);
        if (window == IntPtr.Zero) return false;
        XSelectInput(_display, window, (IntPtr)(ExposureMask | StructureNotifyMask));
        XFlush(_display);
        WatchesWindow = true;
        return true;
    }

    private IntPtr FindWindow(IntPtr parent, string title, int pid, int depth)
    {
        // A window manager puts the window inside its frame: a few levels down at most.
        if (depth > 3 || XQueryTree(_display, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                var w = ((IntPtr*)children)[i];
                if (IsOurs(w, title, pid)) return w;
            }
            for (uint i = 0; i < count; i++)
            {
                var found = FindWindow(((IntPtr*)children)[i], title, pid, depth + 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private bool IsOurs(IntPtr window, string title, int pid)
    {
        if (XFetchName(_display, window, out var name) == 0 || name == IntPtr.Zero) return false;
        bool named = Marshal.PtrToStringUTF8(name) == title;
        XFree(name);
        if (!named) return false;
        var pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        // Without the property (an old window library) the name alone decides.
        if (pidAtom == IntPtr.Zero) return true;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, IntPtr.Zero, out _, out int format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
            return true;
        bool ours = format != 32 || items == 0 || (int)*(long*)data == pid;
        XFree(data);
        return ours;
    }

    /// <summary>Left-button presses anywhere on the display since the last call.</summary>
    public int TakePresses()
    {
        Drain();
        int n = _presses;
        _presses = 0;
        return n;
    }

    /// <summary>Exposures, maps and size changes of the watched window since the last call.</summary>
    public int TakeWindowEvents()
    {
        Drain();
        int n = _windowEvents;
        _windowEvents = 0;
        return n;
    }

    private void Drain()
    {
        if (_display == IntPtr.Zero) return;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            if (ev.Type is Expose or MapNotify or ConfigureNotify)
            {
                _windowEvents++;
                continue;
            }
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Head.Type != GenericEvent || cookie->Head.Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if (cookie->Head.EvType == XIRawButtonPress && ((XIRawEventHead*)cookie->Data)->Detail == LeftButton) _presses++;
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // ---- Xlib and XInput2, only the parts read here (64-bit layouts)

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent { public int Type; }

    // The fields every generic (extension) event starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericHead Head;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public XGenericHead Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
