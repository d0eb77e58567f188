using System.Text.Json.Nodes;

namespace Kerbside.Engine.Settings;

/// <summary>Screen mode, size and place of the window, vsync, frame cap, field of view and the graphics preset.</summary>
public sealed class VideoSettings
{
    public const string Section = "video";
    public const string ModeKey = "mode", WidthKey = "width", HeightKey = "height", XKey = "x", YKey = "y";
    public const string VsyncKey = "vsync", FrameCapKey = "frameCap", FieldOfViewKey = "fieldOfView", PresetKey = "preset", AntialiasingKey = "antialiasing";

    /// <summary>The frame caps offered; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public const float MinFieldOfView = 50f, MaxFieldOfView = 80f, DefaultFieldOfView = 60f;

    /// <summary>The resolutions the monitor offers, smallest first (the desktop fills it when the window opens).</summary>
    public static List<(int W, int H)> MonitorSizes { get; set; } = [];

    public WindowMode Mode { get; private init; }

    /// <summary>The window's size in windowed mode, and the monitor resolution in exclusive fullscreen.</summary>
    public int Width { get; private init; } = 1280;

    public int Height { get; private init; } = 720;

    /// <summary>The window's last place on the desktop; null until it has been moved (then it opens centred).</summary>
    public int? X { get; private init; }

    public int? Y { get; private init; }

    public bool Vsync { get; private init; } = true;

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap { get; private init; }

    /// <summary>The chase camera's field of view at rest, in degrees (it widens with speed).</summary>
    public float FieldOfView { get; private init; } = DefaultFieldOfView;

    public GraphicsPreset Preset { get; private init; } = GraphicsPreset.High;

    /// <summary>Multisampled edges; costly on a software renderer, so off until asked for (takes effect at the next start).</summary>
    public bool Antialiasing { get; private init; }

    public GraphicsQuality Quality => GraphicsQuality.Of(Preset);

    public static VideoSettings Read(JsonObject o, GraphicsPreset defaultPreset) => new()
    {
        Mode = SettingsJson.Enum(o, ModeKey, WindowMode.Windowed),
        Width = SettingsJson.Int(o, WidthKey, 1280, 320, 16384),
        Height = SettingsJson.Int(o, HeightKey, 720, 200, 16384),
        X = o.ContainsKey(XKey) ? SettingsJson.Int(o, XKey, 0, -32768, 32767) : null,
        Y = o.ContainsKey(YKey) ? SettingsJson.Int(o, YKey, 0, -32768, 32767) : null,
        Vsync = SettingsJson.Bool(o, VsyncKey, true),
        FrameCap = NearestCap(SettingsJson.Int(o, FrameCapKey, 0, 0, 1000)),
        FieldOfView = SettingsJson.Float(o, FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView),
        Preset = SettingsJson.Enum(o, PresetKey, defaultPreset),
        Antialiasing = SettingsJson.Bool(o, AntialiasingKey, false),
    };

    /// <summary>The offered cap closest to a stored number (0 stays unlimited).</summary>
    public static int NearestCap(int fps)
    {
        if (fps <= 0) return 0;
        int best = FrameCaps[0];
        foreach (int c in FrameCaps) if (c > 0 && Math.Abs(c - fps) < Math.Abs(best - fps)) best = c;
        return best;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            [ModeKey] = SettingsJson.Name(Mode), [WidthKey] = Width, [HeightKey] = Height, [VsyncKey] = Vsync,
            [FrameCapKey] = FrameCap, [FieldOfViewKey] = FieldOfView, [PresetKey] = SettingsJson.Name(Preset), [AntialiasingKey] = Antialiasing,
        };
        if (X is int x) o[XKey] = x;
        if (Y is int y) o[YKey] = y;
        return o;
    }
}
