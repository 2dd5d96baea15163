using System.Runtime.InteropServices;

namespace Riveteer.Window;

/// <summary>
/// The left mouse button as the X server reports it, press by press, on a connection of our own.
/// The window library keeps only the button's latest state per poll, so a click whose press and
/// release arrive together (a touchpad tap, an automation tool) would read as nothing; the X
/// server's raw button events keep both, in order. Only on X11 (XInput 2); elsewhere
/// <see cref="TryOpen"/> gives null and the window library's state is used alone.
/// </summary>
internal sealed unsafe class X11RawMouseButton : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllDevices = 0;
    private const int LeftButton = 1;
    private const int XEventSize = 192;
    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit X11.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawEventDevice = 48;
    private const int RawEventSource = 52;
    private const int RawEventDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[XEventSize];

    private X11RawMouseButton(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A connection to the display the window is on, listening to raw button events; null where that cannot be had.</summary>
    public static X11RawMouseButton? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[3];
            mask[0] = 0;
            mask[1] = 1 << (XiRawButtonPress - 8);
            mask[2] = 1 << (XiRawButtonRelease - 16);
            var eventMask = new XIEventMask { DeviceId = XiAllDevices, MaskLength = 3, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11RawMouseButton(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds true or false for every press and release of the left button since the last call, in order.</summary>
    public void Drain(List<bool> edges)
    {
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
                if (XGetEventData(_display, ev) == 0) continue;
                int type = *(int*)(ev + CookieEventType);
                byte* data = *(byte**)(ev + CookieData);
                // Each device reports on its own (the master pointer repeats its devices' presses, not
                // always their releases), so only the devices' own events count.
                if ((type == XiRawButtonPress || type == XiRawButtonRelease) && data != null
                    && *(int*)(data + RawEventDetail) == LeftButton && *(int*)(data + RawEventDevice) == *(int*)(data + RawEventSource))
                {
                    edges.Add(type == XiRawButtonPress);
                }
                XFreeEventData(_display, ev);
            }
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* xevent);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
