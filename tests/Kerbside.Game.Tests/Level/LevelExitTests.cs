/*
 * Covers the ways out of a level and what the results panel shows and pays before that. Next level
 * and retry load in the background behind the loading screen, while home and the level page reach
 * scene 0 within the next frame. What must outlast the scene goes into the preferences or the
 * static isToLevelPage, so the tests look there after leaving. The win itself comes from
 * Finish.ShowMenu, which has to run before a reward can be doubled.
 */
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport;
using Kerbside.TestSupport.Level;

namespace Kerbside.Game.Tests.Level;

public class LevelExitTests
{
    // mode, stored level index, expected index after "next level"
    [Theory]
    [InlineData(1, PrefKeys.ArrivalLevelID, 5, 6)]
    [InlineData(1, PrefKeys.ArrivalLevelID, 8, 9)]
    [InlineData(1, PrefKeys.ArrivalLevelID, 9, 9)]   // the last level is played again
    [InlineData(2, PrefKeys.CkPointLevelID, 0, 1)]
    [InlineData(2, PrefKeys.CkPointLevelID, 9, 9)]
    public void Next_level_advances_the_mode_and_reloads_behind_the_loading_screen(int mode, string key, int level, int expected)
    {
        using var f = LevelFixture.Create(mode, 0f, 20f, p => p.SetInt(key, level));
        f.Finish.ShowMenu();
        // f.Level gives the current controller, which is a new one after the swap, so the old one
        // is kept here for comparison.
        var before = f.Level;
        f.Level.NextLev();

        Assert.Equal(expected, f.Prefs.GetInt(key));
        Assert.False(before.levcomptObj!.ActiveSelf);
        Assert.True(before.loadingObj!.ActiveSelf);
        Assert.NotNull(f.Engine.Scenes.PendingLoad);
        Assert.True(f.Engine.Scenes.PendingLoad!.IsBackground);

        // The level is built on a worker thread: once it is ready, the next frame swaps it in.
        Assert.True(Until.Built(f.Engine.Scenes.PendingLoad), "the next level was never built");
        f.Host.Step();
        Assert.NotSame(before, f.Level);
        Assert.Equal(LevelFixture.GameplayScene, f.Engine.Scenes.ActiveBuildIndex);
        // The win above left a bonus of 300 for three stars, so a 0 here shows that it does not
        // leak into the next level.
        Assert.Equal(0, f.Level.Bonusvalue);
        Assert.Equal(0, f.Level.resumercounter);
    }

    [Fact]
    public void Next_parking_level_is_drawn_at_random()
    {
        using var f = LevelFixture.Create(mode: 3, prefs: p => p.SetInt(PrefKeys.ParkingLevelID, 4));
        var seen = new HashSet<int>();
        // No frame is stepped, so the same controller draws each time. With forty draws it is
        // practically impossible for chance alone to give one level throughout.
        for (int i = 0; i < 40; i++)
        {
            f.Level.NextLev();
            seen.Add(f.Prefs.GetInt(PrefKeys.ParkingLevelID));
        }
        Assert.All(seen, n => Assert.InRange(n, 0, 9));
        Assert.True(seen.Count > 1);
    }

    [Theory]
    [InlineData(1, PrefKeys.ArrivalLevelID)]
    [InlineData(2, PrefKeys.CkPointLevelID)]
    public void Retry_replays_the_level_and_draws_a_new_parking_level(int mode, string key)
    {
        using var f = LevelFixture.Create(mode, prefs: p =>
        {
            p.SetInt(key, 6);
            // 77 lies outside 0 to 9, so a value in that range afterwards proves a new draw.
            p.SetInt(PrefKeys.ParkingLevelID, 77);
        });
        // The clock and the sound are put in the state a pause leaves; retry must undo both, or
        // the next level would begin frozen and silent.
        f.Engine.Clock.TimeScale = 0f;
        f.Engine.Audio.ListenerPaused = true;
        f.Level.RetryLev();
        Assert.False(f.Engine.Audio.ListenerPaused);

        Assert.Equal(6, f.Prefs.GetInt(key));
        Assert.InRange(f.Prefs.GetInt(PrefKeys.ParkingLevelID), 0, 9);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.True(f.Loading.ActiveSelf);
        Assert.True(f.Engine.Scenes.PendingLoad!.IsBackground);
    }

