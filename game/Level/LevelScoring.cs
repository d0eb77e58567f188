namespace Kerbside.Game.Level;

/// <summary>Stars, coins and the level record, as plain rules on the clock reading at the finish.</summary>
public static class LevelScoring
{
    /// <summary>Coins a Parking win pays, whatever its stars.</summary>
    public const int ParkingReward = 1500;

    public const int CoinsPerStar = 500;

    public const int CoinsPerUnlockedLevel = 100;

    /// <summary>Bonus for three stars, outside Parking.</summary>
    public const int ThreeStarBonus = 300;

    /// <summary>Stars for the time left: any whole minute or 10 s gives 3, 5 s gives 2, anything above 0 gives 1.</summary>
    public static int Stars(float minutes, float seconds)
    {
        if (minutes > 0f || seconds >= 10f) return 3;
        if (seconds >= 5f) return 2;
        if (seconds > 0f) return 1;
        return 0;
    }

    /// <summary>The coin reward of a win, before the bonus.</summary>
    public static int Reward(bool parking, int stars, int unlockedCount)
        => parking ? ParkingReward : CoinsPerStar * stars + CoinsPerUnlockedLevel * unlockedCount;

    /// <summary>
    /// Whether a finish with (<paramref name="minutes"/>, <paramref name="seconds"/>) left replaces the stored record.
    /// The clock counts down, so the better run is the one with more time left: minutes decide first, then seconds.
    /// </summary>
    public static bool BeatsRecord(bool hasRecord, float storedMinutes, float storedSeconds, float minutes, float seconds)
    {
        if (!hasRecord) return true;
        if (minutes > storedMinutes) return true;
        return minutes == storedMinutes && seconds > storedSeconds;
    }
}
