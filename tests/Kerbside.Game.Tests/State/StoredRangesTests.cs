/*
 * Checks StoredRanges.Repair against an in-memory PreferenceStore: bad values are replaced in the
 * store, counted in the return value and logged, while good or absent ones stay as they are.
 */
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Storage;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.State;

public class StoredRangesTests
{
    /// <summary>
    /// Level numbers and stars are clamped to the nearer end, so 99 becomes 11 and 7 becomes 3. The
    /// ID keys and Mode go back to their first value from either side: CarID 99 gives 0 and Mode 99
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData("CarID", -1, 0)]
    [InlineData("CarID", 99, 0)]
    [InlineData("CarID", int.MinValue, 0)]
    [InlineData("CarID", int.MaxValue, 0)]
    [InlineData("ArrivalLevelID", 99, 0)]
    [InlineData("CkPointLevelID", -1, 0)]
    [InlineData("ParkingLevelID", 10, 0)]
    [InlineData("ArrivalLevelNum", 0, 1)]
    [InlineData("CkPointLevelNum", 99, 11)]
    [InlineData("ParkingLevelNum", -7, 1)]
    [InlineData("LevelStarAR4", 7, 3)]
    [InlineData("LevelStarPK9", -1, 0)]
    [InlineData("Tcoins", -5, 0)]
    [InlineData("Mode", 99, 1)]
    [InlineData("Mode", 0, 1)]
    public void A_value_out_of_range_reads_as_the_nearest_playable_one_with_one_log_line(string key, int stored, int expected)
    {
        var log = new Log { WriteToConsole = false };
        // Capture starts before the store is used, so a line logged by SetInt would also count
        // against the single one expected.
        var lines = log.Capture();
        var prefs = new PreferenceStore(log);
        prefs.SetInt(key, stored);
        Assert.Equal(1, StoredRanges.Repair(prefs, log));
        Assert.Equal(expected, prefs.GetInt(key));
        Assert.Contains(key, Assert.Single(lines));
    }

    [Fact]
    public void Values_within_range_and_absent_keys_are_left_alone()
    {
        var log = new Log { WriteToConsole = false };
        var prefs = new PreferenceStore(log);
        prefs.SetInt("CarID", 5);
        prefs.SetInt("ArrivalLevelID", 9);
        prefs.SetInt("ArrivalLevelNum", 11);
        prefs.SetInt("LevelStarCK3", 0);
        // The largest int passes unchanged, so coins are held to a lower limit of 0 but to no
        // upper one.
        prefs.SetInt("Tcoins", int.MaxValue);
        prefs.SetInt("Mode", 4);
        // ToList fixes the entries as they were before Repair, so the comparison afterwards
        // notices a changed value as well as an added key.
        var before = prefs.Entries().ToList();
        Assert.Equal(0, StoredRanges.Repair(prefs, log));
        Assert.Equal(before, prefs.Entries());
        Assert.False(prefs.HasKey("CkPointLevelNum"));
    }
}
