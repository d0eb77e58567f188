using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Asks the X server or the Wayland compositor named in the environment whether it answers, the way the window
/// library will, and stays connected. A display that is named but unreachable makes the native library crash inside window creation,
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

    // A connection that answered is kept for the life of the process: an X server resets when its last client
    // leaves, and a window opened during that reset fails to connect.
    private static nint _x, _wayland;

    private static bool XAnswers()
    {
        if (_x != 0) return true;
        try
        {
            _x = XOpenDisplay(0);
            return _x != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool WaylandAnswers()
    {
        if (_wayland != 0) return true;
        try
        {
            _wayland = wl_display_connect(0);
            return _wayland != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libwayland-client.so.0")]
    private static partial nint wl_display_connect(nint name);
}
