/*
 * Plays stored runs again and compares the state hashes, or records the runs afresh when the
 * environment variable is set. Record drives a new engine with the autopilot or the ConeSeeker and
 * takes the result from the scene's RunRecorder; Replay feeds a stored run to ReplayPlayback in
 * another new engine, whose own recorder supplies the hashes to compare. Both start from
 * NewEngine, which clears the static level manager and seeds the session with 0, and both step at
 * 1/60 s. A difference between the two set-ups would show up as a parted replay.
 */
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.Content.Tests.Replays;

/// <summary>
/// The determinism corpus: runs recorded in the repository, each with a state hash after every frame. Played again
/// they must give the same state, frame by frame. After a change meant to alter how the game plays, regenerate them:
/// <c>KERBSIDE_REGENERATE_CORPUS=1 dotnet test tests/Kerbside.Content.Tests --filter Corpus</c>.
/// </summary>
[Collection(GameplaySceneCollection.Name)]
public class CorpusTests
{
    private const string RegenerateVariable = "KERBSIDE_REGENERATE_CORPUS";

    /// <summary>Name, stored mode, level, seconds driven, and who drives.</summary>
    public static readonly TheoryData<string, int, int, int, bool> Runs = new()
    {
        { "arrival-2-autopilot", 1, 2, 46, true },
        { "checkpoint-0-autopilot", 2, 0, 62, true },
        { "parking-4-autopilot-traffic", 3, 4, 56, true },
        { "arrival-3-into-the-cones", 1, 3, 30, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARecordedRunPlaysAgainToTheSameStateEveryFrame(string name, int mode, int level, int seconds, bool autopilot)
    {
        var path = Path.Combine(CorpusFolder(), name + RecordingFormat.FileExtension);
        if (Environment.GetEnvironmentVariable(RegenerateVariable) == "1")
        {
            var made = Record(mode, level, seconds, autopilot, out bool knockedProps);
            // A corpus run shows what it is named for: the autopilot wins, the other run knocks props over.
            Assert.True(autopilot ? made.Outcome == RunOutcome.Won : knockedProps, $"{name}: {made.Outcome}, props knocked over: {knockedProps}");
            // Written only once the assertion has passed, so a run that misses its purpose does
            // not replace the stored one.
            File.WriteAllBytes(path, RecordingFormat.Write(made));
            return;
        }
        Assert.True(File.Exists(path), $"{path} is missing; {RegenerateVariable}=1 dotnet test --filter Corpus makes it");
        var original = RecordingFormat.Read(File.ReadAllBytes(path));
        var again = Replay(original);

        // The part both runs have is compared first, so a replay of another length is still
        // reported by its first differing frame. The counts are compared afterwards.
        int checks = Math.Min(original.Checks.Count, again.Checks.Count);
        for (int i = 0; i < checks; i++)
        {
            if (original.Checks[i] == again.Checks[i]) continue;
            // Check i is taken after (i + 1) intervals: with an interval of 1, index 299 belongs
            // to frame 300, which is 5.00 s at 60 frames a second.
            int frame = (i + 1) * original.CheckInterval;
            Assert.Fail($"{name}: the replay parts from the recorded run after frame {frame} (physics step {original.CheckSteps[i]}, " +
                $"{frame / 60f:0.00} s): state {again.Checks[i]:x8}, recorded {original.Checks[i]:x8}. If the change is meant to alter how the game " +
                $"plays, regenerate the corpus: {RegenerateVariable}=1 dotnet test tests/Kerbside.Content.Tests --filter Corpus");
        }
        Assert.Equal(original.Checks.Count, again.Checks.Count);
        Assert.True(original.FinalHash == again.FinalHash, $"{name}: the final state differs ({again.FinalHash:x16}, recorded {original.FinalHash:x16})");
        Assert.Equal((original.Outcome, original.Stars, original.TimeLeft), (again.Outcome, again.Stars, again.TimeLeft));
    }

    [Fact]
    public void AReplayThatPartsFromItsRunSaysAfterWhichFrame()
    {
        var path = Path.Combine(CorpusFolder(), "arrival-3-into-the-cones" + RecordingFormat.FileExtension);
        var run = RecordingFormat.Read(File.ReadAllBytes(path));
        // Flips the lowest bit of one stored hash, in memory only. The inputs are untouched, so
        // the playback must report exactly this check, at frame 300.
        run.Checks[299] ^= 1;
        Replay(run, out int? parted);
        Assert.Equal(300, parted);
    }

    private static RunRecording Record(int mode, int level, int seconds, bool autopilot, out bool knockedProps)
    {
        using var engine = NewEngine();
        // The autopilot, the preferences and the check interval are all in place before the scene
        // is loaded, so the run has them from its first frame.
        if (autopilot) AutopilotSetup.Enable(engine);
        var prefs = engine.Preferences;
        FirstRunValues.Ensure(prefs, engine.Log);
        prefs.SetInt(PrefKeys.Mode, mode);
        // Each mode keeps its level index under a key of its own. The lookup can return null, so
        // the mode passed in must be one that has levels.
        prefs.SetInt(PlayModeRules.LevelIndexKey(PlayModeRules.FromStored(mode, PlayMode.Arrivial))!, level);
        if (!autopilot) prefs.SetInt(PrefKeys.ArrivalHelp, PrefKeys.HelpHidden);
        // One hash per frame lets a replay name the exact frame where it parts.
        ReplayLibrary.For(engine).CheckInterval = 1;
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        // Without the autopilot a driver on the keys heads for the nearest cone with the foot down.
        if (!autopilot) engine.ActiveScene.Create("Cone Seeker").AddComponent<ConeSeeker>();
        var host = new HeadlessHost(engine, 1f / 60f);
        var props = engine.ActiveScene.FindAll<BrakableItems>();
        knockedProps = false;
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Step();
            // The flag goes back to false when a prop stands up again, so it is collected after
            // every step instead of being read once at the end.
            knockedProps |= props.Exists(p => p.iscolling);
        }
        var recorder = engine.ActiveScene.FindFirst<RunRecorder>()!;
        // Closes the recording before it is read. A run already decided keeps its outcome, since
        // the autopilot runs are expected to read Won after this call.
        recorder.End(RunOutcome.Left);
        return recorder.Recording;
    }

    /// <summary>Holds the throttle and steers with the arrow keys at the nearest knock-over prop standing.</summary>
    private sealed class ConeSeeker : Component
    {
        /// <summary>
        /// The arrow key held down at the moment, or None. Keys are pressed and released only when
        /// it changes.
        /// </summary>
        private Key _steer = Key.None;

        protected override void Update()
        {
            // There may be no level manager or car yet, and in such a frame no key is touched.
            var car = LevelManager.StaticInstance?.playerCar;
            if (car == null) return;
            var input = Engine.Input;
            if (!input.GetKey(Key.Up)) input.PressKey(Key.Up);
            BrakableItems? nearest = null;
            foreach (var p in Scene.FindAll<BrakableItems>())
            {
                // Props that are hidden or already hit are passed over, so the driver turns to the
                // next one as soon as a cone falls.
                if (p.Object.ActiveInHierarchy && !p.iscolling && (nearest == null || Distance(p, car) < Distance(nearest, car))) nearest = p;
            }
            var want = Key.None;
            if (nearest != null)
            {
                // In the car's own space X is the offset to its right. Within 0.5 either way no
                // key is wanted, which keeps the car from swinging between left and right when the
                // cone is straight ahead.
                var local = car.InverseTransformPoint(nearest.Transform.Position);
                if (local.X > 0.5f) want = Key.Right;
                else if (local.X < -0.5f) want = Key.Left;
            }
            if (want == _steer) return;
            // The old key is let go before the new one goes down, so left and right are not held
            // together.
            if (_steer != Key.None) input.ReleaseKey(_steer);
            if (want != Key.None) input.PressKey(want);
            _steer = want;
        }

        /// <summary>
        /// The squared length orders distances just as the length does and needs no square root.
        /// </summary>
        private static float Distance(BrakableItems p, Transform car) => (p.Transform.Position - car.Position).LengthSquared();
    }

    private static RunRecording Replay(RunRecording original) => Replay(original, out _);

    private static RunRecording Replay(RunRecording original, out int? partedAfterFrame)
    {
        using var engine = NewEngine();
        // The playback is set up before the scene is loaded, so that it governs the run from the
        // first frame; the null leaves the loading to the next line.
        var playback = ReplayPlayback.Begin(engine, original, sceneToLoad: null, headless: true);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        // The loop below ends when the playback is over, and also when the engine no longer has
        // one, because the pattern does not match null.
        var host = new HeadlessHost(engine, 1f / 60f);
        while (ReplayPlayback.Of(engine) is { IsOver: false }) host.Step();
        // Null when no check differed.
        partedAfterFrame = playback.PartedAfterFrame;
        var recorder = engine.ActiveScene.FindFirst<RunRecorder>()!;
        recorder.End(RunOutcome.Left);
        return recorder.Recording;
    }

    private static GameEngine NewEngine()
    {
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        // A fixed seed makes a run repeatable; with another seed in either place, the random
        // choices could differ from the recorded run.
        RunRandom.For(engine).SeedSession(0);
        return engine;
    }

    private static string CorpusFolder()
    {
        // Climbs from the folder of the test binaries to the one holding Kerbside.slnx, so
        // recordings are read from and written to the source tree instead of the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx")))
                return Path.Combine(dir.FullName, "tests", "Kerbside.Content.Tests", "Replays", "Corpus");
        }
        throw new DirectoryNotFoundException("the repository root (Kerbside.slnx) is not above " + AppContext.BaseDirectory);
    }
}
