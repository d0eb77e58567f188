/*
 * Pins the mapping between the stored numbers 1 to 4 and the play modes in both directions, with
 * the preference key that holds each mode's level index and whether the mode plays a drawn parking
 * level. A stored number outside that range must give back the caller's fallback. Drawing a
 * parking level is checked through its effect on the preference store.
 */
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.Level;

public class PlayModeRulesTests
{
    [Theory]
    [InlineData(1, PlayMode.Arrivial, PrefKeys.ArrivalLevelID, false)]
    [InlineData(2, PlayMode.Checkpoint, PrefKeys.CkPointLevelID, false)]
    [InlineData(3, PlayMode.Parking, PrefKeys.ParkingLevelID, true)]
    [InlineData(4, PlayMode.FreeMode, null, true)]
    public void AStoredModeReadsAsItsPlayModeAndBack(int stored, PlayMode mode, string? levelKey, bool drawsParkingLevel)
    {
        Assert.Equal(mode, PlayModeRules.FromStored(stored, PlayMode.Checkpoint));
        Assert.Equal(stored, PlayModeRules.ToStored(mode));
        Assert.Equal(levelKey, PlayModeRules.LevelIndexKey(mode));
        Assert.Equal(drawsParkingLevel, PlayModeRules.PlaysDrawnParkingLevel(mode));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void AStoredModeOutOfRangeKeepsTheFallback(int stored) =>
        Assert.Equal(PlayMode.Parking, PlayModeRules.FromStored(stored, PlayMode.Parking));

    [Fact]
    public void TheDrawnParkingLevelIsOneOfTheModesLevels()
    {
        var prefs = new Engine.Storage.PreferenceStore(new Engine.Diagnostics.Log());
        var draw = new Random(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            PlayModeRules.DrawParkingLevel(prefs, draw);
            seen.Add(prefs.GetInt(PrefKeys.ParkingLevelID));
        }
        // The ordered distinct draws must equal 0 to LevelsPerMode - 1, so an index out of range
        // fails as surely as one never drawn in 200 tries.
        Assert.Equal(Enumerable.Range(0, PlayModeRules.LevelsPerMode), seen.Order());
    }
}
