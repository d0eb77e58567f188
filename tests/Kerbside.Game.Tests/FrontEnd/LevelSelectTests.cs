/*
 * Checks the level page: which buttons open, how best times read, when a level loads and how a
 * mode is chosen. A test writes unlocked counts, stars and times to the save, starts a rig and
 * usually shows the page so that its refresh runs. ModeSelection or a direct change of HomeMode
 * then decides which list LoadLevel works on. Results are read from the button children, the
 * stored level index and the engine's PendingLoad, so no gameplay scene has to be entered.
 */
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.FrontEnd;

public class LevelSelectTests
{
    /// <summary>
    /// Reads a button's six children as switches in the order number, time, lock, then three stars.
    /// An open level with two stars gives true, true, false, true, true, false.
    /// </summary>
    private static bool[] Look(SceneObject button)
    {
        var look = new bool[6];
        for (int c = 0; c < 6; c++) look[c] = button.Children[c].ActiveSelf;
        return look;
    }

    [Fact]
    public void Refresh_opens_the_unlocked_buttons_with_their_stars_and_leaves_the_rest_locked()
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            // Four unlocked levels open buttons 0 to 3. Button 3 has no stored stars, so it must
            // show as open with none.
            p.SetInt(PrefKeys.ArrivalLevelNum, 4);
            p.SetInt(PrefKeys.LevelStarAR(0), 3);
            p.SetInt(PrefKeys.LevelStarAR(1), 2);
            p.SetInt(PrefKeys.LevelStarAR(2), 1);
            p.SetInt(PrefKeys.LevelStarAR(5), 3);   // a locked level's stars are not shown
            p.SetInt(PrefKeys.CkPointLevelNum, 1);
            p.SetInt(PrefKeys.ParkingLevelNum, 2);
            p.SetInt(PrefKeys.LevelStarPK(1), 2);
        });
        rig.OpenLevelPage();
        var l = rig.Levels;
        // The page keeps the unlocked counts in the order Arrival, Checkpoint, Parking.
        Assert.Equal((4, 1, 2), (l.temp1, l.temp2, l.temp3));
        Assert.Equal([true, true, false, true, true, true], Look(l.ArrivalLevels[0]!));
        Assert.Equal([true, true, false, true, true, false], Look(l.ArrivalLevels[1]!));
        Assert.Equal([true, true, false, true, false, false], Look(l.ArrivalLevels[2]!));
        Assert.Equal([true, true, false, false, false, false], Look(l.ArrivalLevels[3]!));
        Assert.Equal([false, false, true, false, false, false], Look(l.ArrivalLevels[4]!));
        Assert.Equal([false, false, true, false, false, false], Look(l.ArrivalLevels[5]!));
        Assert.Equal([false, false, true, false, false, false], Look(l.CkPointLevels[1]!));
        Assert.Equal([true, true, false, true, true, false], Look(l.ParkingLevels[1]!));
        // The refresh logs this line, so a single match shows that opening the page ran it once.
        Assert.Single(rig.LogLines, line => line == "show Callaa");
        // Arrival and Checkpoint buttons take the open picture; parking buttons keep theirs.
        Assert.Same(l.levImg[1], l.ArrivalLevels[0]!.GetComponent<UIImage>()!.Sprite);
        Assert.Same(l.levImg[1], l.CkPointLevels[0]!.GetComponent<UIImage>()!.Sprite);
        Assert.Null(l.ParkingLevels[0]!.GetComponent<UIImage>()!.Sprite);
        Assert.Null(l.ArrivalLevels[4]!.GetComponent<UIImage>()!.Sprite);
    }

    [Fact]
    public void An_unlocked_count_past_the_last_button_opens_every_button_and_goes_on_to_the_times()
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            // Eleven is one more than the ten buttons. The count is kept as stored, yet the
            // refresh must stop at button 9; running past it would keep the times, which come
            // afterwards, from being written.
            p.SetInt(PrefKeys.ArrivalLevelNum, 11);
            p.SetInt(PrefKeys.CkPointLevelNum, 11);
            p.SetFloat(PrefKeys.ArrivalMinutes(9), 1f);
            // Without stored minutes this reads as 00, and 5.5 seconds are cut to 05.
            p.SetFloat(PrefKeys.CkPointSeconds(9), 5.5f);
        });
        rig.OpenLevelPage();
        var l = rig.Levels;
        Assert.Equal(11, l.temp1);
        Assert.Equal(11, l.temp2);
        foreach (var b in l.ArrivalLevels) Assert.True(b!.Children[0].ActiveSelf);
        Assert.Equal("01:00", l.ArrivalbestTime[9]!.Text);
        Assert.Equal("00:05", l.CkPointTime[9]!.Text);
        // Eleven open levels on a list of ten: the eleventh is refused like any locked one would be.
        rig.Levels.ModeSelection("Arrival");
        rig.Levels.LoadLevel(10);
        Assert.Null(rig.Engine.Scenes.PendingLoad);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 59.99 stays at 59, so a time never reads as 60 seconds. Both
    /// parts are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "00:00")]
    [InlineData(1f, 7.9f, "01:07")]
    [InlineData(12f, 45.2f, "12:45")]
    [InlineData(9f, 59.99f, "09:59")]
    [InlineData(10f, 0f, "10:00")]
    [InlineData(5f, 10f, "05:10")]
    public void Best_times_read_as_minutes_and_whole_seconds(float minutes, float seconds, string text) =>
        Assert.Equal(text, LevelSelect.BestTimeText(minutes, seconds));

    /// <summary>
    /// Ids count from 0, so a level is open when its id is below the unlocked count. From id 6 on,
    /// vehicle 0 brings up the prompt instead of a load, but the index is stored already; a refused
    /// level stores nothing.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, bool, int> Gate => new()
    {
        // mode, id, unlocked count, CarID → loads, prompt shown, level index stored (-1: not written)
        { "Arrival", 0, 1, 0, true, false, 0 },
        { "Arrival", 1, 1, 0, false, false, -1 },
        { "Arrival", 6, 7, 0, false, true, 6 },
        { "Arrival", 6, 7, 1, true, false, 6 },
        { "Arrival", 5, 7, 0, true, false, 5 },
        { "CheckPoint", 6, 10, 0, false, true, 6 },
        { "CheckPoint", 9, 10, 3, true, false, 9 },
        { "CheckPoint", 10, 10, 3, false, false, -1 },
    };

    [Theory]
    [MemberData(nameof(Gate))]
    public void Level_buttons_load_open_levels_and_ask_first_from_the_seventh_with_the_starting_vehicle(
        string mode, int id, int unlocked, int car, bool loads, bool prompt, int stored)
    {
        // Each mode keeps its level index under its own key, so the key has to match the mode
        // under test.
        string levelKey = mode == "Arrival" ? PrefKeys.ArrivalLevelID : PrefKeys.CkPointLevelID;
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            p.SetInt(PrefKeys.ArrivalLevelNum, unlocked);
            p.SetInt(PrefKeys.CkPointLevelNum, unlocked);
            p.SetInt(PrefKeys.CarID, car);
            // 0 is a valid level index, so -1 is what shows that nothing was written.
            p.SetInt(levelKey, -1);
        });
        rig.OpenLevelPage();
        // LoadLevel takes only an id; the mode has to be chosen first so that it knows which list
        // and count apply.
        rig.Levels.ModeSelection(mode);
        rig.Levels.LoadLevel(id);
        // The pattern is false for a null PendingLoad, so one comparison serves both the rows that
        // load and those that do not.
        Assert.Equal(loads, rig.Engine.Scenes.PendingLoad is { IsBackground: true });
        Assert.Equal(loads, rig.Levels.LoadingMenuObj!.ActiveSelf);
        Assert.Equal(prompt, rig.Levels.promptObj!.ActiveSelf);
        Assert.Equal(stored, rig.Prefs.GetInt(levelKey));
        // Rows that showed the prompt go on to confirm it: the load held back so far must start on
        // ContinueMenu.
        if (!prompt) return;
        rig.Levels.ContinueMenu();
        Assert.True(rig.Engine.Scenes.PendingLoad is { IsBackground: true });
    }

    [Fact]
    public void Parking_levels_load_without_a_vehicle_check_and_the_free_mode_ignores_the_id()
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, 3);
            p.SetInt(PrefKeys.ParkingLevelNum, 7);
        });
        rig.OpenLevelPage();
        // Set directly because ModeSelection("Parking") would itself start a random level and
        // leave a load pending.
        rig.Menu.HomeMode = MenuMode.Parking;
        // With 7 unlocked, id 7 is the first locked level and id 6 the last open one. Id 6 would
        // raise the prompt in Arrival with vehicle 0, but loads at once here.
        rig.Levels.LoadLevel(7);
        Assert.Null(rig.Engine.Scenes.PendingLoad);
        rig.Levels.LoadLevel(6);
        Assert.Equal(6, rig.Prefs.GetInt(PrefKeys.ParkingLevelID));
        Assert.NotNull(rig.Engine.Scenes.PendingLoad);

        // A second rig is needed because the first already has a load pending, which would hide
        // whether the idle modes start one.
        var other = FrontEndRig.Start(p => p.SetInt(PrefKeys.FirstRun, 3));
        other.OpenLevelPage();
        foreach (var idle in (ReadOnlySpan<MenuMode>)[MenuMode.MainMenu, MenuMode.CarSelection, MenuMode.LevelSelection])
        {
            other.Menu.HomeMode = idle;
            other.Levels.LoadLevel(0);
            Assert.Null(other.Engine.Scenes.PendingLoad);
        }
        other.Menu.HomeMode = MenuMode.FreeMode;
        // 99 is far beyond the ten buttons and still loads, since free mode does not check the id.
        other.Levels.LoadLevel(99);
        Assert.NotNull(other.Engine.Scenes.PendingLoad);
    }

    /// <summary>
    /// The stored mode runs from 1 to 4 and the matching MenuMode is two higher, so Parking is
    /// stored as 3 and becomes 5.
    /// </summary>
    [Theory]
    [InlineData("Arrival", 1, 3, false)]
    [InlineData("CheckPoint", 2, 4, false)]
    [InlineData("Parking", 3, 5, true)]
    [InlineData("FreeMode", 4, 6, true)]
    public void Choosing_a_mode_stores_it_and_parking_or_free_drive_start_a_random_parking_level(string name, int stored, int homeMode, bool starts)
    {
        var rig = FrontEndRig.Start(p => p.SetInt(PrefKeys.ParkingLevelID, -1));
        rig.OpenLevelPage();
        rig.Levels.ModeSelection(name);
        Assert.Equal(stored, rig.Prefs.GetInt(PrefKeys.Mode));
        Assert.Equal((MenuMode)homeMode, rig.Menu.HomeMode);
        Assert.False(rig.Levels.BasemodeObj!.ActiveSelf);
        Assert.Equal(name == "Arrival", rig.Levels.ArrivalLevel!.ActiveSelf);
        Assert.Equal(name == "CheckPoint", rig.Levels.CheckPointLevel!.ActiveSelf);
        Assert.False(rig.Levels.ParkingLevel!.ActiveSelf);
        Assert.Equal(starts, rig.Engine.Scenes.PendingLoad != null);
        // The random index has to fall on one of the ten parking buttons; for the other two modes
        // the -1 written above must survive.
        if (starts) Assert.InRange(rig.Prefs.GetInt(PrefKeys.ParkingLevelID), 0, 9);
        else Assert.Equal(-1, rig.Prefs.GetInt(PrefKeys.ParkingLevelID));
    }

    [Fact]
    public void An_unknown_mode_name_changes_nothing()
    {
        var rig = FrontEndRig.Start(p => p.SetInt(PrefKeys.Mode, 2));
        rig.OpenLevelPage();
        var before = rig.Menu.HomeMode;
        // Names are matched with their case, so "arrival" is not "Arrival" and the chooser stays
        // open.
        rig.Levels.ModeSelection("arrival");
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Mode));
        Assert.Equal(before, rig.Menu.HomeMode);
        Assert.True(rig.Levels.BasemodeObj!.ActiveSelf);
    }

    /// <summary>
    /// AutoModeSelection differs from ModeSelection in that a stored 3 or 4 starts no level. With
    /// nothing stored it ends up on Arrival, and a value outside 1 to 4 leaves the chooser showing.
    /// </summary>
    [Theory]
    [InlineData(null, 3, true, false)]
    [InlineData(3, 5, false, false)]
    [InlineData(4, 6, false, false)]
    [InlineData(7, 0, false, true)]
    public void Opening_on_the_stored_mode_shows_its_list_and_starts_nothing(int? stored, int homeMode, bool arrivalShown, bool chooserShown)
    {
        var rig = FrontEndRig.Start(p =>
        {
            if (stored is int s) p.SetInt(PrefKeys.Mode, s);
        });
        // Switched on beforehand so that a panel left alone can be told from one that was hidden.
        rig.Levels.ParkingLevel!.SetActive(true);
        rig.Levels.AutoModeSelection();
        Assert.True(rig.Levels.Object.ActiveSelf);
        Assert.Equal((MenuMode)homeMode, rig.Menu.HomeMode);
        Assert.Equal(arrivalShown, rig.Levels.ArrivalLevel!.ActiveSelf);
        Assert.Equal(chooserShown, rig.Levels.BasemodeObj!.ActiveSelf);
        // The parking panel is left as it was for a stored 3 (and for a value outside 1 to 4); the others hide it.
        Assert.Equal(stored is 3 or 7, rig.Levels.ParkingLevel.ActiveSelf);
        // A missing mode ends up stored as 1, while the 7 is kept as it was and not corrected.
        Assert.Equal(stored is null or 3 or 4 ? (stored ?? 1) : 7, rig.Prefs.GetInt(PrefKeys.Mode));
        Assert.Null(rig.Engine.Scenes.PendingLoad);
    }
}
