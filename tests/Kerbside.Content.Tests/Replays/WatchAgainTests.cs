/*
 * Records runs in the gameplay scene, plays them back and requires the replay to reproduce the
 * recorded checks. One test uses the viewer's controls on a won run and then retries the level,
 * one starts from a frozen help panel, and one overfills a recording. The order is the same in
 * each: set the check interval before the scene loads, let the run end, take its recording, then
 * watch the latest run. During playback the scene's own recorder records again, and that second
 * recording is what gets compared with the first.
 */
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;
using Kerbside.TestSupport;

namespace Kerbside.Content.Tests.Replays;

[Collection(GameplaySceneCollection.Name)]
public class WatchAgainTests
{
    [Fact]
    public void AWonRunWatchedFromTheResultsWithEveryControlEndsAsItDidAndPaysNothingTwice()
    {
        using var engine = SeededGame.Start(mode: 1, autopilot: true);
        var prefs = engine.Preferences;
        prefs.SetInt(PrefKeys.ArrivalLevelID, 0);
        ReplayLibrary.For(engine).CheckInterval = 1;
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        // Uneven frames, as a window gives them.
        var host = new HeadlessHost(engine, 0.071f);
        // 350 frames of 0.071 s come to about 24.9 s, within which the autopilot has to win;
        // otherwise the outcome check below fails before any replay starts.
        host.Step(25 * 14);
        var original = ReplayLibrary.For(engine).Latest!;
        Assert.Equal(RunOutcome.Won, original.Outcome);
        int coins = prefs.GetInt(PrefKeys.Tcoins);

        ReplayPlayback.WatchLatest(engine);
        var replay = ReplayPlayback.Of(engine)!;
        // Asking again while a replay runs must leave the running one in place, so the same object
        // is expected back.
        ReplayPlayback.WatchLatest(engine);
        Assert.Same(replay, ReplayPlayback.Of(engine));
        // Shown frames longer than the run's, so several run in one; the viewer's controls in turn.
        host.FrameTime = 0.25f;
        // The playback disappears from the engine when the replay ends, which is what stops the
        // loop. The limit of 2000 steps turns a replay that hangs into a failure. Parting is
        // checked on each step, so a failure shows up near the frame that caused it.
        for (int k = 1; ReplayPlayback.Of(engine) != null; k++)
        {
            host.Step();
            Assert.Null(replay.PartedAfterFrame);
            if (k % 20 == 0) replay.NextCamera();
            if (k == 10) replay.Speed = 2f;
            if (k == 40) replay.Paused = true;
            if (k == 45) replay.Paused = false;
            if (k == 60) replay.Back();
            Assert.True(k < 2000, "the replay never ended");
        }

        var again = engine.ActiveScene.FindFirst<RunRecorder>()!.Recording;
        // The two recordings may hold different numbers of checks, so only their common beginning
        // is compared; the frame counts below must still match exactly.
        int checks = Math.Min(original.Checks.Count, again.Checks.Count);
        Assert.Equal(original.Checks.GetRange(0, checks), again.Checks.GetRange(0, checks));
        Assert.Equal(original.FrameCount, again.FrameCount);
        Assert.True(LevelManager.StaticInstance!.levcomptObj!.ActiveSelf);
        // The replay goes through the win again, so an unchanged coin count shows that the reward
        // was not paid a second time.
        Assert.Equal(coins, prefs.GetInt(PrefKeys.Tcoins));
        Assert.False(prefs.InSandbox);

        // A retry races the run just won: its ghost drives from the start line.
        LevelManager.StaticInstance!.RetryLev();
        var before = engine.ActiveScene;
        // The retry's scene is built as a pending load. Waiting for the build and then stepping
        // once is what makes it the active scene, so the ghost must not be looked up before that.
        Assert.True(Until.Built(engine.Scenes.PendingLoad), "the retry was never built");
        host.Step();
        Assert.NotSame(before, engine.ActiveScene);
        host.FrameTime = 1f / 60f;
        host.Step(30);
        var ghost = engine.ActiveScene.FindFirst<GhostCar>()!;
        Assert.Same(original, ghost.Best);
        Assert.True(ghost.body!.ActiveSelf);
        Assert.NotEmpty(ghost.body.Children);
    }

