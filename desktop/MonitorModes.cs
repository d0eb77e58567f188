using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// The resolutions the monitor offers. On X11 they are the display modes the X server reports through XRandR; where
/// that cannot be asked (no libXrandr, no X display, a Wayland session without XWayland) a list of common sizes that
/// fit the monitor stands in. Either way the list holds only sizes that fit the monitor, smallest first, its own last.
/// </summary>
internal static partial class MonitorModes
{
    /// <summary>Sizes offered when the monitor's own modes cannot be read, those that fit on it.</summary>
    private static readonly (int W, int H)[] CommonSizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    /// <summary>
    /// The sizes for a monitor of the given size, asking the X display named (the one in DISPLAY when null); one log
    /// line says so when the common sizes stand in.
    /// </summary>
    public static List<(int W, int H)> For(int monitorWidth, int monitorHeight, Action<string> log, string? display = null)
    {
        var modes = ReadXRandR(display ?? Environment.GetEnvironmentVariable("DISPLAY"), out var why);
        if (modes is not { Count: > 0 })
        {
            log($"The monitor's display modes could not be read ({why ?? "none reported"}); offering common sizes instead.");
        }
        return Sizes(modes, monitorWidth, monitorHeight);
    }

    /// <summary>
    /// The raw mode list made into the offered sizes: sizes that fit the monitor, each once, by area then width, with
    /// the monitor's own size last. No mode besides the monitor's own (nothing read, or a virtual screen with a single
    /// mode) gives the common sizes that fit instead, so a window still has sizes to choose from.
    /// </summary>
    public static List<(int W, int H)> Sizes(IReadOnlyList<(int W, int H)>? modes, int monitorWidth, int monitorHeight)
    {
        bool own = monitorWidth > 0 && monitorHeight > 0;
        var sizes = Fitting(modes ?? [], monitorWidth, monitorHeight);
        if (sizes.Count == 0) sizes = Fitting(CommonSizes, monitorWidth, monitorHeight);
        if (own) sizes.Add((monitorWidth, monitorHeight));
        return sizes;
    }

    private static List<(int W, int H)> Fitting(IReadOnlyList<(int W, int H)> modes, int monitorWidth, int monitorHeight)
    {
        var sizes = new List<(int W, int H)>();
        foreach (var s in modes)
            if (s.W > 0 && s.H > 0 && s.W <= monitorWidth && s.H <= monitorHeight && s != (monitorWidth, monitorHeight) && !sizes.Contains(s))
                sizes.Add(s);
        sizes.Sort((a, b) => a.W * (long)a.H != b.W * (long)b.H ? (a.W * (long)a.H).CompareTo(b.W * (long)b.H) : a.W.CompareTo(b.W));
        return sizes;
    }

    /// <summary>The X server's modes (sizes of those with a refresh rate), or null with the reason when it cannot be asked.</summary>
    private static List<(int W, int H)>? ReadXRandR(string? name, out string? why)
    {
        why = null;
        if (string.IsNullOrEmpty(name))
        {
            why = "no X display";
            return null;
        }
        nint display = 0;
        try
        {
            display = XOpenDisplay(name);
            if (display == 0)
            {
                why = "the X display did not answer";
                return null;
            }
            var resources = XRRGetScreenResourcesCurrent(display, XDefaultRootWindow(display));
            if (resources == 0)
            {
                why = "XRandR gave no screen resources";
                return null;
            }
            try
            {
                var header = Marshal.PtrToStructure<ScreenResources>(resources);
                var modes = new List<(int W, int H)>(header.ModeCount);
                int stride = Marshal.SizeOf<ModeInfo>();
                for (int i = 0; i < header.ModeCount; i++)
                {
                    var m = Marshal.PtrToStructure<ModeInfo>(header.Modes + i * stride);
                    if (m.Width is > 0 and <= int.MaxValue && m.Height is > 0 and <= int.MaxValue)
                        modes.Add(((int)m.Width, (int)m.Height));
                }
                return modes;
            }
            finally
            {
                XRRFreeScreenResources(resources);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e is DllNotFoundException ? "libXrandr or libX11 is missing" : "libXrandr lacks XRRGetScreenResourcesCurrent";
            return null;
        }
        finally
        {
            if (display != 0) XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenResources
    {
        public nuint Timestamp, ConfigTimestamp;
        public int CrtcCount;
        public nint Crtcs;
        public int OutputCount;
        public nint Outputs;
        public int ModeCount;
        public nint Modes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ModeInfo
    {
        public nuint Id;
        public uint Width, Height;
        public nuint DotClock;
        public uint HSyncStart, HSyncEnd, HTotal, HSkew, VSyncStart, VSyncEnd, VTotal;
        public nint Name;
        public uint NameLength;
        public nuint ModeFlags;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libXrandr.so.2")]
    private static partial nint XRRGetScreenResourcesCurrent(nint display, nint window);

    [LibraryImport("libXrandr.so.2")]
    private static partial void XRRFreeScreenResources(nint resources);
}
