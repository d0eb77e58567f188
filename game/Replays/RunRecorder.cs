using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Replays;

/// <summary>
/// Records the level run of its scene: the start (seed, level, vehicle, save, clock, held input), then each frame's
/// length and the input queued for it, and the vehicle's poses and checkpoint splits on the level clock. It only
/// listens: nothing it does reaches the simulation. The recording is stored when the run is won or failed and again
/// when the level is left. In a scene a replay drives it takes the replayed run's start and stores nothing until
/// the replay hands over.
/// </summary>
public sealed class RunRecorder : Component, IInputTap
{
    private bool _started;
    private bool _ended;
    private bool _decided;
    private int _steps;
    private double _levelTime;
    private int _gatesPassed;
    private ulong _lastHash;
    private bool _full;

    public RunRecording Recording { get; private set; } = new();

    protected override void OnCreate()
    {
        var random = RunRandom.For(Engine);
        var original = ReplayPlayback.Of(Engine)?.Recording;
        var prefs = Engine.Preferences;
        Recording = new RunRecording
        {
            Build = BuildId.Current,
            RunId = original?.RunId ?? DateTime.UtcNow.Ticks,
            Seed = original != null ? random.BeginRun(original.Seed) : random.BeginRun(),
            CheckInterval = original?.CheckInterval ?? Math.Max(1, ReplayLibrary.For(Engine).CheckInterval),
            Mode = prefs.GetInt(PrefKeys.Mode),
            Car = prefs.GetInt(PrefKeys.CarID),
        };
        Engine.Input.Tap = this;
    }

    protected override void OnDestroy()
    {
        if (Engine.Input.Tap == this) Engine.Input.Tap = null;
        if (_started && !_ended) End(RunOutcome.Left);
        _ended = true;
    }

    protected override void PhysicsStep() => _steps++;

    void IInputTap.Queued(in InputEvent e)
    {
        if (!_started || _ended || _full) return;
        var events = Recording.Events;
        if (events.Count == events.Capacity) Fill();
        else events.Add(e);
    }

    /// <summary>
    /// Frames (and, on average, input events per frame) a recording has room for: 20 minutes at 60 frames a second.
    /// A longer run keeps its first frames only, which a replay plays before handing over; so a long session holds
    /// a recording of bounded size and recording never allocates once the run is under way.
    /// </summary>
    public int RoomFrames { get; set; } = 20 * 60 * 60;

    /// <summary>True once the recording has used its room: it keeps the run up to there.</summary>
    public bool Full => _full;

    /// <summary>The recording ends with the last whole frame; events queued for a frame it has no room for go.</summary>
    private void Fill()
    {
        _full = true;
        var r = Recording;
        int end = r.FrameEventEnds.Count > 0 ? r.FrameEventEnds[^1] : 0;
        if (r.Events.Count > end) r.Events.RemoveRange(end, r.Events.Count - end);
    }

    void IInputTap.FrameBegins(float realDelta)
    {
        if (_ended || _full) return;
        var r = Recording;
        if (!_started)
        {
            _started = true;
            var clock = Engine.Clock;
            r.StartTime = clock.TimeAsDouble;
            r.StartUnscaledTime = clock.UnscaledTimeAsDouble;
            r.StartSinceSceneLoad = clock.TimeSinceSceneLoadAsDouble;
            r.Prefs.AddRange(Engine.Preferences.Entries());
            r.StartInput = Engine.Input.Capture();
            r.Level = LevelManager.StaticInstance?.LevelIndex ?? 0;
            r.Autopilot = Scene.FindFirst<Autopilot.Autopilot>() != null;
            Reserve(r, RoomFrames);
            r.FrameTimes.Add(realDelta);
            r.FrameEventEnds.Add(0);
            return;
        }
        if (r.FrameCount == r.FrameTimes.Capacity)
        {
            Fill();
            return;
        }
        // The state the previous frame left, checked every few frames.
        if (r.FrameCount % r.CheckInterval == 0)
        {
            r.Checks.Add((uint)SimulationHash.Of(Scene));
            r.CheckSteps.Add(_steps);
            ReplayPlayback.Of(Engine)?.Compare(r.Checks.Count - 1, r.Checks[^1], r.FrameCount);
        }
        r.FrameTimes.Add(realDelta);
        r.FrameEventEnds.Add(r.Events.Count);
    }

