using System.Runtime.InteropServices;

namespace Velkin.Engine.Loop;

/// <summary>
/// Whether the window library can reach a display, asked before it tries: on X11 it crashes the process when
/// none can be opened. Windows and macOS always have one.
/// </summary>
internal static unsafe class DisplayCheck
{
    private static readonly object Gate = new();

    // The first connection that opened stays open for the life of the process. Closing it would leave a bare
    // X server (a virtual display) with no client, and such a server resets: a window opened during the reset
    // fails to reach the display and takes the process down.
    private static nint held;

    /// <summary>Null when a display can be opened; otherwise why not, in plain words.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        lock (Gate)
        {
            if (held != 0) return null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out nint library)) return "the X11 library (libX11.so.6) is not installed";
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
            nint connection = open(0);
            if (connection == 0)
            {
                NativeLibrary.Free(library);
                return $"the display {display} cannot be opened";
            }
            held = connection;
            return null;
        }
    }
}
