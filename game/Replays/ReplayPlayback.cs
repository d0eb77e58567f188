using System.Runtime.CompilerServices;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Replays;

/// <summary>
/// Plays a recorded run again by running the game on its frames: each frame gets its recorded length and its
/// recorded input, queued exactly as the devices first queued it, so the simulation repeats itself. The save is
/// played on a copy holding the run's starting values, so nothing the replay pays or stores sticks. The devices'
/// own input is kept for the viewer: pause, half, normal and double speed, the camera, and back (which runs the
/// rest at once and hands the scene, as the run left it, back to the player).
/// Headless, it runs one recorded frame per frame as fast as it can and quits at the end.
/// </summary>
public sealed class ReplayPlayback : IFrameSource
{
    /// <summary>Frames run at most per shown frame while going back to the results.</summary>
    public const int SkipFramesPerShow = 900;

    private static readonly ConditionalWeakTable<GameEngine, ReplayPlayback> Playing = new();

    private readonly GameEngine _engine;
    private readonly int? _sceneToLoad;
    private readonly List<InputEvent> _device = new(32);
    private double _owed;
    private bool _skipping;
    private bool _loaded;

    private ReplayPlayback(GameEngine engine, RunRecording recording, int? sceneToLoad, bool headless)
    {
        _engine = engine;
        Recording = recording;
        _sceneToLoad = sceneToLoad;
        Headless = headless;
    }

    public RunRecording Recording { get; }

    /// <summary>The next recorded frame to run (0-based); the replay is over at <see cref="RunRecording.FrameCount"/>.</summary>
    public int Frame { get; private set; }

    /// <summary>One recorded frame per frame the host runs, as fast as it goes, then quit (no viewer).</summary>
    public bool Headless { get; set; }

    public bool Paused { get; set; }

    /// <summary>0.5, 1 or 2.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Counts presses of the camera control, so the vehicle's views can step through themselves.</summary>
    public int CameraPresses { get; private set; }

    /// <summary>Arrow keys held on the devices (orbit camera): x right − left, y up − down.</summary>
    public System.Numerics.Vector2 Steer { get; private set; }

    private readonly bool[] _held = new bool[4];

    /// <summary>Runs when the replay has handed back (not headless).</summary>
    public event Action? Finished;

    /// <summary>Runs after each shown frame's replayed frames (none while paused), with the real frame length: the viewer follows.</summary>
    public event Action<float>? Shown;

    /// <summary>The replay driving an engine's game now, if any.</summary>
    public static ReplayPlayback? Of(GameEngine engine) => Playing.TryGetValue(engine, out var p) ? p : null;

    /// <summary>
    /// Starts playing a recording. With <paramref name="sceneToLoad"/> the first shown frame loads that scene (the
    /// results panel's replay); without, the caller loads it before the first frame (the command line).
    /// </summary>
    public static ReplayPlayback Begin(GameEngine engine, RunRecording recording, int? sceneToLoad, bool headless)
    {
        Of(engine)?.Stop();
        var playback = new ReplayPlayback(engine, recording, sceneToLoad, headless);
        engine.Preferences.BeginSandbox(recording.Prefs);
        Playing.AddOrUpdate(engine, playback);
        engine.FrameSource = playback;
        return playback;
    }

    /// <summary>Every recorded frame has run.</summary>
    public bool IsOver => Frame >= Recording.FrameCount;

    public void Run(GameEngine engine, float realDelta)
    {
        if (IsOver) return;
        if (!_loaded && _sceneToLoad is int scene)
        {
            _loaded = true;
            // The scene is built on the clock its run was built on, so what it schedules as it is made falls alike.
            var r = Recording;
            engine.Clock.SetTotals(r.StartTime, r.StartUnscaledTime, r.StartSinceSceneLoad);
            engine.Scenes.LoadNow(scene);
        }
        _device.Clear();
        engine.Input.TakeQueued(_device);
        ReadControls();

        if (Headless)
        {
            PlayFrame();
        }
        else if (_skipping)
        {
            for (int i = 0; i < SkipFramesPerShow && Frame < Recording.FrameCount; i++) PlayFrame();
        }
        else if (!Paused)
        {
            _owed = Math.Min(_owed + realDelta * Speed, 0.25);
            int ran = 0;
            while (Frame < Recording.FrameCount && _owed >= Recording.FrameTimes[Frame] && ran < 8)
            {
                _owed -= Recording.FrameTimes[Frame];
                PlayFrame();
                ran++;
            }
        }
        if (!Headless) Shown?.Invoke(realDelta);
        if (Frame >= Recording.FrameCount) End();
    }

