using System.Numerics;
using Kerbside.Engine.Settings;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Brings the video settings to the window: screen mode, size, place, vsync and the frame cap, at once when the
/// player changes them; and keeps the window's size and place for the next start when the player moves it.
/// </summary>
internal sealed class WindowSettings
{
    private readonly PlayerSettings _settings;
    private int _version;
    private VideoSettings _applied = null!;
    private WindowMode _mode = WindowMode.Windowed;
    private Vector2 _openedAt;
    private (int W, int H) _openedSize;

    public WindowSettings(PlayerSettings settings) => _settings = settings;

    /// <summary>The resolutions the current monitor can show, smallest first, its own last.</summary>
    public static List<(int W, int H)> MonitorSizes(Action<string> log)
    {
        int m = Raylib.GetCurrentMonitor();
        return MonitorModes.For(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), log);
    }

    /// <summary>After the window opened with the run's options: the mode and frame cap, and where it now stands.</summary>
    public void Opened(DesktopRunOptions options)
    {
        _applied = _settings.Video;
        _version = _settings.Version;
        if (options.X is int x && options.Y is int y) Raylib.SetWindowPosition(x, y);
        Raylib.SetTargetFPS(options.FrameCap);
        SetMode(options.Mode, options.Width, options.Height);
        _openedAt = Raylib.GetWindowPosition();
        _openedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Once a frame: applies whatever the player changed since (only that, so a window resized by hand keeps its size).</summary>
    public void Update()
    {
        if (_settings.Version == _version) return;
        _version = _settings.Version;
        var v = _settings.Video;
        var was = _applied;
        _applied = v;
        if (v.FrameCap != was.FrameCap) Raylib.SetTargetFPS(v.FrameCap);
        if (v.Vsync != was.Vsync)
        {
            if (v.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        bool sizeChanged = v.Width != was.Width || v.Height != was.Height;
        if (v.Mode != _mode || (sizeChanged && v.Mode != WindowMode.Borderless)) SetMode(v.Mode, v.Width, v.Height);
    }

    /// <summary>F11: borderless fullscreen and back to a window, stored as the player's choice.</summary>
    public void ToggleBorderless()
    {
        var next = _mode == WindowMode.Windowed ? "borderless" : "windowed";
        _settings.Set(VideoSettings.Section, VideoSettings.ModeKey, next);
    }

    /// <summary>On the way out: a windowed window the player moved or resized opens there next time.</summary>
    public void Closing()
    {
        if (_mode != WindowMode.Windowed) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (at != _openedAt)
        {
            _settings.Set(VideoSettings.Section, VideoSettings.XKey, (int)at.X);
            _settings.Set(VideoSettings.Section, VideoSettings.YKey, (int)at.Y);
        }
        if ((w, h) != _openedSize)
        {
            _settings.Set(VideoSettings.Section, VideoSettings.WidthKey, w);
            _settings.Set(VideoSettings.Section, VideoSettings.HeightKey, h);
        }
    }

    private void SetMode(WindowMode mode, int width, int height)
    {
        // Back to a plain window first; each mode is entered from there.
        if (_mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (_mode == WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        _mode = WindowMode.Windowed;
        switch (mode)
        {
            case WindowMode.Windowed:
                if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                Raylib.SetWindowSize(width, height);
                Raylib.ToggleFullscreen();
                break;
        }
        _mode = mode;
    }
}
