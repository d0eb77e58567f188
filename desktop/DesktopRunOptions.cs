namespace Kerbside.Desktop;

/// <summary>How the window runs: size, fullscreen, and the development limits (frames, game seconds, screenshot).</summary>
public sealed record DesktopRunOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Vsync { get; init; } = true;

    /// <summary>Advance every frame by this time instead of the measured one (repeatable runs).</summary>
    public float? FixedFrameTime { get; init; }

    public int? MaxFrames { get; init; }

    public float? MaxGameSeconds { get; init; }

    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Kerbside";
}
