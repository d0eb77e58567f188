/*
 * Builds the level's panels in small registered scenes, clicks their buttons from code and checks
 * what the level manager and the scene loader do in answer. Build sets up a complete level with
 * its panels wired to a manager and returns the parts to press and inspect; the loading screen and
 * checkpoint strip tests register scenes on an engine of their own. LevelManager.StaticInstance
 * outlives an engine, so Build clears it before making one and Panels.Dispose clears it again
 * afterwards.
 */
using Kerbside.Content.Course;
using Kerbside.Content.Data;
using Kerbside.Content.Hud;
using Kerbside.Content.Scenes.FrontEnd;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport;

namespace Kerbside.Content.Tests.Hud;

/// <summary>The result, failed and loading panels and the stand-in front end, built from their templates and pressed like a player would.</summary>
[Collection(GameplaySceneCollection.Name)]
public class LevelPanelTests
{
    private sealed record Panels(GameEngine Engine, HeadlessHost Host, LevelManager Level, ResultsPanelParts Results,
        FailedPanelParts Failed, FinishLine Finish) : IDisposable
    {
        public void Dispose()
        {
            Engine.Dispose();
            LevelManager.StaticInstance = null;
        }
    }

    private static Panels Build(int mode = 1)
    {
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        // The preferences are written before the scene is loaded, so the level manager finds them
        // in place when it starts.
        engine.Preferences.SetInt(PrefKeys.Mode, mode);
        engine.Preferences.SetInt(PrefKeys.ArrivalHelp, PrefKeys.HelpHidden);
        engine.Preferences.SetInt(PrefKeys.ArrivalLevelNum, 1);
        // Both are filled by the scene's build callback, so they are null until the level has been
        // loaded below.
        ResultsPanelParts? results = null;
        FailedPanelParts? failed = null;
        engine.Scenes.Register(0, "home", s => s.Create("home"));
        engine.Scenes.Register(1, "level", scene =>
        {
            var lm = new LevelManager();
            var canvas = UIBuild.Canvas(scene).Object;
            results = ResultsPanelBuilder.Build(canvas, lm);
            failed = FailedPanelBuilder.Build(canvas, lm);
            LoadingScreenBuilder.Build(canvas, lm);
            var zone = scene.Create("Level");
            // The 0.2 is the time limit in seconds, short enough for FailedPanelResumesOnce to let
            // it run out within a few steps.
            new FinishHud(FinishZoneBuilder.BuildBanner(canvas), null, null, null).AttachTo(FinishZoneBuilder.Build(zone, default, 0f, 0f, 0.2f, 0f, 30f));
            // The manager joins the scene last, after the builders have put their parts into its
            // fields, so it starts with its panels already wired.
            scene.Create("Level Manager").AddComponent(lm);
        });
        engine.Scenes.LoadNow(1);
        var host = new HeadlessHost(engine, 0.02f);
        // One step lets the components start. finishlineObj, read just below, is not assigned
        // here: the manager has it only once it is running.
        host.Step();
        var level = engine.ActiveScene.FindFirst<LevelManager>()!;
        return new Panels(engine, host, level, results!, failed!, level.finishlineObj!);
    }

