namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Opening a window without a display server kills the process in native code, beyond the reach of any
/// exception handler, so the program asks here first and falls back to the headless host.
/// </summary>
public static class DisplayProbe
{
    public static bool HasDisplay() =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
