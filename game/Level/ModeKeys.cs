using Kerbside.Game.State;

namespace Kerbside.Game.Level;

/// <summary>The save keys of one goal mode: its level index, unlocked count, star and record families.</summary>
public readonly record struct ModeKeys(string LevelId, string UnlockedCount, string StarPrefix, string MinutesPrefix, string SecondsPrefix)
{
    public static readonly ModeKeys Arrival = new(PrefKeys.ArrivalLevelID, PrefKeys.ArrivalLevelNum, PrefKeys.LevelStarARPrefix, PrefKeys.ArrivalMinutesPrefix, PrefKeys.ArrivalSecondsPrefix);

    public static readonly ModeKeys Checkpoint = new(PrefKeys.CkPointLevelID, PrefKeys.CkPointLevelNum, PrefKeys.LevelStarCKPrefix, PrefKeys.CkPointMinutesPrefix, PrefKeys.CkPointSecondsPrefix);

    public static readonly ModeKeys Parking = new(PrefKeys.ParkingLevelID, PrefKeys.ParkingLevelNum, PrefKeys.LevelStarPKPrefix, PrefKeys.ParkingMinutesPrefix, PrefKeys.ParkingSecondsPrefix);

    /// <summary>The keys of a goal mode; the free mode has none.</summary>
    public static ModeKeys? For(PlayMode mode) => mode switch
    {
        PlayMode.Arrivial => Arrival,
        PlayMode.Checkpoint => Checkpoint,
        PlayMode.Parking => Parking,
        _ => null,
    };
}
