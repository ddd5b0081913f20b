using System.Runtime.InteropServices;

namespace Kiln.Desktop;

/// <summary>
/// Finds out, before any window is made, whether there is a display to show it on. Without one the windowing
/// library would quietly draw off screen and the program would seem to run while nobody can see it.
/// </summary>
public static partial class DisplayCheck
{
    private const string DRIVER_VARIABLE = "SDL_VIDEODRIVER";

    /// <summary>Null when a window can be shown; otherwise why not, as one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? driver = Environment.GetEnvironmentVariable(DRIVER_VARIABLE);
        if (driver is "offscreen" or "dummy" or "evdev")
        {
            return $"{DRIVER_VARIABLE}={driver} draws no window";
        }
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!x11 && !wayland)
        {
            return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        }
        if (string.IsNullOrEmpty(driver))
        {
            // Name the driver so that an unreachable display fails loudly instead of falling back to drawing off screen.
            // The native library reads the process environment, which Environment.SetEnvironmentVariable leaves alone here.
            _ = SetEnv(DRIVER_VARIABLE, x11 ? "x11" : "wayland", 0);
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
