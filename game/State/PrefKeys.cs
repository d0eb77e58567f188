using System.Globalization;

namespace Kerbside.Game.State;

/// <summary>
/// Every key of the save, in one place. The texts are the save format: never rename one.
/// Settings switches store 0 for on and 1 for off; help reminders store 1 for do-not-show.
/// Key families append the plain decimal number to a fixed prefix ("LevelStarAR" + 3 = "LevelStarAR3").
/// </summary>
public static class PrefKeys
{
    public const string FirstRun = "FirstRun";
    public const string Mode = "Mode";

    public const string ArrivalLevelID = "ArrivalLevelID";
    public const string CkPointLevelID = "CkPointLevelID";
    public const string ParkingLevelID = "ParkingLevelID";

    public const string ArrivalLevelNum = "ArrivalLevelNum";
    public const string CkPointLevelNum = "CkPointLevelNum";
    public const string ParkingLevelNum = "ParkingLevelNum";

    public const string LevelStarARPrefix = "LevelStarAR";
    public const string LevelStarCKPrefix = "LevelStarCK";
    public const string LevelStarPKPrefix = "LevelStarPK";

    public const string ArrivalMinutesPrefix = "ArrivalMinutes";
    public const string ArrivalSecondsPrefix = "ArrivalSeconds";
    public const string CkPointMinutesPrefix = "CkPointMinutes";
    public const string CkPointSecondsPrefix = "CkPointSeconds";
    public const string ParkingMinutesPrefix = "ParkingMinutes";
    public const string ParkingSecondsPrefix = "ParkingSeconds";

    public const string CarID = "CarID";
    public const string CarPrefix = "Car";
    /// <summary>Value of a "Car" key when the vehicle is owned.</summary>
    public const int CarOwned = 3;
    /// <summary>Value of "FirstRun" once the first-run set-up has run.</summary>
    public const int FirstRunDone = 3;

    public const string Tcoins = "Tcoins";
    public const string BusBuy = "BusBuy";
    public const string TruckBuy = "TruckBuy";
    public const string youtubeEarn = "youtubeEarn";
    public const string FacebookEarn = "FacebookEarn";
    public const string InstallEarn = "InstallEarn";

    public const string GMusic = "GMusic";
    public const string VSound = "VSound";
    public const string vibration = "vibration";
    public const string controll = "controll";
    public const string Quality = "Quality";

    public const string ArrivalHelp = "ArrivalHelp";
    public const string CheckPTHelp = "CheckPTHelp";

    public const string TDistance = "TDistance";
    public const string TravelledDistance = "TravelledDistance";
    public const string TimeSpend = "TimeSpend";
    public const string pauseback = "pauseback";
    public const string MinimapCameraHeight = "MinimapCameraHeight";

    /// <summary>Switch values: 0 on, 1 off.</summary>
    public const int SwitchOn = 0;
    public const int SwitchOff = 1;

    /// <summary>Help reminder value meaning "do not show again".</summary>
    public const int HelpHidden = 1;

    /// <summary>"controll" values: steering wheel or arrow buttons.</summary>
    public const int ControllWheel = 1;
    public const int ControllArrows = 2;

    public static string LevelStarAR(int level) => Family(LevelStarARPrefix, level);
    public static string LevelStarCK(int level) => Family(LevelStarCKPrefix, level);
    public static string LevelStarPK(int level) => Family(LevelStarPKPrefix, level);
    public static string ArrivalMinutes(int level) => Family(ArrivalMinutesPrefix, level);
    public static string ArrivalSeconds(int level) => Family(ArrivalSecondsPrefix, level);
    public static string CkPointMinutes(int level) => Family(CkPointMinutesPrefix, level);
    public static string CkPointSeconds(int level) => Family(CkPointSecondsPrefix, level);
    public static string ParkingMinutes(int level) => Family(ParkingMinutesPrefix, level);
    public static string ParkingSeconds(int level) => Family(ParkingSecondsPrefix, level);
    public static string Car(int vehicle) => Family(CarPrefix, vehicle);

    /// <summary>Prefix followed by the number in plain decimal digits, no separator.</summary>
    public static string Family(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
