using System.Globalization;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.State;

/// <summary>
/// The starting values of a fresh save: one level open per mode, vehicle 0 owned, 200 coins, the switches on,
/// arrow steering. Written once, whichever scene the game starts in, so a level played before the front end was
/// ever shown still pays and unlocks as it should.
/// </summary>
public static class FirstRunValues
{
    public const int StartingCoins = 200;

    /// <summary>Writes the starting values unless the save already has them; true when it wrote them.</summary>
    public static bool Ensure(PreferenceStore prefs, Log log)
    {
        if (prefs.GetInt(PrefKeys.FirstRun) == PrefKeys.FirstRunDone) return false;
        prefs.SetInt(PrefKeys.FirstRun, PrefKeys.FirstRunDone);
        prefs.SetInt(PrefKeys.ArrivalLevelNum, 1);
        prefs.SetInt(PrefKeys.CkPointLevelNum, 1);
        prefs.SetInt(PrefKeys.ParkingLevelNum, 1);
        prefs.SetInt(PrefKeys.controll, PrefKeys.ControllArrows);
        prefs.SetInt(PrefKeys.Car(0), PrefKeys.CarOwned);
        prefs.SetInt(PrefKeys.Tcoins, StartingCoins);
        prefs.SetInt(PrefKeys.GMusic, 0);
        prefs.SetInt(PrefKeys.VSound, 0);
        prefs.SetInt(PrefKeys.vibration, 0);
        prefs.SetInt(PrefKeys.Quality, 2);
        log.Write("First Enter" + prefs.GetInt(PrefKeys.ArrivalLevelNum).ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