    [Fact]
    public void ResultsPanelIsWiredToTheLevelController()
    {
        using var p = Build();
        var lm = p.Level;
        Assert.Same(p.Results.Panel, lm.levcomptObj);
        Assert.False(lm.levcomptObj!.ActiveSelf);
        Assert.Equal(3, lm.AllStars.Length);
        Assert.All(lm.AllStars, s => Assert.False(s!.ActiveSelf));
        Assert.Equal(3, lm.Jobsdone.Length);
        Assert.True(lm.Jobsdone[0]!.ActiveSelf);
        Assert.False(lm.Jobsdone[1]!.ActiveSelf || lm.Jobsdone[2]!.ActiveSelf);
        Assert.Equal(5, lm.finishTXT.Length);
        Assert.Same(p.Results.Claim, lm.ClaimBtnObj);
        Assert.Same(p.Failed.Resume.Object, lm.crashResumeBtn);
        Assert.NotNull(lm.loadingObj);

        // Overwrites the time left with 7 s, which is worth two of the three stars; the amounts
        // checked below follow from that.
        p.Finish.seconds = 7f;
        p.Finish.ShowMenu();
        Assert.True(lm.levcomptObj.ActiveSelf);
        Assert.Equal([true, true, false], lm.AllStars.Select(s => s!.ActiveSelf));
        Assert.Equal("$ 1200", lm.finishTXT[2]!.Text);   // 2 stars, count raised to 2

        p.Results.Claim.GetComponent<UIButton>()!.Click();
        Assert.False(lm.ClaimBtnObj!.ActiveSelf);
        // Claiming doubles the reward from 1200 to 2400 and hides its button, so it cannot be
        // pressed a second time.
        Assert.Equal("$ 2400", lm.finishTXT[4]!.Text);
    }

    [Theory]
    [InlineData("next", 1, true)]
    [InlineData("retry", 1, true)]
    [InlineData("home", 0, false)]
    [InlineData("levels", 0, false)]
    public void ResultsButtonsLeaveTheLevel(string button, int scene, bool background)
    {
        using var p = Build();
        p.Finish.ShowMenu();
        var b = button switch { "next" => p.Results.Next, "retry" => p.Results.Retry, "home" => p.Results.Home, _ => p.Results.Levels };
        b.Click();
        // A click only asks for a load, and no step follows it, so the request can still be
        // examined here. Next and retry build the level in the background behind the loading
        // screen; home and levels go to scene 0 without it.
        var load = p.Engine.Scenes.PendingLoad!;
        Assert.Equal(scene, load.BuildIndex);
        Assert.Equal(background, load.IsBackground);
        Assert.Equal(background, p.Level.loadingObj!.ActiveSelf);
        // The flag is static and would outlast this test's engine, so it is put back for the tests
        // that follow.
        LevelManager.isToLevelPage = false;
    }

    [Fact]
    public void FailedPanelResumesOnce()
    {
        using var p = Build();
        // 30 steps of 0.02 s make 0.6 s, three times the limit.
        p.Host.Step(30);   // 0.2 s on the clock runs out
        Assert.True(p.Failed.Panel.ActiveSelf);
        Assert.True(p.Failed.Resume.Object.ActiveSelf);
        p.Failed.Resume.Click();
        Assert.False(p.Failed.Panel.ActiveSelf);
        Assert.Equal(2, p.Level.resumercounter);
        // 1260 steps of 0.02 s are 25.2 s, long enough for the time granted by the resume to run
        // out as well. The second failure then offers no resume button.
        p.Host.Step(60 * 21);
        Assert.True(p.Failed.Panel.ActiveSelf);
        Assert.False(p.Failed.Resume.Object.ActiveSelf);
    }

    [Fact]
    public void LoadingScreenFollowsTheBackgroundBuild()
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        using var _ = engine;
        // Holds the background build at its half-way mark until the test has looked at the bar.
        using var gate = new ManualResetEventSlim();
        SceneObject? loading = null;
        engine.Scenes.Register(0, "here", s => loading = LoadingScreenBuilder.Build(UIBuild.Canvas(s).Object));
        engine.Scenes.Register(1, "slow", s =>
        {
            s.Create("first half");
            s.ReportProgress(0.5f);
            // The timeout lets the build go on by itself if a failed assertion means the gate is
            // never opened.
            gate.Wait(TimeSpan.FromSeconds(20));
            s.Create("second half");
        });
        engine.Scenes.LoadNow(0);
        loading!.SetActive(true);
        engine.Frame(0.02f);
        var bar = loading.GetComponent<LoadingBar>()!;
        var text = bar.percent!;
        Assert.Equal(0f, bar.fill!.FillAmount);

