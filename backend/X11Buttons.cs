using System.Runtime.InteropServices;

namespace Gatehold.Backend;

/// <summary>
/// The left button's presses and releases as the X server sends them, in order, so a press and
/// release inside one frame (a touchpad tap, a scripted click) are both seen; Raylib keeps only
/// the button's state per frame and loses such a pair. A second X connection listens to the
/// XInput2 raw button events on the root window: unlike a plain button selection on the game's
/// window (which the window library already holds, and only one client may), any number of
/// clients can listen to those. Raw events carry no window or position, so the pointer is asked
/// for where it is and which window is under it whenever a button event arrives.
/// </summary>
internal sealed unsafe class X11Buttons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private nint display;
    private readonly nuint root;
    private readonly nuint window;
    private readonly int xiOpcode;

    // one frame's button edges, in order: true a press, false a release
    private readonly bool[] edges = new bool[32];

    private X11Buttons(nint display, nuint root, nuint window, int xiOpcode)
    {
        this.display = display;
        this.root = root;
        this.window = window;
        this.xiOpcode = xiOpcode;
    }

    /// <summary>
    /// Listens for the window that <paramref name="handle"/> names (or, failing that, this
    /// process's window); null when this is not X11 or the server has no XInput2, and the caller
    /// keeps to Raylib's per-frame state.
    /// </summary>
    public static X11Buttons? TryOpen(nint handle)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        try
        {
            // a refused connection is often only a moment's: try again before doing without
            for (int attempt = 0; attempt < 3 && display == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(20);
                display = XOpenDisplay(null);
            }
            if (display == 0) return null;
            int opcode, firstEvent, firstError;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0) return Close(display);
            int major = 2, minor = 2;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2) return Close(display);
            nuint root = XDefaultRootWindow(display);
            nuint window = FindWindow(display, root, (nuint)handle);
            if (window == 0) return Close(display);

            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, root, &mask, 1) != 0) return Close(display);
            XFlush(display);
            return new X11Buttons(display, root, window, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) Close(display);
            return null;
        }
    }

    private static X11Buttons? Close(nint display)
    {
        XCloseDisplay(display);
        return null;
    }

    /// <summary>
    /// The game's top-level window: the handle when it names one, else the window whose
    /// _NET_WM_PID is this process. Walking the tree instead of asking about the handle directly
    /// keeps a wrong guess from raising an X error, whose default handler ends the process.
    /// </summary>
    private static nuint FindWindow(nint display, nuint root, nuint handle)
    {
        nuint byPid = 0;
        bool handleFound = false;
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        uint pid = (uint)Environment.ProcessId;
        Walk(root, 0);
        return handleFound ? handle : byPid;

        void Walk(nuint w, int depth)
        {
            nuint r, parent;
            nuint* children;
            uint count;
            if (XQueryTree(display, w, &r, &parent, &children, &count) == 0) return;
            try
            {
                for (uint i = 0; i < count && !handleFound; i++)
                {
                    nuint c = children[i];
                    if (c == handle) { handleFound = true; return; }
                    if (byPid == 0 && pidAtom != 0 && PidOf(display, c, pidAtom) == pid) byPid = c;
                    if (depth < 3) Walk(c, depth + 1);
                }
            }
            finally
            {
                if (children != null) XFree(children);
            }
        }
    }

    private static uint PidOf(nint display, nuint w, nint atom)
    {
        nint type;
        int format;
        nuint items, after;
        byte* data;
        const nint XA_CARDINAL = 6;
        if (XGetWindowProperty(display, w, atom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &data) != 0) return 0;
        uint pid = 0;
        if (data != null)
        {
            if (type == XA_CARDINAL && format == 32 && items == 1) pid = (uint)*(nuint*)data;
            XFree(data);
        }
        return pid;
    }

    /// <summary>This reader's own connection to the X server.</summary>
    public nint Display => display;

    /// <summary>
    /// This frame's left-button edges in the order they happened (true a press, false a release);
    /// valid until the next call.
    /// </summary>
    public ReadOnlySpan<bool> Drain()
    {
        int n = 0;
        if (display == 0) return default;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != xiOpcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail != LeftButton || n == edges.Length) continue;
                edges[n++] = cookie->EvType == XIRawButtonPress;
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
        return edges.AsSpan(0, n);
    }

    /// <summary>Where the pointer is in the window's pixels, and whether the game's window is the one under it.</summary>
    public bool PointerOnWindow(out float x, out float y)
    {
        x = y = 0;
        nuint w = root;
        for (int depth = 0; depth < 16; depth++)
        {
            nuint r, child;
            int rx, ry, wx, wy;
            uint state;
            if (XQueryPointer(display, w, &r, &child, &rx, &ry, &wx, &wy, &state) == 0) return false;
            if (w == window)
            {
                x = wx;
                y = wy;
                return true;
            }
            if (child == 0) return false;
            w = child;
        }
        return false;
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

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
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)]
    private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);
    [DllImport(X11)]
    private static extern int XQueryTree(nint display, nuint w, nuint* root, nuint* parent, nuint** children, uint* count);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nuint w, nint property, nint offset, nint length, int delete,
        nint reqType, nint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);
    [DllImport(X11)]
    private static extern int XQueryPointer(nint display, nuint w, nuint* root, nuint* child, int* rootX, int* rootY,
        int* winX, int* winY, uint* mask);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint w, XIEventMask* masks, int count);
}