    // Which panels are up when the player leaves, and how often the statistics are added.
    [Theory]
    [InlineData(false, false, 0)]   // e.g. from the pause menu
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void Leaving_adds_the_statistics_from_the_results_or_failed_panel(bool results, bool failed, int times)
    {
        using var f = LevelFixture.Create(mode: 1, prefs: p => p.SetFloat(PrefKeys.TimeSpend, 100f));
        // Some game time has to pass, or the time spent would be 0 and the rows could not be told
        // apart.
        f.Run(3f);
        f.Results.SetActive(results);
        f.Failed.SetActive(failed);
        float spent = f.Engine.Clock.Time - f.Level.startTime;
        f.Engine.Clock.TimeScale = 0f;
        f.Level.BacktoHome();

        // Each panel that is up adds the time once, so with both up 100 grows by twice the time
        // spent, to about 106 after a run of 3 s.
        Assert.Equal(100f + times * spent, f.Prefs.GetFloat(PrefKeys.TimeSpend), 3);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.False(LevelManager.isToLevelPage);
        f.Host.Step();
        Assert.Equal(0, f.Engine.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void To_level_page_tells_the_front_end_where_to_open()
    {
        using var f = LevelFixture.Create(mode: 2);
        f.Level.ToLevelPage();
        Assert.True(LevelManager.isToLevelPage);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.pauseback));
        // Neither the results nor the failed panel is up here, so no time is added and the key is
        // never created.
        Assert.False(f.Prefs.HasKey(PrefKeys.TimeSpend));
        f.Host.Step();
        Assert.Equal(0, f.Engine.Scenes.ActiveBuildIndex);
        // The flag is static and outlives this engine, so it is put back by hand.
        LevelManager.isToLevelPage = false;
    }

    [Fact]
    public void Doubled_reward_pays_the_second_half_once()
    {
        using var f = LevelFixture.Create(mode: 1, minutes: 0f, seconds: 12f);
        f.Finish.ShowMenu();
        int afterWin = f.Prefs.GetInt(PrefKeys.Tcoins);
        Assert.Equal(1700 + 300, afterWin);

        f.Level.DoubleRewardShow();
        Assert.Equal(2 * afterWin, f.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.False(f.Claim.ActiveSelf);
        // The first two texts are the times and are skipped. The total doubles reward and bonus
        // together: 2 * (1700 + 300) = 4000.
        Assert.Equal(["$ 1700 X 2", "$ 300 X 2", "$ 4000"], f.Texts[2..]);
        // A second call must not pay again, so the balance stays at twice the win.
        f.Level.DoubleRewardShow();
        Assert.Equal(2 * afterWin, f.Prefs.GetInt(PrefKeys.Tcoins));
    }

    [Fact]
    public void Free_mode_has_no_doubled_reward()
    {
        using var f = LevelFixture.Create(mode: 4, minutes: 0f, seconds: 20f);
        f.Finish.ShowMenu();
        Assert.Equal(["00:20", "00:45", "", "", ""], f.Texts);   // the free mode fills the times only
        f.Level.DoubleRewardShow();
        // The claim object is hidden even though nothing was paid.
        Assert.False(f.Claim.ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Tcoins));
    }

    // stars → which of the three stars and which banner show
    [Theory]
    [InlineData(0f, 0f, false, false, false, false, false)]
    [InlineData(0f, 3f, true, false, false, true, false)]
    [InlineData(0f, 7f, true, true, false, true, false)]
    [InlineData(0f, 12f, true, true, true, false, true)]
    public void Results_panel_shows_the_stars_and_banner(float min, float sec, bool s1, bool s2, bool s3, bool banner1, bool banner2)
    {
        using var f = LevelFixture.Create(mode: 1, minutes: min, seconds: sec);
        f.Finish.ShowMenu();
        var lm = f.Level;
        // Stars light up from the first one on. One or two stars show banner 1, three show banner
        // 2, and none shows neither.
        Assert.Equal([s1, s2, s3], lm.AllStars.Select(s => s!.ActiveSelf).ToArray());
        Assert.Equal(banner1, lm.Jobsdone[1]!.ActiveSelf);
        Assert.Equal(banner2, lm.Jobsdone[2]!.ActiveSelf);
        Assert.True(lm.Jobsdone[0]!.ActiveSelf);   // left as the scene has it
    }
}