        var load = engine.Scenes.LoadInBackground(1);
        // The progress is reported by a build running alongside the test, so it is waited for
        // instead of being read once.
        Assert.True(Until.Holds(() => load.Progress >= 0.5f), "the build never reported half way");
        engine.Frame(0.02f);
        Assert.Equal(0.5f, bar.fill.FillAmount);
        Assert.Equal("50%", text.Text);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);   // the running scene goes on meanwhile
        Assert.True(load.BehindLoadingScreen);               // so the window need not draw its world

        // Built, it is readied over four frames while the bar moves on (a frame behind); then it takes over.
        int slices = 0;
        // Returns 0.25, 0.5, 0.75 and 1 on successive calls, which makes the warm-up last four
        // frames.
        engine.Scenes.AddWarmUp(_ => ++slices / 4f);
        gate.Set();
        Assert.True(Until.Built(load), "the scene was never built");
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            engine.Frame(0.02f);
            shown.Add(text.Text);
        }
        // Warm-up fills the second half of the bar: a quarter done gives 0.5 + 0.5 * 0.25 = 0.625,
        // shown as 62%, and half done gives 75%. The text lags by one frame, so the first reading
        // is still 50%.
        Assert.Equal(["50%", "62%", "75%"], shown);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
        engine.Frame(0.02f);
        Assert.Equal(1, engine.Scenes.ActiveBuildIndex);
    }

    [Theory]
    [InlineData(0)]   // PLAY on the front end
    [InlineData(2)]   // a retry or next level from inside a level
    public void ASceneThatCannotBeBuiltGivesWayToAnErrorPanelAndBackToTheFrontEnd(int from)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        using var _ = engine;
        SceneObject? loading = null;
        engine.Scenes.Register(0, "front end", s => loading = LoadingScreenBuilder.Build(UIBuild.Canvas(s).Object));
        engine.Scenes.Register(2, "level", s => loading = LoadingScreenBuilder.Build(UIBuild.Canvas(s).Object));
        engine.Scenes.Register(1, "broken", _ => throw new DataError("levels.json", "arrival[3].target", "no node 'Q9'"));
        engine.Scenes.LoadNow(from);
        // Starting from scene 2, the way back builds scene 0, whose callback assigns loading anew.
        // This variable keeps the first screen for the check at the end.
        var screen = loading!;
        screen.SetActive(true);
        var bar = screen.GetComponent<LoadingBar>()!;
        var load = engine.Scenes.LoadInBackground(1);
        Assert.True(Until.Built(load), "the build never ended");
        // The exception does not come out of Frame; it is kept in load.Error, and the bar turns it
        // into the error panel while frames run.
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        Assert.True(bar.ShowsError);
        Assert.IsType<DataError>(load.Error);
        Assert.False(bar.progressParts!.ActiveSelf);
        // The error text joins the file, the field and the reason with colons, so a player's
        // report points to the faulty entry.
        Assert.Contains("levels.json: arrival[3].target: no node 'Q9'", bar.errorText!.Text);
        Assert.Equal(from, engine.Scenes.ActiveBuildIndex);

        // The panel's button (or Return) leads back: the screen goes, and a level leaves for the front end.
        engine.Input.TapKey(Key.Return);
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        Assert.Equal(0, engine.Scenes.ActiveBuildIndex);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void CheckpointStripPutsItsIconsAfterFivePartsOfItsOwn()
    {
        var engine = new GameEngine();
        using var _ = engine;
        SceneObject? strip = null;
        engine.Scenes.Register(0, "hud", s => strip = CheckpointStripBuilder.Build(UIBuild.Canvas(s).Object, 4));
        engine.Scenes.LoadNow(0);
        // Icons are found by child index counted from FirstIconChild. Another part placed ahead of
        // them shifts every icon, and the constant has to move with it.
        Assert.Equal(CheckPointManger.FirstIconChild + 4, strip!.Children.Count);
        for (int k = 0; k < 4; k++) Assert.Equal($"Checkpoint {k + 1}", strip.Children[CheckPointManger.FirstIconChild + k].Name);
    }
}