    /// <summary>The first frame after which the replay's state was not the run's, or none while they agree.</summary>
    public int? PartedAfterFrame { get; private set; }

    /// <summary>A state check of the replayed run against the recording's; the first difference is logged.</summary>
    public void Compare(int check, uint state, int frame)
    {
        if (PartedAfterFrame != null || check >= Recording.Checks.Count || Recording.Checks[check] == state) return;
        PartedAfterFrame = frame;
        _engine.Log.Write($"Replay parts from the recorded run after frame {frame} (the run was recorded by {(Recording.Build == BuildId.Current ? "this" : "another")} build).");
    }

    /// <summary>Goes back to the results: the rest of the run is played at once.</summary>
    public void Back() => _skipping = true;

    /// <summary>The camera control: the viewer steps to its next view.</summary>
    public void NextCamera() => CameraPresses++;

    /// <summary>
    /// The results and failed panels' replay: plays the run just recorded in a fresh copy of the scene. While a
    /// replay runs (its own last frames hold the press that started it) it does nothing.
    /// </summary>
    public static void WatchLatest(GameEngine engine)
    {
        if (Of(engine) != null || ReplayLibrary.For(engine).Latest is not { FrameCount: > 0 } latest) return;
        Begin(engine, latest, engine.Scenes.ActiveBuildIndex, headless: false);
    }

    /// <summary>Ends the replay where it is; the save is put back as it was before it.</summary>
    public void Stop()
    {
        if (Of(_engine) != this) return;
        Playing.Remove(_engine);
        if (_engine.FrameSource == this) _engine.FrameSource = null;
        _engine.Preferences.EndSandbox();
    }

    private void PlayFrame()
    {
        var input = _engine.Input;
        if (Frame == 0)
        {
            var r = Recording;
            _engine.Clock.SetTotals(r.StartTime, r.StartUnscaledTime, r.StartSinceSceneLoad);
            input.Restore(r.StartInput);
        }
        else
        {
            foreach (var e in Recording.EventsOf(Frame)) input.Replay(e);
        }
        float dt = Recording.FrameTimes[Frame];
        Frame++;
        _engine.RunFrame(dt);
    }

    private void End()
    {
        // Headless, the game stays as the run left it, for its report; the save is never written.
        if (Headless) return;
        Stop();
        // Keys held while watching were the viewer's, not the driver's.
        _engine.Input.ReleaseAll();
        Finished?.Invoke();
    }

    private void ReadControls()
    {
        foreach (var e in _device)
        {
            bool press = e.Kind == InputEventKind.KeyPress;
            if (e.Kind == InputEventKind.MouseMove) _mouse = e.Value;
            if (e.Kind is InputEventKind.MousePress && e.Code == 0 || e.Kind == InputEventKind.TouchBegin) Click(e.Kind == InputEventKind.TouchBegin ? e.Value : _mouse);
            if (!press && e.Kind != InputEventKind.KeyRelease) continue;
            var key = (Key)e.Code;
            int arrow = key switch { Key.Left => 0, Key.Right => 1, Key.Up => 2, Key.Down => 3, _ => -1 };
            if (arrow >= 0) _held[arrow] = press;
            if (!press) continue;
            switch (key)
            {
                case Key.Space or Key.P: Paused = !Paused; break;
                case Key.Alpha1: Speed = 0.5f; break;
                case Key.Alpha2: Speed = 1f; break;
                case Key.Alpha3: Speed = 2f; break;
                case Key.C: NextCamera(); break;
                case Key.Escape or Key.Backspace or Key.Return: Back(); break;
            }
        }
        Steer = new System.Numerics.Vector2((_held[1] ? 1f : 0f) - (_held[0] ? 1f : 0f), (_held[2] ? 1f : 0f) - (_held[3] ? 1f : 0f));
    }

    private System.Numerics.Vector2 _mouse;

    /// <summary>The viewer's on-screen controls: a press inside one (mouse or finger) runs its action.</summary>
    public List<(Engine.UI.UIRect Rect, Action Press)> Buttons { get; } = new();

    private void Click(System.Numerics.Vector2 at)
    {
        foreach (var (rect, press) in Buttons)
        {
            if (rect.Object.ActiveInHierarchy && rect.ContainsScreenPoint(at)) { press(); return; }
        }
    }
}
