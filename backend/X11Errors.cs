using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gatehold.Backend;

/// <summary>
/// Xlib's own error handler prints the error and ends the process, so a window destroyed from
/// outside (there is no window manager to ask the game to close it; a script or another client
/// destroys it) ended the game in the middle of a frame, with the store unwritten and no quit line.
/// This handler only notes the error; the frame loop then leaves as for a closed window. Errors
/// on the mouse reader's own connection are left aside: its pointer queries may name a window that
/// went away a moment before, and such a query simply fails.
/// </summary>
internal static unsafe class X11Errors
{
    private const string X11 = "libX11.so.6";
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static nint quietDisplay;
    private static volatile bool stopped;
    private static byte errorCode, requestCode, minorCode;
    private static nuint resource;

    /// <summary>An X error came on the window's connection: the frame loop ends.</summary>
    public static bool Stopped => stopped;

    /// <summary>The error said the window or its drawable is gone: the window was closed from outside.</summary>
    public static bool WindowGone => stopped && errorCode is BadWindow or BadDrawable;

    /// <summary>What the error was, for the log.</summary>
    public static string Describe() =>
        $"X error {errorCode} on request {requestCode}.{minorCode} for resource 0x{resource:x}";

    /// <summary>Takes over X errors for the process; <paramref name="mouseDisplay"/> is the mouse reader's connection, or 0.</summary>
    public static void Install(nint mouseDisplay)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        quietDisplay = mouseDisplay;
        try
        {
            // the window library swaps its own handler in around calls it expects to fail, and puts this one back
            XSetErrorHandler(&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not X11 after all: nothing to guard
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (display == quietDisplay && display != 0) return 0;
        if (stopped) return 0;
        errorCode = error->ErrorCode;
        requestCode = error->RequestCode;
        minorCode = error->MinorCode;
        resource = error->ResourceId;
        stopped = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
}