    /// <summary>Room for the whole recording taken at once, so that recording does not grow its lists (and allocate) as the run goes.</summary>
    private static void Reserve(RunRecording r, int frames)
    {
        frames = Math.Max(1, frames);
        r.FrameTimes.Capacity = frames;
        r.FrameEventEnds.Capacity = frames;
        r.Checks.Capacity = frames / r.CheckInterval + 1;
        r.CheckSteps.Capacity = frames / r.CheckInterval + 1;
        // Poses follow the level clock, which a frame advances by at most the longest fixed catch-up; room for a
        // run of frames at 60 a second, and the ghost ends where a slower run outlasts it.
        r.Poses.Capacity = (int)(frames / 60f / RunRecording.PoseInterval) + 2;
        r.Splits.Capacity = 64;
        r.Events.Capacity = frames;
    }

    protected override void AfterFrame()
    {
        if (!_started || _ended) return;
        if (!_full) _lastHash = SimulationHash.Of(Scene);
        var lm = LevelManager.StaticInstance;
        if (lm == null || lm.Object.Scene != Scene) return;
        if (lm.isReadytoGo && lm.playerCar != null) FollowLevelClock(lm);
        if (!_decided && lm.levcomptObj is { ActiveSelf: true }) Decide(lm, RunOutcome.Won);
        else if (!_decided && lm.levFailedObj is { ActiveSelf: true }) Decide(lm, RunOutcome.Failed);
        else if (_decided && Recording.Outcome == RunOutcome.Failed && lm.levFailedObj is { ActiveSelf: false }) _decided = false;
    }

    private void FollowLevelClock(LevelManager lm)
    {
        var r = Recording;
        var car = lm.playerCar!;
        while (r.Poses.Count * (double)RunRecording.PoseInterval <= _levelTime && r.Poses.Count < r.Poses.Capacity)
            r.Poses.Add(new GhostPose(car.Position, car.Rotation));
        int passed = GatesPassed(lm);
        while (_gatesPassed < passed && r.Splits.Count < r.Splits.Capacity)
        {
            r.Splits.Add((float)_levelTime);
            _gatesPassed++;
        }
        var finish = lm.finishlineObj;
        if (finish == null || finish.finishtext is not { ActiveSelf: true }) _levelTime += Time.DeltaTime;
    }

    /// <summary>Gates of the level's checkpoint course passed so far.</summary>
    internal static int GatesPassed(LevelManager lm)
    {
        var manager = lm.finishlineObj?.checkptmanager;
        if (manager == null) return 0;
        var course = CheckPointManger.CurrentCourse(manager.Engine, manager.checkpoints);
        if (course == null) return 0;
        int n = 0;
        var gates = course.Children;
        for (int i = 0; i < gates.Count; i++)
        {
            if (gates[i].GetComponent<CheckPointSR>() is { ischecked: true }) n++;
        }
        return n;
    }

    private void Decide(LevelManager lm, RunOutcome outcome)
    {
        _decided = true;
        var r = Recording;
        r.Outcome = outcome;
        r.RunTime = (float)_levelTime;
        if (lm.finishlineObj is { } finish)
        {
            r.TimeLeft = LevelClock.TotalSeconds(finish.minutes, finish.seconds);
            r.Stars = outcome == RunOutcome.Won ? finish.StarCounter : 0;
        }
        Store();
    }

    /// <summary>Ends the recording (the level is left) and stores it.</summary>
    public void End(RunOutcome outcome)
    {
        if (_ended || !_started) return;
        // A run won or failed stays so when the level is left afterwards.
        if (Recording.Outcome == RunOutcome.Playing)
        {
            Recording.Outcome = outcome;
            Recording.RunTime = (float)_levelTime;
        }
        Store();
        _ended = true;
        // Kept on as the latest or a level's best run: the room for a long run goes back.
        Recording.TrimExcess();
    }

    private void Store()
    {
        Recording.FinalHash = _lastHash;
        var library = ReplayLibrary.For(Engine);
        library.Latest = Recording;
        // While a replay drives this scene, the run on screen is one already stored.
        if (ReplayPlayback.Of(Engine) != null) return;
        library.Store(Recording);
    }
}
