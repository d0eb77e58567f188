/*
 * Runs the front-end scene headless and follows the player from the home page to a level, back out
 * to quitting, and from a finished level to the level page. Start creates the engine, lets the
 * test store its state, loads the menu and returns a Run, whose helpers tap keys, wait for pages
 * and read the focus. Build index 1 is a substitute gameplay scene whose build waits on an event,
 * so a pending load can be examined. The level manager's instance and its level page flag are
 * static, so the tests set them up anew.
 */
using Kerbside.Content.Scenes.FrontEnd;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport;

namespace Kerbside.Content.Tests.Scenes.FrontEnd;

/// <summary>The real front-end scene, headless, played with the keyboard alone.</summary>
[Collection(GameplaySceneCollection.Name)]
public class FrontEndSceneTests
{
    private sealed record Run(GameEngine Engine, HeadlessHost Host, MainMenu Menu, ManualResetEventSlim GameplayMayFinish)
    {
        /// <summary>
        /// Steps a few frames after the tap so that the menu has handled the key before the caller
        /// looks at the result.
        /// </summary>
        public void Tap(Key key, int frames = 3)
        {
            Engine.Input.TapKey(key);
            for (int i = 0; i < frames; i++) Host.Step();
        }

        /// <summary>The focused button's name; the focus follows page changes once a tween has faded the new page in.</summary>
        public string Focus() => UIFocus.Current(Engine.ActiveScene)?.Object.Name ?? "none";

        /// <summary>
        /// Half a second at 60 frames per second, long enough for a page's fade to end. Call it
        /// after a page change and before reading the focus or pressing Enter.
        /// </summary>
        public void Settle() { for (int i = 0; i < 30; i++) Host.Step(); }
    }

    /// <summary>
    /// The callback runs once the engine exists but before the scene is registered and loaded, so
    /// preferences and static flags set in it are already there when the menu starts.
    /// </summary>
    private static Run Start(Action<GameEngine>? before = null)
    {
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        before?.Invoke(engine);
        FrontEndScene.Register(engine);
        // The gameplay scene's build waits for the test, so a load stays pending while the test looks at it.
        var release = new ManualResetEventSlim();
        engine.Scenes.Register(1, "gameplay", s =>
        {
            // The wait gives up after 10 seconds, so a test that fails before setting the event
            // does not block the build forever.
            release.Wait(10000);
            s.Create("level");
        });
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Step();
        return new Run(engine, host, engine.ActiveScene.FindFirst<MainMenu>()!, release);
    }

