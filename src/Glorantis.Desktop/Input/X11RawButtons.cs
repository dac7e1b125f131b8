using System.Runtime.InteropServices;

namespace Glorantis.Desktop.Input;

/// <summary>
/// Mouse button presses and releases as the X server sees them, on a connection of our own. Raw input events
/// go to every client that asks for them and take no grab, so the window library still gets its own button
/// events; they carry no position, only the button.
/// </summary>
internal static unsafe partial class X11RawButtons
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private static readonly Lock Gate = new();
    private static bool _tried;
    private static nint _display;
    private static int _opcode;

    /// <summary>
    /// Hands each button edge that arrived since the last call to <paramref name="edge"/> (X button number,
    /// true for a press), oldest first. False where there is no X server with raw input events: nothing to add.
    /// </summary>
    public static bool Drain(Action<int, bool> edge)
    {
        lock (Gate)
        {
            if (!_tried) Open();
            if (_display == 0) return false;

            // An XEvent is a union of 24 longs; a generic event's cookie sits at its start.
            long* ev = stackalloc long[24];
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (Cookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
                if (XGetEventData(_display, ev) == 0) continue;
                try
                {
                    if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease)
                        edge(((RawEvent*)cookie->Data)->Detail, cookie->EvType == XIRawButtonPress);
                }
                finally { XFreeEventData(_display, ev); }
            }
            return true;
        }
    }

    private static void Open()
    {
        _tried = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display != 0 && Select(display)) { _display = display; return; }
        }
        // Without the input extension's library the frames' own state is all there is.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        if (display != 0) XCloseDisplay(display);
    }

    private static bool Select(nint display)
    {
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return false;
        // Asking for 2.2 gets raw events while another client holds a grab (2.0 withheld them); the release
        // of a press comes during the window library's implicit grab.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        if (major < 2 || (major == 2 && minor < 1)) return false;

        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var selection = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0) return false;
        XFlush(display);
        _opcode = opcode;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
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

    // The int results of XCloseDisplay, XFlush and XNextEvent say nothing; they are read as void.
    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial void XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial void XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial void XNextEvent(nint display, long* ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, long* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, long* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
