using System.Runtime.InteropServices;

namespace Snowpack.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: its window layer, when it
/// cannot reach an X display, does not fail cleanly but brings the process down inside
/// <c>InitWindow</c>. On Linux the display named by DISPLAY is opened and asked for GLX; on
/// other systems there is nothing to ask first.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when one can (or when it cannot be known beforehand).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == 0)
            {
                return $"the X display '{display}' cannot be opened";
            }
            try
            {
                return HasGlx(connection) ? null : $"the X display '{display}' offers no OpenGL (GLX)";
            }
            finally
            {
                close(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static bool HasGlx(nint connection)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return false;
        }
        // libGL stays loaded: raylib's window layer loads the same library next.
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
        {
            return false;
        }
        int errorBase, eventBase;
        return ((delegate* unmanaged<nint, int*, int*, int>)query)(connection, &errorBase, &eventBase) != 0;
    }
}
