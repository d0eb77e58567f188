using Kerbside.Engine.Assets;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Services;
using Kerbside.Engine.Settings;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Timing;

namespace Kerbside.Engine.Hosting;

/// <summary>One engine: the clock, input, preference store, scene manager, resources and log, and the frame loop.</summary>
public sealed class GameEngine : IDisposable
{
    private float _fixedOwed;

    /// <summary>An engine whose preference store lives only in memory.</summary>
    public GameEngine() : this(log => new PreferenceStore(log)) { }

    /// <summary>An engine with its preference store in a data folder.</summary>
    public GameEngine(string dataFolder) : this(log => new PreferenceStore(log, dataFolder)) { }

    private GameEngine(Func<Log, PreferenceStore> store)
    {
        Log = new Log();
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Input = new InputState();
        Audio = new AudioSystem();
        Resources = new ResourceRegistry();
        Preferences = store(Log);
        Settings = new SettingsStore(Log);
        PlayerSettings = new PlayerSettings(Settings);
        Scenes = new SceneManager(this);
        GameService = new LocalGameService(Log, Preferences.Folder);
        WebPages = new LoggedWebPageOpener(Log);
    }

    public Clock Clock { get; }

    public Log Log { get; }

    public Scheduler Scheduler { get; }

    public InputState Input { get; }

    /// <summary>Sources, the listener, master listener volume and pause; advanced once per frame.</summary>
    public AudioSystem Audio { get; }

    public ResourceRegistry Resources { get; }

    public PreferenceStore Preferences { get; }

    public SceneManager Scenes { get; }

    /// <summary>The player's settings (language …); in memory unless the app gives it a folder.</summary>
    public SettingsStore Settings { get; set; }

    /// <summary>Video, audio, controls and game settings in effect (kept in <see cref="Settings"/>).</summary>
    public PlayerSettings PlayerSettings { get; set; }

    /// <summary>The first game pad: analog steering and pedals, its buttons as keys, plug and unplug counts.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>False while another window has the focus (the desktop host tells).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The platform's game service (achievements); the desktop's local stand-in unless a host sets another.</summary>
    public IGameService GameService { get; set; }

    /// <summary>Opens outside web pages: only logs them unless the window's host sets the desktop's opener.</summary>
    public IWebPageOpener WebPages { get; set; }

    public Scene ActiveScene => Scenes.Active;

    private volatile bool _quitRequested;

    /// <summary>Set by the game or the window when the player asks to quit, or by a quit signal from another thread.</summary>
    public bool QuitRequested => _quitRequested;

    public void Quit() => _quitRequested = true;

    /// <summary>Takes a quit request back: a host that starts the game again in the same window (a monkey run) plays on.</summary>
    public void CancelQuit() => _quitRequested = false;

    /// <summary>
    /// Runs one frame of real length <paramref name="realDelta"/> (the backend has filled the input):
    /// fixed steps, starts and per-frame steps, delayed calls and routines, after-frame steps,
    /// destroyed objects and a pending scene swap. The backend then draws.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (FrameSource is { } source) source.Run(this, realDelta);
        else RunFrame(realDelta);
    }

    /// <summary>When set, it runs the frames a backend asks for: a replay runs its recording's frames instead, at its own pace.</summary>
    public IFrameSource? FrameSource { get; set; }

    /// <summary>One frame exactly as <see cref="Frame"/> describes it, whatever the frame source.</summary>
    public void RunFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        switch (Scenes.Hold())
        {
            case HeldFrame.Held:
                RunHeldFrame(realDelta);
                return;
            case HeldFrame.StartsOnly:
                RunUpToStarts(realDelta);
                return;
            case HeldFrame.RestOfFirst:
                RunFromUpdates(realDelta);
                return;
        }
        RunUpToStarts(realDelta);
        RunFromUpdates(realDelta);
    }

    /// <summary>A frame up to its starts: input, fixed steps, the clock, then the components that start.</summary>
    private void RunUpToStarts(float realDelta)
    {
        var clock = Clock;
        var scene = Scenes.Active;
        var kept = Scenes.KeptScene;

        clock.FrameCount++;
        clock.UnscaledDeltaTime = realDelta;
        Input.BeginFrame(realDelta);
        PlayerSettings.ApplyAudio(Audio, WindowFocused);
        // Game time advances no further in a frame than the fixed steps can follow, so on a machine too slow for
        // them the whole game (clocks, delayed calls, the physics) runs slower together instead of drifting apart.
        float scaled = Math.Min(realDelta * clock.TimeScale, Clock.FixedStep * Clock.MaxFixedStepsPerFrame);

        // 2. Fixed steps; owed time is capped so a stall runs at most a few steps.
        if (clock.TimeScale > 0f)
        {
            _fixedOwed = Math.Min(_fixedOwed + scaled, Clock.FixedStep * Clock.MaxFixedStepsPerFrame);
            clock.InFixedStep = true;
            clock.DeltaTime = Clock.FixedStep;
            while (_fixedOwed >= Clock.FixedStep - 1e-6f)
            {
                _fixedOwed -= Clock.FixedStep;
                kept.RunPhysicsSteps(Clock.FixedStep);
                scene.RunPhysicsSteps(Clock.FixedStep);
            }
            clock.InFixedStep = false;
        }
        clock.FixedStepAlpha = Math.Clamp(_fixedOwed / Clock.FixedStep, 0f, 1f);

        clock.DeltaTime = scaled;
        clock.Advance(scaled, realDelta);

        // 3. Starts, then per-frame steps.
        kept.RunStarts();
        scene.RunStarts();
    }

    /// <summary>The rest of a frame: per-frame steps, delayed calls, after-frame steps, leaving objects, a load, sound.</summary>
    private void RunFromUpdates(float realDelta)
    {
        var scene = Scenes.Active;
        var kept = Scenes.KeptScene;
        kept.RunUpdates();
        scene.RunUpdates();

        // 4. Delayed calls, then routines.
        Scheduler.Run();

        // 5. After-frame steps.
        kept.RunAfterFrame();
        scene.RunAfterFrame();

        // 6. Destroyed objects leave; a pending load swaps scenes.
        kept.FlushDestroyed();
        scene.FlushDestroyed();
        Scenes.ProcessPending();

        // 7. Sound follows the frame in real time (the listener pause holds it).
        Audio.Advance(realDelta);
        Input.EndFrame();
        Preferences.SaveIfDue();
    }

    /// <summary>
    /// A frame while the running scene starts behind the loading screen kept from the scene before: only that screen
    /// takes its steps. The new scene, the clock and its frame count, delayed calls, the objects kept across loads and
    /// the input wait (what the devices report meanwhile reaches the scene's first frame), so the scene's first frame
    /// finds everything as it would have right after a start in one frame.
    /// </summary>
    private void RunHeldFrame(float realDelta)
    {
        var cover = Scenes.CoverScene;
        PlayerSettings.ApplyAudio(Audio, WindowFocused);
        cover.RunStarts();
        cover.RunUpdates();
        cover.RunAfterFrame();
        cover.FlushDestroyed();
        Audio.Advance(realDelta);
        Preferences.SaveIfDue();
    }

    internal void OnSceneSwapped()
    {
        Clock.ResetSceneTime();
        _fixedOwed = 0f;
        Preferences.Save();
    }

    public void Dispose()
    {
        Scenes.CoverScene.Unload();
        Scenes.Active.Unload();
        Scenes.KeptScene.Unload();
        Preferences.Dispose();
    }
}
