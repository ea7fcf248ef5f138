using System.Runtime.InteropServices;

namespace Velkin.Engine.Loop;

/// <summary>
/// Whether the window library can reach a display, asked before it tries: on X11 it crashes the process when
/// none can be opened. Windows and macOS always have one.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a display can be opened; otherwise why not, in plain words.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint library)) return "the X11 library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            nint connection = open(0);
            if (connection == 0) return $"the display {display} cannot be opened";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
