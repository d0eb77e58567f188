/*
 * Checks the garage page: stepping through six vehicles, buying one, choosing one and showing the
 * coin balance. The save is written to the preferences before FrontEndRig builds the scene,
 * because the garage takes its opening vehicle and balance from it. The tests then call the page's
 * methods directly and compare two results, the widgets on screen and the stored values. A stored
 * 3 under a vehicle's key means it is owned.
 */
using Kerbside.Game.FrontEnd;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.FrontEnd;

public class CarSelectTests
{
    /// <summary>
    /// With FirstRun at 3 the first-run setup is skipped, so the coins given here stay as written.
    /// Vehicle 0 need not be listed in owned, since starting the garage makes it owned.
    /// </summary>
    private static FrontEndRig Garage(int car = 0, int coins = 200, params int[] owned) => FrontEndRig.Start(p =>
    {
        p.SetInt(PrefKeys.FirstRun, 3);
        p.SetInt(PrefKeys.CarID, car);
        p.SetInt(PrefKeys.Tcoins, coins);
        foreach (int n in owned) p.SetInt(PrefKeys.Car(n), 3);
    });

    [Fact]
    public void A_fresh_garage_shows_the_starting_vehicle_owned_with_the_balance_everywhere()
    {
        var rig = Garage();
        var g = rig.Garage;
        Assert.Equal(0, g.ID);
        Assert.Equal("", g.CarValue!.Text);
        Assert.False(g.CoinObj1!.ActiveSelf);
        Assert.True(g.Select!.ActiveSelf);
        Assert.False(g.Buy!.ActiveSelf);
        Assert.Equal("Car A", g.playerName!.Text);
        Assert.Equal(["200", "200", "200"], new[] { g.TotalScore!.Text, g.TotalScore2!.Text, g.TotalScore3!.Text });
        Assert.Single(rig.Scene.FindWithTag("Player"));
    }

    /// <summary>
    /// Stored 0 goes with a first run. The values 1 and 2 go with FirstRun at 3, so there the rise
    /// to 3 cannot come from the first-run setup.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_garage_start_owns_the_starting_vehicle(int stored)
    {
        var rig = FrontEndRig.Start(p =>
        {
            p.SetInt(PrefKeys.FirstRun, stored == 0 ? 0 : 3);
            p.SetInt(PrefKeys.Car(0), stored);
        });
        Assert.Equal(3, rig.Prefs.GetInt(PrefKeys.Car(0)));
        Assert.Equal(3, rig.Prefs.GetInt(PrefKeys.FirstRun));
    }

    [Fact]
    public void Stepping_wraps_round_the_list_and_stores_the_shown_vehicle_only_once_it_is_owned()
    {
        // Vehicles 0 and 4 are owned. The walk is 5, 0, 5, 4, 3, and CarID changes on reaching 0
        // and 4 but not on reaching 5 or 3.
        var rig = Garage(car: 5, owned: 4);
        var g = rig.Garage;
        g.NextCar();
        Assert.Equal(0, g.ID);
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.CarID));
        g.PrevCar();
        Assert.Equal(5, g.ID);
        // Leaving the garage now must not hand the unowned vehicle over: the last owned one stays chosen.
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.CarID));
        Assert.Equal("150,000", g.CarValue!.Text);
        Assert.True(g.Buy!.ActiveSelf);
        Assert.False(g.Select!.ActiveSelf);
        Assert.Equal("Car F", g.playerName!.Text);
        g.PrevCar();
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.CarID));
        g.PrevCar();
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.CarID));
        Assert.Equal("100,000", g.CarValue.Text);
        rig.Host.Step();
        // Exactly one display copy after the steps.
        var shown = rig.Scene.FindWithTag("Player");
        Assert.Single(shown);
        Assert.Equal("Display 3", shown[0].Name);
    }

    /// <summary>
    /// Vehicle 1 costs 25,000: the exact sum buys it and leaves 0, while one coin less leaves
    /// ownership, balance and CarID alone.
    /// </summary>
    [Theory]
    [InlineData(25000, true)]
    [InlineData(24999, false)]
    public void Buying_needs_the_price_marks_the_vehicle_owned_and_chooses_it(int coins, bool bought)
    {
        var rig = Garage(car: 0, coins: coins);
        var g = rig.Garage;
        g.NextCar();
        g.BuyCar();
        rig.Host.Step();
        Assert.Equal(bought ? 3 : 0, rig.Prefs.GetInt(PrefKeys.Car(1)));
        Assert.Equal(bought ? 0 : coins, rig.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.Equal(bought ? 1 : 0, rig.Prefs.GetInt(PrefKeys.CarID));
        Assert.Equal(bought, g.Select!.ActiveSelf);
        Assert.Equal(!bought, g.Buy!.ActiveSelf);
        Assert.Equal(bought ? "" : "25,000", g.CarValue!.Text);
        // The message in whichever language the run is in.
        Assert.Equal(bought ? "" : Kerbside.Game.Services.JsonDataManager.Instance.LocalizeOr(CarSelect.NotEnoughCoins, 0), rig.Scene.FindByName("Error Text")!.GetComponent<Kerbside.Engine.UI.UIText>()!.Text);
    }

    [Fact]
    public void Selecting_an_owned_vehicle_stores_it_and_opens_the_level_page()
    {
        // Vehicle 2 is not owned, so the first SelectCar is refused and the garage stays open; two
        // steps lead past 3 to the owned vehicle 4.
        var rig = Garage(car: 2, coins: 0, owned: 4);
        var g = rig.Garage;
        rig.Menu.HometoSelMenu();
        g.SelectCar();
        Assert.Equal(MenuMode.CarSelection, rig.Menu.HomeMode);
        Assert.False(rig.Menu.LevelPageObj!.ActiveSelf);
        g.NextCar();
        g.NextCar();
        g.SelectCar();
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.CarID));
        Assert.Equal(MenuMode.LevelSelection, rig.Menu.HomeMode);
        Assert.True(rig.Menu.LevelPageObj!.ActiveSelf);
        Assert.False(rig.Menu.SelectionMenuObj!.ActiveSelf);
    }

    [Fact]
    public void Balance_labels_follow_a_change_within_a_frame_and_a_damaged_vehicle_number_shows_the_first()
    {
        // 42 lies outside 0 to 5, so the garage falls back to vehicle 0.
        var rig = Garage(car: 42);
        Assert.Equal(0, rig.Garage.ID);
        // Written straight to the store, past the garage's methods, so the labels have to notice
        // it in the next frame. Unlike prices, balances carry no thousands separator.
        rig.Prefs.SetInt(PrefKeys.Tcoins, 8200);
        rig.Host.Step();
        Assert.Equal("8200", rig.Garage.TotalScore2!.Text);
        Assert.Equal("8200", rig.Garage.TotalScore3!.Text);
    }
}
