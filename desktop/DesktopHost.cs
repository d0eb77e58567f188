using Kerbside.Engine.Settings;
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
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private WindowSettings? _window;
    private long _startTicks;
    private int _shadowMapSize;
    private long _frames;
    private double _runSeconds;

    public DesktopHost(GameEngine engine, DesktopRunOptions options)
    {
        _engine = engine;
        _options = options;
        _warmUp = WarmUp;
    }

    /// <summary>
    /// A frame that readies a scene about to take over gives it what is left of this much time after the frame's own
    /// work (the loading screen's), within the bounds below, so the screen keeps moving.
    /// </summary>
    private const double WarmUpFrameMs = 40, LeastWarmUpMs = 20, MostWarmUpMs = 30;

    /// <summary>The last frame's own work and the time this frame gave to readying a scene (Stopwatch ticks).</summary>
    private long _ownTicksLastFrame, _warmTicks;

    private readonly Func<Kerbside.Engine.Scenes.Scene, float> _warmUp;

    /// <summary>The held frames after a scene's start in which it is readied behind the loading screen, in turn.</summary>
    private const int PreviewContents = 1, PreviewShadows = 2, PreviewTargets = 3;

    /// <summary>
    /// The longest first frames of a scene just swapped in (seconds), and how many: the first ones are slow (code and
    /// caches warming up), and their length is no time the player spent in the scene, so they run one fixed step at
    /// most instead of piling up more to catch up.
    /// </summary>
    private const float FirstFrameOfAScene = 1f / 60f;

    private const int FirstFramesOfAScene = 3;

    private int _firstFramesLeft;

    private Kerbside.Engine.Scenes.Scene? _sceneLastFrame;

    /// <summary>True when a window can be opened (X11 or Wayland); the native library crashes without one.</summary>
    public static bool HasDisplay() => DisplayProbe.Problem() == null;

    /// <summary>Null when a window can be opened; otherwise why not (no display named, or the named one does not answer).</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem();

    public long Frames => _frames;

    /// <summary>Frames a second the last window loop ran at, on the wall clock (for run reports); null before one ran.</summary>
    public static double? MeasuredFramesPerSecond { get; private set; }

    /// <summary>Time spent in the engine's frames, in issuing the drawing, and in presenting it (Stopwatch ticks, summed).</summary>
    internal long EngineTicks, DrawTicks, PresentTicks, UiTicks;

    /// <summary>Bytes allocated, summed: input, engine frame, scene drawing, UI drawing, screenshot and present, audio.</summary>
    internal readonly long[] Allocated = new long[6];

    /// <summary>Raised after each frame is on screen, with the Stopwatch time it got there.</summary>
    public event Action<long>? Presented;

    /// <summary>The scene renderer while the window is open.</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>The UI renderer while the window is open (for tests and benches).</summary>
    internal UiRenderer? Ui => _ui;

    /// <summary>
    /// Opens the window, runs frames until the player closes it, the game quits or a limit is reached, and closes it.
    /// <paramref name="whenOpen"/> runs once the window is open, before the first frame (starting the first scene
    /// built meanwhile, say); what it throws closes the window and goes to the caller.
    /// </summary>
    public DesktopRunResult Run(Action? whenOpen = null)
    {
        var error = Open();
        if (error != null) return new DesktopRunResult(0, error);
        try
        {
            whenOpen?.Invoke();
        }
        catch
        {
            Close();
            throw;
        }
        try
        {
            while (Step()) { }
        }
        catch (Exception e)
        {
            _engine.Log.Write($"The window loop failed: {e}");
            error = e.Message;
        }
        finally
        {
            Close();
        }
        return new DesktopRunResult(_frames, error);
    }

    /// <summary>Opens the window and the renderer; returns an error message, or null when ready.</summary>
    public string? Open()
    {
        if (!HasDisplay()) return "no display";
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Vsync) flags |= ConfigFlags.VSyncHint;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("KERBSIDE_GL_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) return "the window could not be opened";
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        _window = new WindowSettings(_engine.PlayerSettings);
        _window.Opened(_options);
        VideoSettings.MonitorSizes = WindowSettings.MonitorSizes(_engine.Log.Write);
        _startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        _shadowMapSize = _engine.PlayerSettings.Video.Quality.ShadowMapSize;
        _renderer = new SceneRenderer(_engine.Log, _shadowMapSize);
        _ui = new UiRenderer(_engine.Log);
        // The picture of settled widgets has no multisampling: with it on, widgets keep being drawn one by one.
        _ui.Layer.Enabled = !_options.Antialiasing;
        _engine.Scenes.AddWarmUp(_warmUp);
        _engine.Scenes.PreviewFrames = PreviewTargets;
        return null;
    }

    /// <summary>Runs and draws one frame; false when the loop should end (nothing was run then).</summary>
    public bool Step()
    {
        if (Raylib.WindowShouldClose() || _engine.QuitRequested || LimitReached()) return false;
        // Whole tenths of a millisecond: a recorded run keeps each frame's length in a byte or two.
        float dt = _options.FixedFrameTime ?? MathF.Round(Math.Min(Raylib.GetFrameTime(), 0.25f) * 10000f) / 10000f;
        // The time a scene swap took is no time the player spent in the new scene: its first frame is an ordinary one
        // (a scene started in steps runs its first frame as the hold ends).
        if (_engine.ActiveScene != _sceneLastFrame || _engine.Scenes.IsHolding || _engine.Scenes.IsCovered) _firstFramesLeft = FirstFramesOfAScene;
        if (_options.FixedFrameTime == null && _firstFramesLeft > 0) dt = Math.Min(dt, FirstFrameOfAScene);
        if (_firstFramesLeft > 0) _firstFramesLeft--;
        _sceneLastFrame = _engine.ActiveScene;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        _engine.WindowFocused = Raylib.IsWindowFocused();
        DesktopInput.Poll(_engine);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        var sceneBefore = _engine.ActiveScene;
        _engine.Frame(dt);
        // A scene swapped in at the end of this frame has not run its start steps yet: drawn now it would flash
        // its built state (the camera where it was built, panels the level hides as it starts) for one frame, so
        // the last picture, the loading screen, stays up one frame longer. Runs that count frames draw every frame.
        // A scene starting in steps is covered by the loading screen kept from the scene before, which shows instead.
        bool holding = _engine.Scenes.IsHolding, covered = holding || _engine.Scenes.IsCovered;
        bool show = _options.FixedFrameTime != null || _engine.ActiveScene == sceneBefore || covered;
        if (!holding && _engine.Scenes.PendingLoad == null && _engine.Scenes.BuiltAhead is { } ahead) ReadyAhead(ahead);
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        // From the engine's input, so a tap shorter than a frame still toggles (held frames leave the input as it was).
        if (!holding && !_engine.Scenes.DrawsBehindCover && _engine.Input.GetKeyDown(Key.F11)) _window!.ToggleBorderless();
        _window!.Update();
        if (_engine.PlayerSettings.Video.Quality.ShadowMapSize != _shadowMapSize)
        {
            // A new preset's shadow map: the renderer is rebuilt around it (meshes are uploaded again as they are drawn).
            _renderer!.Dispose();
            _shadowMapSize = _engine.PlayerSettings.Video.Quality.ShadowMapSize;
            _renderer = new SceneRenderer(_engine.Log, _shadowMapSize);
        }
        _frames++;
        _runSeconds += RunSecondsOf(_engine.Clock);

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        long a3 = GC.GetAllocatedBytesForCurrentThread(), a4 = a3, t2 = t1;
        if (show)
        {
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            _ui!.Prepare(width, height);
            // A scene whose start is done is readied behind the loading screen before it shows, a part a frame: what
            // the renderer draws and its texts, then its shadow map, then its minimap pictures; its first frame runs its
            // start steps, then the rest of it, under the loading screen alone; a held frame then draws it whole
            // under the loading screen, so its first frame on show costs no more than any other.
            int preview = holding && !_engine.Scenes.RunsStarts ? _engine.Scenes.PreviewFrame : 0;
            bool behind = _engine.Scenes.DrawsBehindCover;
            if (covered && !behind ? preview < PreviewShadows : _engine.Scenes.PendingLoad is { BehindLoadingScreen: true, IsDone: false })
            {
                Raylib.ClearBackground(Color.Black);
                if (preview == PreviewContents) _renderer!.Prepare(_engine);
            }
            else _renderer!.Draw(_engine, width, height, mainView: preview < PreviewShadows, targetViews: preview != PreviewShadows);
            a3 = GC.GetAllocatedBytesForCurrentThread();
            long u0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _ui!.Draw(_engine, width, height, coverOnly: covered && !behind && preview == 0);
            UiTicks += System.Diagnostics.Stopwatch.GetTimestamp() - u0;
            a4 = GC.GetAllocatedBytesForCurrentThread();
            if (_options.ScreenshotPath != null && (LimitReached() || _engine.QuitRequested)) SaveScreenshot(_options.ScreenshotPath);
            t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
        }
        else Raylib.PollInputEvents();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        EngineTicks += t1 - t0;
        DrawTicks += t2 - t1;
        PresentTicks += t3 - t2;
        long a5 = GC.GetAllocatedBytesForCurrentThread();
        DesktopAudio.Sync(_engine);
        long a6 = GC.GetAllocatedBytesForCurrentThread();
        Allocated[0] += a1 - a0;
        Allocated[1] += a2 - a1;
        Allocated[2] += a3 - a2;
        Allocated[3] += a4 - a3;
        Allocated[4] += a5 - a4;
        Allocated[5] += a6 - a5;
        _ownTicksLastFrame = t3 - t0 - _warmTicks;
        _warmTicks = 0;
        if (show) Presented?.Invoke(t3);
        return true;
    }

    public void Close()
    {
        if (_window != null && _frames > 0)
        {
            MeasuredFramesPerSecond = _frames / Math.Max(1e-6, System.Diagnostics.Stopwatch.GetElapsedTime(_startTicks).TotalSeconds);
            _window.Closing();
        }
        _window = null;
        _engine.Scenes.RemoveWarmUp(_warmUp);
        _ui?.Dispose();
        _ui = null;
        _renderer?.Dispose();
        _renderer = null;
        DesktopAudio.Shutdown();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>A scene built in the background is copied to the GPU a slice a frame before it takes over.</summary>
    private float WarmUp(Kerbside.Engine.Scenes.Scene next)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = Math.Clamp(WarmUpFrameMs - _ownTicksLastFrame * 1000.0 / System.Diagnostics.Stopwatch.Frequency, LeastWarmUpMs, MostWarmUpMs);
        long until = start + (long)(ms / 1000.0 * System.Diagnostics.Stopwatch.Frequency);
        float scene = _renderer?.WarmUp(next, until) ?? 1f;
        float ui = _ui?.WarmUp(next, until) ?? 1f;
        _warmTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return Math.Min(scene, ui);
    }

    /// <summary>Milliseconds a frame gives to uploading a scene built ahead of another scene (the streets, from the menus).</summary>
    private const double AheadUploadMs = 3;

    /// <summary>
    /// A scene built ahead, before anyone asked for it, has its static cells merged on worker threads meanwhile. Built
    /// ahead of another scene (the streets behind the menus), it also goes to the GPU a few milliseconds a frame; a
    /// copy of the running level only merges, so the driving keeps its pace.
    /// </summary>
    private void ReadyAhead(Kerbside.Engine.Scenes.Scene ahead)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long until = ahead.BuildIndex == _engine.ActiveScene.BuildIndex ? now : now + (long)(AheadUploadMs / 1000.0 * System.Diagnostics.Stopwatch.Frequency);
        _renderer!.ReadyAhead(ahead, until);
        _ui!.WarmUp(ahead, until);
        _warmTicks += System.Diagnostics.Stopwatch.GetTimestamp() - now;
    }

    private bool LimitReached() =>
        (_options.MaxFrames is int max && _frames >= max) ||
        (_options.MaxGameSeconds is float s && _runSeconds >= s - 1e-5);

    /// <summary>
    /// What a frame counts towards a run's time limit: its game time, or its real time while the game stands still
    /// (a help panel or the pause menu), so a limit in seconds always ends the run.
    /// </summary>
    public static double RunSecondsOf(Kerbside.Engine.Timing.Clock clock) =>
        clock.DeltaTime > 0f ? clock.DeltaTime : clock.UnscaledDeltaTime;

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