    [Fact]
    public void ARunStartedAfterTheHelpPanelFrozeItPlaysTheSameWhenWatchedFromTheLevel()
    {
        using var engine = SeededGame.Start(mode: 1, autopilot: false);
        var prefs = engine.Preferences;
        prefs.SetInt(PrefKeys.ArrivalLevelID, 0);
        ReplayLibrary.For(engine).CheckInterval = 1;
        var host = new HeadlessHost(engine, 1f / 60f);
        // Time on the clock before the level, as a player coming from the menus has.
        host.Step(90);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var lm = LevelManager.StaticInstance!;
        Assert.True(lm.ArrivalHelp!.ActiveSelf);
        // The player reads the help past its freeze, then presses START and drives off.
        host.Step((int)((LevelManager.HelpFreezeDelay + 1f) * 60f));
        Assert.Equal(0f, engine.Clock.TimeScale);
        var start = lm.ArrivalHelp.FindChild("Start")!.GetComponent<UIRect>()!;
        engine.Input.SetMousePosition(start.ScreenCenter);
        engine.Input.PressMouseButton(0);
        // The button needs one frame with the mouse down and a later one with it up. The Up key
        // goes down before that later frame and stays held for the 120 frames of driving.
        host.Step();
        engine.Input.ReleaseMouseButton(0);
        engine.Input.PressKey(Key.Up);
        host.Step(120);
        Assert.True(lm.isReadytoGo);
        var recorder = engine.ActiveScene.FindFirst<RunRecorder>()!;
        // This run is neither won nor lost, so the test ends it by hand before it is watched.
        recorder.End(RunOutcome.Left);
        var original = recorder.Recording;
        engine.Input.ReleaseAll();
        host.Step(30);

        var again = WatchLatestToTheEnd(engine, host);
        Assert.Equal(original.Checks, again.Checks.GetRange(0, Math.Min(again.Checks.Count, original.Checks.Count)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunLongerThanItsRecordingsRoomKeepsItsFirstFramesAndTheyPlayTheSameAgain(bool mashKeys)
    {
        using var engine = SeededGame.Start(mode: 4, autopilot: true);
        ReplayLibrary.For(engine).CheckInterval = 1;
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var recorder = engine.ActiveScene.FindFirst<RunRecorder>()!;
        const int Room = 240;
        // The room is set before the first step, so no frame has been recorded yet. The loop below
        // then runs 480 frames, twice what fits.
        recorder.RoomFrames = Room;
        var host = new HeadlessHost(engine, 1f / 60f);
        // Mashing a key queues more events than frames, so the events run out of room first.
        for (int f = 0; f < 2 * Room; f++)
        {
            if (mashKeys) { engine.Input.PressKey(Key.H); engine.Input.ReleaseKey(Key.H); }
            host.Step();
        }
        var original = recorder.Recording;
        Assert.True(recorder.Full);
        // Mashing adds two events per frame, so 240 event places last for about 120 frames, the
        // lower bound here. Without mashing the frames themselves fill the room, and all 240 are
        // kept.
        Assert.InRange(original.FrameCount, Room / 2, Room);
        // Capacities still equal to the room show that neither list grew while the run was
        // recorded.
        Assert.Equal(Room, original.FrameTimes.Capacity);
        Assert.Equal(Room, original.Events.Capacity);
        // The last kept frame's event end must equal the event count, so no events remain from a
        // frame that was itself dropped.
        Assert.Equal(original.FrameEventEnds[^1], original.Events.Count);
        Assert.Equal(mashKeys, original.FrameCount < Room);
        recorder.End(RunOutcome.Left);

        var again = WatchLatestToTheEnd(engine, host);
        // No minimum is taken here: the replay must record at least as many checks as the run did,
        // or GetRange throws.
        Assert.Equal(original.Checks, again.Checks.GetRange(0, original.Checks.Count));
    }

    /// <summary>Watches the latest run to the end, where it hands over; it must not part from the run; the run recorded meanwhile.</summary>
    private static RunRecording WatchLatestToTheEnd(GameEngine engine, HeadlessHost host)
    {
        ReplayPlayback.WatchLatest(engine);
        var replay = ReplayPlayback.Of(engine)!;
        for (int k = 1; ReplayPlayback.Of(engine) != null; k++)
        {
            host.Step();
            Assert.True(k < 2000, "the replay never ended");
        }
        // The replay object is held from before the loop because the engine no longer returns it
        // once playback has ended.
        Assert.Null(replay.PartedAfterFrame);
        return engine.ActiveScene.FindFirst<RunRecorder>()!.Recording;
    }
}
