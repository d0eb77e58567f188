using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Asks the X server or the Wayland compositor named in the environment whether it answers, the way the window
/// library will. A display that is named but unreachable makes the native library crash inside window creation,
/// so the shell asks first and refuses with a message instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why no window can be opened.</summary>
    public static string? Problem()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        bool hasX = !string.IsNullOrEmpty(x), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX && !hasWayland) return "no display found (DISPLAY and WAYLAND_DISPLAY are unset)";
        if (hasWayland && WaylandAnswers()) return null;
        if (hasX && XAnswers()) return null;
        return hasX && hasWayland
            ? $"neither the X display {x} nor the Wayland display {wayland} could be opened"
            : hasX ? $"the X display {x} could not be opened" : $"the Wayland display {wayland} could not be opened";
    }

    private static bool XAnswers()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool WaylandAnswers()
    {
        try
        {
            nint display = wl_display_connect(0);
            if (display == 0) return false;
            wl_display_disconnect(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libwayland-client.so.0")]
    private static partial nint wl_display_connect(nint name);

    [LibraryImport("libwayland-client.so.0")]
    private static partial void wl_display_disconnect(nint display);
}