    [Fact]
    public void Keyboard_alone_goes_from_the_home_page_through_the_garage_to_a_level()
    {
        var run = Start(e =>
        {
            LevelManager.isToLevelPage = false;
            e.Audio.ListenerPaused = true;   // as a level's pause menu leaves it
        });
        using var _ = run.Engine;
        // Loading the front end has to undo the pause set above, or the menu would stay silent
        // after a player leaves a paused level.
        Assert.False(run.Engine.Audio.ListenerPaused);
        Assert.Equal(MenuMode.MainMenu, run.Menu.HomeMode);
        run.Settle();
        // A first Enter presses the home page's highlighted default, PLAY.
        run.Tap(Key.Return);
        Assert.Equal(MenuMode.CarSelection, run.Menu.HomeMode);
        run.Settle();
        Assert.Equal("Select", run.Focus());
        run.Tap(Key.Return);
        // The page's first refresh takes the stored mode (Arrival on a fresh save) while the chooser shows.
        Assert.True(run.Menu.LevelPageObj!.ActiveSelf);
        Assert.True(run.Menu.BasemodeObj!.ActiveSelf);
        run.Settle();
        Assert.Equal("Arrival", run.Focus());
        run.Tap(Key.Right);
        Assert.Equal("CheckPoint", run.Focus());
        run.Tap(Key.Left);
        run.Tap(Key.Return);
        Assert.Equal(MenuMode.Arrivial, run.Menu.HomeMode);
        run.Settle();
        Assert.Equal("Level 1", run.Focus());
        // Level 2 is locked: pressing it changes nothing.
        run.Tap(Key.Right);
        Assert.Equal("Level 2", run.Focus());
        run.Tap(Key.Return);
        // No pending load means that the locked level did not start; the same key on Level 1 below
        // does start one.
        Assert.Null(run.Engine.Scenes.PendingLoad);
        run.Tap(Key.Left);
        Assert.Equal("Level 1", run.Focus());
        run.Tap(Key.Return);
        Assert.Equal(0, run.Engine.Preferences.GetInt(PrefKeys.ArrivalLevelID));
        Assert.Equal(1, run.Engine.Preferences.GetInt(PrefKeys.Mode));
        // The build is still waiting on the event, so the load is certain to be pending here and
        // Escape can be tried during it.
        Assert.True(run.Engine.Scenes.PendingLoad is { IsBackground: true });
        // Nothing goes back while the level loads.
        run.Tap(Key.Escape);
        Assert.Equal(MenuMode.Arrivial, run.Menu.HomeMode);
        var load = run.Engine.Scenes.PendingLoad;
        run.GameplayMayFinish.Set();
        // Setting the event only lets the build finish. The new scene becomes active in a host
        // step after that, hence the wait first and the step second.
        Assert.True(Until.Built(load), "the level was never built");
        run.Host.Step();
        Assert.Equal(1, run.Engine.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Escape_walks_back_to_the_exit_confirmation_and_quits_from_it()
    {
        var run = Start(_ => LevelManager.isToLevelPage = false);
        using var _ = run.Engine;
        // The menu's own methods are called to get two pages deep without repeating the keyboard
        // path. Escape then has to undo them one at a time: level page, car selection, home, exit
        // confirmation.
        run.Menu.HometoSelMenu();
        run.Menu.SeltoLevelMenu();
        run.Settle();
        run.Tap(Key.Escape);
        Assert.Equal(MenuMode.CarSelection, run.Menu.HomeMode);
        run.Tap(Key.Escape);
        Assert.Equal(MenuMode.MainMenu, run.Menu.HomeMode);
        run.Tap(Key.Escape);
        Assert.True(run.Menu.ExitMenuObj!.ActiveSelf);
        run.Settle();
        // Escape alone shows no focus; the first arrow puts it on the confirmation's default.
        run.Tap(Key.Down);
        Assert.Equal("Stay", run.Focus());
        run.Tap(Key.Right);
        Assert.Equal("Quit", run.Focus());
        // Checked just before Enter, so that the quit request can only come from pressing the
        // button and not from moving the focus onto it.
        Assert.False(run.Engine.QuitRequested);
        run.Tap(Key.Return);
        Assert.True(run.Engine.QuitRequested);
    }

    [Fact]
    public void Leaving_a_level_for_the_level_page_opens_that_modes_list_with_its_new_stars_and_time()
    {
        var run = Start(e =>
        {
            LevelManager.isToLevelPage = true;
            var p = e.Preferences;
            p.SetInt(PrefKeys.FirstRun, 3);
            p.SetInt(PrefKeys.Mode, 1);
            p.SetInt(PrefKeys.ArrivalLevelNum, 2);
            p.SetInt(PrefKeys.LevelStarAR(0), 2);
            p.SetFloat(PrefKeys.ArrivalMinutes(0), 0f);
            p.SetFloat(PrefKeys.ArrivalSeconds(0), 31.6f);
        });
        using var _ = run.Engine;
        run.Settle();
        // The flag is used up by the menu's start; if it stayed set, the next visit would open the
        // level page too.
        Assert.False(LevelManager.isToLevelPage);
        Assert.Equal(MenuMode.Arrivial, run.Menu.HomeMode);
        var levels = run.Menu.levelselObj!;
        Assert.True(levels.ArrivalLevel!.ActiveInHierarchy);
        Assert.False(run.Menu.MainMenuObj!.ActiveSelf);
        var first = levels.ArrivalLevels[0]!;
        // Children are addressed by position, so reordering them breaks these checks. Two stored
        // stars switch on children 3 and 4 and leave 5 off.
        Assert.True(first.Children[3].ActiveSelf);
        Assert.True(first.Children[4].ActiveSelf);
        Assert.False(first.Children[5].ActiveSelf);
        // The stored 31.6 seconds show as 31, so the time is cut down to whole seconds, not
        // rounded.
        Assert.Equal("00:31", levels.ArrivalbestTime[0]!.Text);
        // With a stored level number of 2, child 2 is off on the second entry and on for the
        // third, so progress opens the first two levels and no more.
        Assert.False(levels.ArrivalLevels[1]!.Children[2].ActiveSelf);
        Assert.True(levels.ArrivalLevels[2]!.Children[2].ActiveSelf);
    }

    /// <summary>
    /// Mode 3 must show the card; mode 1 is the counter-case, where the same return shows the page
    /// without it.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void Coming_back_from_a_parking_level_offers_another_round_instead_of_an_empty_page(int mode, bool card)
    {
        var run = Start(e =>
        {
            LevelManager.isToLevelPage = true;
            e.Preferences.SetInt(PrefKeys.FirstRun, 3);
            e.Preferences.SetInt(PrefKeys.Mode, mode);
        });
        using var _ = run.Engine;
        run.Settle();
        Assert.Equal(card, run.Menu.LevelPageObj!.FindChild("Random Level Card")!.ActiveSelf);
        // Offering another round must not start one: nothing may load until the player chooses.
        Assert.Null(run.Engine.Scenes.PendingLoad);
        if (!card) return;
        // Its second button goes back to the mode chooser.
        run.Menu.LevelBackMenu();
        run.Host.Step();
        Assert.True(run.Menu.BasemodeObj!.ActiveSelf);
        Assert.False(run.Menu.LevelPageObj!.FindChild("Random Level Card")!.ActiveSelf);
    }
}
