using System.Runtime.InteropServices;

namespace Velkin.Engine.Rendering;

/// <summary>
/// GL's depth range (glDepthRange), which the window library does not expose: taken from the platform's GL library
/// at the first ask. Where it cannot be found, <see cref="available"/> is false and the range stays GL's default.
/// </summary>
internal static unsafe class DepthRange
{
    private static delegate* unmanaged<double, double, void> set;
    private static bool resolved;

    public static bool available
    {
        get
        {
            if (!resolved) Resolve();
            return set != null;
        }
    }

    /// <summary>Window depths from <paramref name="near"/> to <paramref name="far"/> (both 0..1); false where it cannot be set.</summary>
    public static bool Set(double near, double far)
    {
        if (!available) return false;
        set(near, far);
        return true;
    }

    private static void Resolve()
    {
        resolved = true;
        // A desktop without GLX may have only the vendor-neutral GL library, which dispatches to the same context.
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (string library in libraries)
        {
            // Kept loaded for the process: the window library holds the same library open.
            if (NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, "glDepthRange", out nint address))
            {
                set = (delegate* unmanaged<double, double, void>)address;
                return;
            }
        }
    }
}
