using Kerbside.Engine.Settings;

namespace Kerbside.Desktop;

/// <summary>How the window opens: size, screen mode, place, vsync, frame cap, and the development limits (frames, game seconds, screenshot).</summary>
public sealed record DesktopRunOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public WindowMode Mode { get; init; }

    /// <summary>Where the window opens on the desktop; centred when null.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap { get; init; }

    /// <summary>Multisampled edges.</summary>
    public bool Antialiasing { get; init; }

    public bool Vsync { get; init; } = true;

    /// <summary>Advance every frame by this time instead of the measured one (repeatable runs).</summary>
    public float? FixedFrameTime { get; init; }

    public int? MaxFrames { get; init; }

    public float? MaxGameSeconds { get; init; }

    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Kerbside";
}
