using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The window and its loop. Each frame: devices fill the input, the engine runs its frame, then the scene, the UI
/// and the audio are brought out to the player.
/// </summary>
public sealed class DesktopHost
{
    private readonly GameEngine _engine;
    private readonly DesktopRunOptions _options;

    public DesktopHost(GameEngine engine, DesktopRunOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>True when a window can be opened (X11 or Wayland); the native library crashes without one.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public DesktopRunResult Run()
    {
        if (!HasDisplay()) return new DesktopRunResult(0, "no display");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (_options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("KERBSIDE_GL_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) return new DesktopRunResult(0, "the window could not be opened");
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        if (_options.Fullscreen) ToggleFullscreen();

        var renderer = new SceneRenderer(_engine.Log);
        var ui = new UiRenderer(_engine.Log);
        long frames = 0;
        string? error = null;
        try
        {
            while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
            {
                if (_options.MaxFrames is int max && frames >= max) break;
                if (_options.MaxGameSeconds is float s && _engine.Clock.Time >= s - 1e-5f) break;

                float dt = _options.FixedFrameTime ?? Math.Min(Raylib.GetFrameTime(), 0.25f);
                DesktopInput.Poll(_engine);
                _engine.Frame(dt);
                // From the engine's input, so a tap shorter than a frame still toggles.
                if (_engine.Input.GetKeyDown(Key.F11)) ToggleFullscreen();
                frames++;

                bool last = (_options.MaxFrames is int m && frames >= m) ||
                            (_options.MaxGameSeconds is float sec && _engine.Clock.Time >= sec - 1e-5f) || _engine.QuitRequested;

                Raylib.BeginDrawing();
                renderer.Draw(_engine, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                ui.Draw(_engine, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (last && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
                Raylib.EndDrawing();
                DesktopAudio.Sync(_engine);
            }
        }
        catch (Exception e)
        {
            _engine.Log.Write($"The window loop failed: {e}");
            error = e.Message;
        }
        finally
        {
            ui.Dispose();
            renderer.Dispose();
            DesktopAudio.Shutdown();
            Raylib.CloseWindow();
        }
        return new DesktopRunResult(frames, error);
    }

    private static void ToggleFullscreen()
    {
        // Borderless windowed resizes cleanly on every desktop; true fullscreen can leave the old size behind.
        Raylib.ToggleBorderlessWindowed();
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
