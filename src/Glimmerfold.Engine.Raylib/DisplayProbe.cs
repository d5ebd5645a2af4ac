using System.Runtime.InteropServices;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Opening a window without a display server kills the process in native code, beyond the reach of any
/// exception handler, so the program asks here first and falls back to the headless host.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>
    /// Whether a GPU can draw for us. On Linux a GPU shows as a DRM render node; without one, GL falls back to a
    /// software rasteriser. Elsewhere a GPU is assumed.
    /// </summary>
    public static bool HasGpu()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool HasDisplay()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x11))
        {
            // A DISPLAY left over from a closed session or a stopped Xvfb is set but dead: GLFW would crash on it.
            return CanOpenX11Display();
        }

        return !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static bool CanOpenX11Display()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib the window library cannot reach the display either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
