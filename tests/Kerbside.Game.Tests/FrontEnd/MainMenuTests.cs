/*
 * Checks the main menu: first-run setup, sound and control switches, the back key, quitting,
 * vehicle purchases, page rewards and the return from a level. Start-up behaviour is set through
 * the save and two static LevelManager flags before the rig starts, because the menu reads them
 * then. Later behaviour is driven by calling the menu's methods or by tapping a key and stepping
 * frames. Results are read from the preferences, the page objects, the audio settings and the list
 * of opened pages.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.FrontEnd;

public class MainMenuTests
{
    /// <summary>
    /// Keys are spelled out and not taken from PrefKeys, so renaming a stored key, which would lose
    /// existing saves, makes a test fail. For the music and sound switches, 0 means on and 1 means
    /// off.
    /// </summary>
    private static readonly (string Key, int Value)[] FirstRun =
    [
        ("FirstRun", 3), ("ArrivalLevelNum", 1), ("CkPointLevelNum", 1), ("ParkingLevelNum", 1), ("controll", 2), ("Car0", 3),
        ("Tcoins", 200), ("GMusic", 0), ("VSound", 0), ("vibration", 0), ("Quality", 2),
    ];

    [Fact]
    public void First_start_sets_up_the_save_and_a_second_start_keeps_what_changed()
    {
        var rig = FrontEndRig.Start();
        foreach (var (key, value) in FirstRun) Assert.Equal(value, rig.Prefs.GetInt(key));
        Assert.Contains("First Enter1", rig.LogLines);
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.pauseback));
        Assert.Equal(MainMenu.PlayerName, rig.Menu.UserName);

        var prefs = rig.Prefs;
        // The second rig starts from a finished first run with three values changed. Running the
        // setup again would put them back to 200 coins, level 1 and control 2.
        var again = FrontEndRig.Start(p =>
        {
            foreach (var (key, value) in FirstRun) p.SetInt(key, value);
            p.SetInt(PrefKeys.Tcoins, 12345);
            p.SetInt(PrefKeys.ArrivalLevelNum, 4);
            p.SetInt(PrefKeys.controll, 1);
        });
        Assert.DoesNotContain(again.LogLines, l => l.StartsWith("First Enter"));
        Assert.Equal(12345, again.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.Equal(4, again.Prefs.GetInt(PrefKeys.ArrivalLevelNum));
        Assert.Equal(1, again.Prefs.GetInt(PrefKeys.controll));
        // The first rig's store still holds its own balance, which shows that the two rigs do not
        // share preferences.
        Assert.Equal(200, prefs.GetInt(PrefKeys.Tcoins));
    }

    [Fact]
    public void Stored_switches_decide_the_opening_sound_and_icons()
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            p.SetInt(PrefKeys.GMusic, 1);
            p.SetInt(PrefKeys.VSound, 1);
        });
        Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);
        // Music is silenced by setting the volume to 0, not by pausing the listener.
        Assert.False(rig.Engine.Audio.ListenerPaused);
        Assert.False(rig.Menu.MusicON!.ActiveSelf);
        Assert.True(rig.Menu.MusicOFF!.ActiveSelf);
        Assert.False(rig.Menu.vehicleON!.ActiveSelf);
        Assert.True(rig.Menu.vehicleOFF!.ActiveSelf);

        rig.Menu.gameSoundToON();
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.GMusic));
        Assert.Equal(1f, rig.Engine.Audio.ListenerVolume);
        rig.Menu.gameSoundToOFF();
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.GMusic));
        Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);
        rig.Menu.VibrationToOFF();
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.vibration));
        Assert.True(rig.Menu.VibrationOFF!.ActiveSelf);
    }

    /// <summary>
    /// From both the level list and the mode chooser, back leads to the garage: an open list does
    /// not return to the chooser it was picked from.
    /// </summary>
    public static TheoryData<string, string, int> BackChain => new()
    {
        // what is open, what the back key closes or opens, the HomeMode afterwards
        { "Info", "info closed", 0 },
        { "Cash Store", "cash store closed", 0 },
        { "Settings", "settings closed", 0 },
        { "Garage", "home", 0 },
        { "Level list", "garage", 1 },
        { "Level chooser", "garage", 1 },
        { "Home", "exit open", 0 },
        { "Exit", "exit closed", 0 },
    };

    [Theory]
    [MemberData(nameof(BackChain))]
    public void Back_key_closes_the_topmost_thing_open(string open, string expect, int homeMode)
    {
        var rig = FrontEndRig.Start();
        var m = rig.Menu;
        // "Home" needs no case because the home page is open after Start. A new row needs a case
        // here unless it begins from that state.
        switch (open)
        {
            case "Info": m.InfoMenu(); break;
            case "Cash Store": m.CashStoreShow(); break;
            case "Settings": m.SettingMenu(); break;
            case "Garage": m.HometoSelMenu(); break;
            case "Level list":
                // The pages are opened in the order a player would, so that HomeMode and the
                // visible objects agree before the key is pressed.
                m.HometoSelMenu();
                m.SeltoLevelMenu();
                rig.Levels.ModeSelection("Arrival");
                break;
            case "Level chooser":
                m.HometoSelMenu();
                m.SeltoLevelMenu();
                break;
            case "Exit": m.ExitMenu(); break;
        }
        // Lets the opened page go through a frame before the key arrives.
        rig.Host.Step();
        rig.Engine.Input.TapKey(Key.Escape);
        rig.Host.Step();
        // A second frame after one tap: if the tap still counted, back would act twice, for
        // example closing Exit and then opening it again from Home.
        rig.Host.Step();
        switch (expect)
        {
            case "info closed": Assert.False(m.InfomenuObj!.ActiveSelf); break;
            case "cash store closed": Assert.False(m.CashStoreObj!.ActiveSelf); break;
            case "settings closed": Assert.False(m.SettingMenuObj!.ActiveSelf); break;
            case "home": Assert.True(m.MainMenuObj!.ActiveSelf); Assert.False(m.SelectionMenuObj!.ActiveSelf); break;
            case "garage": Assert.True(m.SelectionMenuObj!.ActiveSelf); Assert.False(m.LevelPageObj!.ActiveSelf); break;
            case "exit open": Assert.True(m.ExitMenuObj!.ActiveSelf); Assert.False(m.MainMenuObj!.ActiveSelf); break;
            case "exit closed": Assert.False(m.ExitMenuObj!.ActiveSelf); Assert.True(m.MainMenuObj!.ActiveSelf); break;
        }
        Assert.Equal((MenuMode)homeMode, m.HomeMode);
        // Back on the home page asks for confirmation and back on the confirmation withdraws it,
        // so the key alone does not quit.
        Assert.False(rig.Engine.QuitRequested);
    }

    [Fact]
    public void The_pads_B_button_is_the_back_key_too()
    {
        var rig = FrontEndRig.Start();
        rig.Menu.HometoSelMenu();
        rig.Engine.Input.TapKey(Key.GamepadB);
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal(MenuMode.MainMenu, rig.Menu.HomeMode);
        Assert.True(rig.Menu.MainMenuObj!.ActiveSelf);
    }

    [Fact]
    public void Quitting_ends_the_application_only_from_the_exit_confirmation()
    {
        var rig = FrontEndRig.Start();
        // The first round cancels and must leave the application running; the second confirms
        // through quietgame.
        rig.Menu.ExitMenu();
        rig.Menu.cancelMenu();
        Assert.False(rig.Menu.ExitMenuObj!.ActiveSelf);
        Assert.True(rig.Menu.MainMenuObj!.ActiveSelf);
        Assert.False(rig.Engine.QuitRequested);
        rig.Menu.ExitMenu();
        rig.Menu.quietgame();
        Assert.True(rig.Engine.QuitRequested);
    }

    /// <summary>
    /// Index 1 costs 40,000 and index 2 costs 80,000. A record of 0 means not bought and 1 means
    /// bought, so 1 selects without charging. A record of 2 fits neither case and nothing happens,
    /// not even the cash store; index 3 is ignored as well.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, bool> VehicleChoices => new()
    {
        // index, coins, bus record, truck record → coins after, CarID after (-1: unchanged), cash store opened
        { 0, 500, 0, 0, 500, 0, false },
        { 1, 39999, 0, 0, 39999, -1, true },
        { 1, 40000, 0, 0, 0, 1, false },
        { 1, 90000, 1, 0, 90000, 1, false },
        { 1, 90000, 2, 0, 90000, -1, false },
        { 2, 80000, 0, 1, 80000, 2, false },
        { 2, 80000, 0, 0, 0, 2, false },
        { 2, 79999, 0, 0, 79999, -1, true },
        { 3, 90000, 0, 0, 90000, -1, false },
    };

    [Theory]
    [MemberData(nameof(VehicleChoices))]
    public void VehicleSel_buys_once_with_coins_and_opens_the_cash_store_when_short(int index, int coins, int bus, int truck, int coinsAfter, int carAfter, bool store)
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            p.SetInt(PrefKeys.Tcoins, coins);
            p.SetInt(PrefKeys.BusBuy, bus);
            p.SetInt(PrefKeys.TruckBuy, truck);
            // 5 is not among the vehicles chosen in these rows, so an unchanged CarID can be told
            // from a new choice.
            p.SetInt(PrefKeys.CarID, 5);
        });
        rig.Menu.VehicleSel(index);
        Assert.Equal(coinsAfter, rig.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.Equal(carAfter < 0 ? 5 : carAfter, rig.Prefs.GetInt(PrefKeys.CarID));
        Assert.Equal(store, rig.Menu.CashStoreObj!.ActiveSelf);
        if (index == 1 && bus == 0 && coins >= 40000) Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.BusBuy));
        // The garage's ownership is a record of its own.
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Car(1)));
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Car(2)));
    }

    [Fact]
    public void A_page_reward_on_a_full_purse_stops_at_the_largest_balance()
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            // Ten below the limit, so the reward does not fit. A plain int addition would wrap
            // round to a negative balance; the sum has to stop at int.MaxValue.
            p.SetInt(PrefKeys.Tcoins, int.MaxValue - 10);
        });
        rig.Menu.showYoutubePage();
        Assert.Equal(int.MaxValue, rig.Prefs.GetInt(PrefKeys.Tcoins));
    }

    [Fact]
    public void Page_rewards_are_paid_once_each_before_the_page_opens()
    {
        var rig = FrontEndRig.Start();
        // The rig's engine uses the logging opener, which records requested pages in order. The
        // cast fails the test if another opener is in place.
        var opened = (Kerbside.Engine.Services.LoggedWebPageOpener)rig.Engine.WebPages;
        // The three rewarded actions are pressed twice each and the three unrewarded ones once,
        // nine presses in all.
        Action[] twice = [rig.Menu.showYoutubePage, rig.Menu.showYoutubePage, rig.Menu.showFacebookPage, rig.Menu.showFacebookPage,
            rig.Menu.InastallMyApp, rig.Menu.InastallMyApp, rig.Menu.showPrivacyMenu, rig.Menu.MoreApp, rig.Menu.GameAds1];
        foreach (var press in twice) press();
        // The first run gives 200 and the three rewards add 7,000, so the purse holds 7,200;
        // paying the repeated presses as well would give 14,200.
        Assert.Equal(200 + 1000 + 1000 + 5000, rig.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.youtubeEarn));
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.FacebookEarn));
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.InstallEarn));
        // Repeated presses still open their page although they no longer pay. GameAds1 leads to
        // the same page as InastallMyApp but adds no coins.
        Assert.Equal(
            [OutsidePages.VideoChannel, OutsidePages.VideoChannel, OutsidePages.SocialPage, OutsidePages.SocialPage, OutsidePages.OtherGamePage,
             OutsidePages.OtherGamePage, OutsidePages.PrivacyPolicy, OutsidePages.DeveloperPage, OutsidePages.OtherGamePage],
            opened.Opened);
    }

    /// <summary>
    /// 1 becomes 2 and shows the arrows, 2 becomes 1 and shows the wheel. The stored 0 is neither,
    /// so the value and both icons stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 2, false, true)]
    [InlineData(2, 1, true, false)]
    public void Control_switch_alternates_wheel_and_arrows_and_ignores_other_values(int stored, int after, bool wheel, bool arrows)
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            p.SetInt(PrefKeys.controll, stored);
        });
        // Both icons are switched off first, so one that is on afterwards was switched on by
        // ControllMenu.
        rig.Menu.wheelSteer!.SetActive(false);
        rig.Menu.ArrowSteer!.SetActive(false);
        rig.Menu.ControllMenu();
        Assert.Equal(after, rig.Prefs.GetInt(PrefKeys.controll));
        Assert.Equal(wheel, rig.Menu.wheelSteer.ActiveSelf);
        Assert.Equal(arrows, rig.Menu.ArrowSteer.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Coming_back_from_a_level_opens_the_level_page_or_the_home_page(bool toLevelPage, int mode)
    {
        // Set here because the rig resets isToLevelPage from its argument but leaves this flag
        // alone. It has to be set before Start, when the menu reads and clears it.
        LevelManager.isFromPlayMenu = true;
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            p.SetInt(PrefKeys.Mode, 2);
            p.SetInt(PrefKeys.pauseback, 1);
        }, toLevelPage: toLevelPage);
        // Both flags are used up by the start, so the next visit to the menu does not repeat the
        // jump.
        Assert.False(LevelManager.isToLevelPage);
        Assert.False(LevelManager.isFromPlayMenu);
        Assert.Equal(!toLevelPage, rig.Menu.MainMenuObj!.ActiveSelf);
        Assert.Equal(toLevelPage, rig.Menu.LevelPageObj!.ActiveSelf);
        // The stored pauseback survives when the level page opens and is reset to 0 on the way to
        // the home page.
        Assert.Equal(toLevelPage ? 1 : 0, rig.Prefs.GetInt(PrefKeys.pauseback));
        if (toLevelPage)
        {
            // The stored mode 2 decides which list the level page opens on, so the player returns
            // to Checkpoint without passing the chooser.
            Assert.Equal(MenuMode.Checkpoint, rig.Menu.HomeMode);
            Assert.True(rig.Levels.CheckPointLevel!.ActiveSelf);
            Assert.False(rig.Levels.BasemodeObj!.ActiveSelf);
        }
        else Assert.Equal((MenuMode)mode, rig.Menu.HomeMode);
    }
}
