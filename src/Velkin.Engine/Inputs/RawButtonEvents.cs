using System.Runtime.InteropServices;

namespace Velkin.Engine.Inputs;

/// <summary>
/// The mouse buttons' presses and releases as the X server reports them, each one, on a connection of its own
/// (the input extension's raw button events on the root window). Raylib keeps one state per mouse button from one
/// event poll to the next, so a click whose press and release both come between two polls leaves no trace there;
/// counted here, it still reaches the game. Absent (no X display, no input extension, another platform), it counts
/// nothing and the window's own state is all there is.
/// </summary>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllMasterDevices = 1;
    // Buttons 1 to 3 are left, middle and right; 4 to 7 the wheel, which the window reports as scrolling.
    private const int Buttons = 3;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly int[] presses = new int[Buttons], releases = new int[Buttons];
    private readonly byte[] eventBuffer = new byte[192];

    private RawButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens the connection and asks for the raw button events; null where that cannot be had.</summary>
    public static RawButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // Bits 15 and 16 of the mask: raw press and raw release.
            byte* mask = stackalloc byte[4];
            mask[0] = 0;
            mask[1] = 1 << (XiRawButtonPress - 8);
            mask[2] = 1 << (XiRawButtonRelease - 16);
            mask[3] = 0;
            var selection = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            XFlush(display);
            return new RawButtonEvents(display, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads what arrived since the last read: per button (0 left, 1 right, 2 middle), presses and releases.</summary>
    public void Read(Span<int> pressed, Span<int> released)
    {
        Array.Clear(presses);
        Array.Clear(releases);
        fixed (byte* buffer = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, buffer);
                var cookie = (XGenericEventCookie*)buffer;
                if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
                if (XGetEventData(display, cookie) == 0) continue;
                if (cookie->evtype is XiRawButtonPress or XiRawButtonRelease)
                {
                    int button = ((XIRawEventHead*)cookie->data)->detail;
                    // The server numbers left, middle, right; the engine's order is left, right, middle.
                    int slot = button switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
                    if (slot >= 0)
                    {
                        if (cookie->evtype == XiRawButtonPress) presses[slot]++;
                        else releases[slot]++;
                    }
                }
                XFreeEventData(display, cookie);
            }
        }
        presses.CopyTo(pressed);
        releases.CopyTo(released);
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>The start of a raw event, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* xevent);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
