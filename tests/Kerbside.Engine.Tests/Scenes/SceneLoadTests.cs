/*
 * Checks how scenes are built and swapped: at the end of a frame, in the background, held back by
 * warm-ups, or built ahead of being asked for. TwoScenes returns an engine running scene 0,
 * "menu", with scene 1, "play", registered. Background builds run on another thread while their
 * swaps happen inside Frame, so tests use a gate to hold a build open and a bounded spin wait to
 * see it finished. The probes' journals tell which steps the old scene still received.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Scene 1 reports half its progress and then, if there is a gate, blocks until it is set. The
    /// 10 s limit keeps a failing test from leaving the build stuck. Without a gate the build runs
    /// straight through.
    /// </summary>
    private static GameEngine TwoScenes(ManualResetEventSlim? gate = null)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "menu", s => s.Create("menu").AddComponent<Probe>());
        engine.Scenes.Register(1, "play", s =>
        {
            s.ReportProgress(0.5f);
            gate?.Wait(TimeSpan.FromSeconds(10));
            s.Create("play").AddComponent<Probe>();
        });
        engine.Scenes.LoadNow(0);
        return engine;
    }

    [Fact]
    public void LoadAtOnceSwapsAtTheEndOfTheFrame()
    {
        var engine = TwoScenes();
        engine.Scenes.Load(1);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
        // Fetched before the swap, because ActiveScene no longer leads to it afterwards. Its
        // journal can still be read once the probe is destroyed.
        var menuProbe = engine.ActiveScene.FindFirst<Probe>()!;
        engine.Frame(0.02f);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
        Assert.Contains("p.update", menuProbe.Journal); // the old scene finished its frame
        Assert.Contains("p.destroy", menuProbe.Journal);
        Assert.Null(engine.ActiveScene.FindByName("menu"));
        Assert.Equal(0f, engine.Clock.TimeSinceSceneLoad);
    }

    [Fact]
    public void BackgroundLoadKeepsTheRunningSceneGoingUntilTheNewOneIsBuilt()
    {
        using var gate = new ManualResetEventSlim(false);
        var engine = TwoScenes(gate);
        var menuProbe = engine.ActiveScene.FindFirst<Probe>()!;
        var load = engine.Scenes.LoadInBackground(1);
        // The gate is still closed, so each of these five frames has to update the old scene once
        // and none may swap.
        for (int i = 0; i < 5; i++) engine.Frame(0.02f);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
        Assert.Equal(5, menuProbe.Journal.Count(j => j == "p.update"));
        Assert.False(load.IsDone);
        gate.Set();
        // A root can appear while the builder is still running, so the task has to be complete as
        // well. The swap then still needs a frame of its own.
        SpinWait.SpinUntil(() => load.Building!.Roots.Count > 0 && load.Task!.IsCompleted, TimeSpan.FromSeconds(10));
        engine.Frame(0.02f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
        Assert.NotNull(engine.ActiveScene.FindByName("play"));
    }

    [Fact]
    public void RepeatableLoadsSwapOnTheFrameAfterTheRequestHoweverLongTheBuildTakes()
    {
        using var gate = new ManualResetEventSlim(false);
        var engine = TwoScenes(gate);
        engine.Scenes.RepeatableLoads = true;
        var load = engine.Scenes.LoadInBackground(1);
        // The build finishes on its own thread while the frame waits for it.
        var release = new Thread(() =>
        {
            Thread.Sleep(20);
            gate.Set();
        });
        // Has to be started before the frame: Frame blocks this thread until the build ends, so
        // only another thread can open the gate in the meantime.
        release.Start();
        engine.Frame(0.02f);
        Assert.True(load.IsDone);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
        release.Join();

        // Asked for during a frame: that frame still ends in the old scene, the next one in the new.
        engine.ActiveScene.Create("asks").AddComponent<LoadsOnUpdate>();
        engine.Frame(0.02f);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
        Assert.NotNull(engine.Scenes.PendingLoad);
        engine.Frame(0.02f);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
    }

    private sealed class LoadsOnUpdate : Kerbside.Engine.Objects.Component
    {
        protected internal override void Update()
        {
            // Asks only while no load is pending, so a further update does not replace the request
            // or stack a second one.
            if (Engine.Scenes.PendingLoad == null) Scene.Engine.Scenes.LoadInBackground(0);
        }
    }

    [Fact]
    public void WarmUpsHoldABuiltSceneUntilTheyAreDoneAndMoveTheBarOnButRepeatableLoadsDoNotWait()
    {
        var engine = TwoScenes();
        var readied = new List<Kerbside.Engine.Scenes.Scene>();
        engine.Scenes.AddWarmUp(s =>
        {
            readied.Add(s);
            // Gives the share done: 0.25, 0.5, 0.75 and, on the fourth call, 1, which releases the
            // scene. After the first call the bar stands at 0.5 + 0.5 · 0.25 = 0.625.
            return readied.Count / 4f;
        });
        var load = engine.Scenes.LoadInBackground(1);
        Assert.True(SpinWait.SpinUntil(() => load.IsBuilt, TimeSpan.FromSeconds(10)));
        var bar = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            engine.Frame(0.02f);
            bar.Add(load.Progress);
        }
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
        // The build reported half way; the warm-up's quarters move the rest.
        Assert.Equal([0.625f, 0.75f, 0.875f], bar);
        engine.Frame(0.02f);
        Assert.True(load.IsDone);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
        Assert.All(readied, s => Assert.Same(engine.ActiveScene, s));
        Assert.Equal(4, readied.Count);

        // A run with fixed frame times swaps on the frame after the request, readied or not.
        engine.Scenes.RepeatableLoads = true;
        var back = engine.Scenes.LoadInBackground(0);
        engine.Frame(0.02f);
        Assert.True(back.IsDone);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
        // Still four, so the warm-up was not called at all for the repeatable load.
        Assert.Equal(4, readied.Count);
    }

    [Fact]
    public void ASceneBuiltAheadStartsOnlyWhenAskedAndItsBuildsFaultComesOutThen()
    {
        using var gate = new ManualResetEventSlim(false);
        var engine = TwoScenes(gate);
        var built = engine.Scenes.BuildInBackground(1);
        engine.Frame(0.02f);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => built.IsBuilt, TimeSpan.FromSeconds(10)));
        engine.Frame(0.02f);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);   // nothing swaps by itself
        Assert.Null(engine.Scenes.PendingLoad);
        // Given a finished build, LoadNow swaps without a frame in between. That uses the build
        // up, so passing it a second time is refused.
        engine.Scenes.LoadNow(built);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
        Assert.NotNull(engine.ActiveScene.FindByName("play"));
        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadNow(built));

        engine.Scenes.Register(2, "broken", _ => throw new FormatException("no town"));
        var broken = engine.Scenes.BuildInBackground(2);
        // Nothing waits for this build first, so LoadNow has to wait for its outcome itself. The
        // builder's exception comes out with its own type and message, and the running scene stays
        // active.
        Assert.Equal("no town", Assert.Throws<FormatException>(() => engine.Scenes.LoadNow(broken)).Message);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
        Assert.IsType<FormatException>(broken.Error);
    }

    [Fact]
    public void ASceneBuiltAheadIsTheOneItsLoadStartsAndIsBuiltOnce()
    {
        using var gate = new ManualResetEventSlim(false);
        var engine = TwoScenes();
        int builds = 0;
        // Replaces the builder registered by TwoScenes with one that counts its runs. The counter
        // is raised on the build's thread, hence the interlocked access.
        engine.Scenes.Register(1, "play", s =>
        {
            Interlocked.Increment(ref builds);
            gate.Wait(TimeSpan.FromSeconds(10));
            s.Create("play").AddComponent<Probe>();
        }, buildsAhead: true);
        // Building ahead needs both this switch and the scene's own buildsAhead flag; with either
        // one off, BuildAhead returns false.
        engine.Scenes.BuildsAhead = true;
        Assert.True(engine.Scenes.BuildAhead(1));
        Assert.True(engine.Scenes.BuildAhead(1));   // under way already: not built twice
        engine.Frame(0.02f);
        // A true result from BuildAhead only means that a build is under way. BuiltAhead stays
        // null until that build has finished, and the gate still holds it.
        Assert.Null(engine.Scenes.BuiltAhead);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => engine.Scenes.BuiltAhead != null, TimeSpan.FromSeconds(10)));
        var ahead = engine.Scenes.BuiltAhead!;
        engine.Frame(0.02f);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);   // built ahead, it waits to be asked for
        Assert.False(ahead.IsLive);

        // The load takes over the finished scene, which empties BuiltAhead at once and lets a
        // single frame complete the swap.
        var load = engine.Scenes.LoadInBackground(1);
        Assert.Null(engine.Scenes.BuiltAhead);
        engine.Frame(0.02f);
        Assert.True(load.IsDone);
        Assert.Same(ahead, engine.ActiveScene);
        Assert.NotNull(ahead.FindFirst<Probe>());
        Assert.Equal(1, Volatile.Read(ref builds));

        // The next load of it builds afresh, and so does one asked for after its builder was replaced.
        Assert.True(engine.Scenes.BuildAhead(1));
        // Registering a new builder makes the scene being built ahead out of date, so the load has
        // to run the new one. If it took the earlier build, "replaced" would not be found.
        engine.Scenes.Register(1, "play", s => s.Create("replaced"), buildsAhead: true);
        var again = engine.Scenes.LoadInBackground(1);
        Assert.True(SpinWait.SpinUntil(() => again.IsBuilt, TimeSpan.FromSeconds(10)));
        engine.Frame(0.02f);
        Assert.NotNull(engine.ActiveScene.FindByName("replaced"));
    }

    [Theory]
    [InlineData(false, false, true)]   // the host does not build ahead (tests, runs that count their frames)
    [InlineData(true, true, true)]     // repeatable loads build only what is asked for, when it is asked for
    [InlineData(true, false, false)]   // a scene not registered as built ahead
    public void NothingIsBuiltAheadUnlessTheHostAndTheSceneAllowIt(bool hostAllows, bool repeatable, bool sceneAllows)
    {
        var engine = TwoScenes();
        int builds = 0;
        engine.Scenes.Register(1, "play", _ => Interlocked.Increment(ref builds), buildsAhead: sceneAllows);
        engine.Scenes.BuildsAhead = hostAllows;
        engine.Scenes.RepeatableLoads = repeatable;
        Assert.False(engine.Scenes.BuildAhead(1));
        // No scene is registered under 7, and the answer is a plain false, not an exception.
        Assert.False(engine.Scenes.BuildAhead(7));
        engine.Frame(0.02f);
        Assert.Null(engine.Scenes.BuiltAhead);
        Assert.Equal(0, builds);
    }

    [Fact]
    public void FailedBackgroundBuildKeepsTheRunningScene()
    {
        var engine = new GameEngine();
        var lines = engine.Log.Capture();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "menu", s => s.Create("menu"));
        engine.Scenes.Register(1, "broken", _ => throw new InvalidOperationException("no town"));
        engine.Scenes.LoadNow(0);
        var load = engine.Scenes.LoadInBackground(1);
        // A builder that throws still completes its task, so this wait ends on failure too. After
        // the next frame the error is on the load and in the log, and scene 0 is still running.
        SpinWait.SpinUntil(() => load.Task!.IsCompleted, TimeSpan.FromSeconds(10));
        engine.Frame(0.02f);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
        Assert.NotNull(load.Error);
        Assert.Contains(lines, l => l.Contains("no town"));
    }
}
