using System.Diagnostics;
using Kerbside.Content;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.Bench;

/// <summary>
/// Recording and replaying a run: the autopilot drives Arrival 2 for a minute while it is recorded; the recorder's
/// work over that run is then done again alone on the live scene and timed per physics step (goal: under 1 % of
/// the 20 ms step); the recording is replayed headless against the clock, and its size gives bytes per minute.
/// </summary>
public static class ReplayBench
{
    private const int Frames = 3600;
    private const float FrameTime = 1f / 60f;

    public static void Run()
    {
        using var engine = Start();
        var host = new HeadlessHost(engine, FrameTime);
        double frameUs = Time(() => host.Step(Frames)) * 1e6 / Stopwatch.Frequency / Frames;
        var scene = engine.ActiveScene;
        var recorder = scene.FindFirst<RunRecorder>()!;
        recorder.End(RunOutcome.Left);
        var run = recorder.Recording;

        // What the recorder does over the run, done again on the live scene: take each frame's length and events,
        // hash the state after every frame (and keep every sixtieth), and a pose every quarter second.
        var car = LevelManager.StaticInstance!.playerCar!;
        var sink = new RunRecording();
        int steps = (int)(run.FrameTimes.Sum() / Engine.Timing.Clock.FixedStep);
        long ticks = Time(() =>
        {
            for (int f = 0; f < run.FrameCount; f++)
            {
                foreach (var e in run.EventsOf(f)) sink.Events.Add(e);
                sink.FrameTimes.Add(run.FrameTimes[f]);
                sink.FrameEventEnds.Add(sink.Events.Count);
                ulong hash = SimulationHash.Of(scene);
                if (f % 60 == 0) { sink.Checks.Add((uint)hash); sink.CheckSteps.Add(f); }
                if (f % 15 == 0) sink.Poses.Add(new GhostPose(car.Position, car.Rotation));
            }
        });
        double recordUs = ticks * 1e6 / Stopwatch.Frequency / steps;

        var bytes = RecordingFormat.Write(run);
        double seconds = run.FrameTimes.Sum();
        using var again = NewEngine();
        ReplayPlayback.Begin(again, RecordingFormat.Read(bytes), sceneToLoad: null, headless: true);
        again.Scenes.LoadNow(GameplayScene.BuildIndex);
        var replayHost = new HeadlessHost(again, FrameTime);
        var sw = Stopwatch.StartNew();
        while (ReplayPlayback.Of(again) is { IsOver: false }) replayHost.Step();
        double replaySeconds = sw.Elapsed.TotalSeconds;

        Measure.Print("frame_us", frameUs);
        Measure.Print("record_us_per_step", recordUs);
        Measure.Print("record_percent_of_physics_step", recordUs / (Engine.Timing.Clock.FixedStep * 1e6) * 100.0);
        Measure.Print("replay_speed_x", seconds / replaySeconds);
        Measure.Print("bytes_per_minute", bytes.Length / (seconds / 60.0));
    }

    private static GameEngine NewEngine()
    {
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        RunRandom.For(engine).SeedSession(0);
        return engine;
    }

    private static GameEngine Start()
    {
        var engine = NewEngine();
        AutopilotSetup.Enable(engine);
        var prefs = engine.Preferences;
        FirstRunValues.Ensure(prefs, engine.Log);
        prefs.SetInt(PrefKeys.Mode, 1);
        prefs.SetInt(PrefKeys.ArrivalLevelID, 2);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        return engine;
    }

    private static long Time(Action a)
    {
        long t = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetTimestamp() - t;
    }
}
