/*
 * Plays a win through Finish.ShowMenu and checks what it leaves in the preferences: stars,
 * unlocked count, coins and record time. LevelFixture.Create takes the mode and the time left, and
 * its prefs callback fills the save that the win then meets. Arrival and Checkpoint pay 500 a star
 * plus 100 for each unlocked level, with 300 more for three stars, while Parking pays a flat 1500.
 */
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport.Level;

namespace Kerbside.Game.Tests.Level;

public class FinishAndRewardTests
{
    [Fact]
    public void First_three_star_win_of_arrival_level_zero_unlocks_and_pays()
    {
        // No unlocked count is stored, and the win raises it to 2 before the reward is worked out:
        // 500 * 3 + 100 * 2 = 1700. With 12.4 s left the run earns three stars, hence the 300
        // bonus.
        using var f = LevelFixture.Create(mode: 1, minutes: 0f, seconds: 12.4f, prefs: p => p.SetInt(PrefKeys.Tcoins, 200));
        f.Finish.ShowMenu();

        Assert.Equal(3, f.Finish.StarCounter);
        Assert.Equal(3, f.Prefs.GetInt("LevelStarAR0"));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.ArrivalLevelNum));
        Assert.Equal(300, f.Level.Bonusvalue);
        Assert.Equal(200 + 1700 + 300, f.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.True(f.Results.ActiveSelf);
        Assert.False(f.Level.MinimapObj!.ActiveSelf);
        // The last text is reward plus bonus, 1700 + 300; the 200 coins held before are not part
        // of it.
        Assert.Equal(["00:12", "00:45", "$ 1700", "$ 300", "$ 2000"], f.Texts);
        // The win is written at once, not a second later.
        Assert.False(f.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_wrapping()
    {
        // This balance is 647 below int.MaxValue, so adding the 2000 coins of this win would
        // overflow an int.
        using var f = LevelFixture.Create(mode: 1, minutes: 0f, seconds: 12.4f, prefs: p => p.SetInt(PrefKeys.Tcoins, 2_147_483_000));
        f.Finish.ShowMenu();
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(PrefKeys.Tcoins));
        // Doubling pays into a balance that is already full, so the limit has to hold on this path
        // too.
        f.Level.DoubleRewardShow();
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.False(f.Prefs.HasUnsavedChanges);
    }

    // mode, level, unlocked count, time left (s), stars, coins paid (reward + bonus), count afterwards
    [Theory]
    [InlineData(1, 2, 5, 12.4f, 3, 500 * 3 + 100 * 5 + 300, 5)]   // not the last unlocked level: count stays
    [InlineData(1, 4, 5, 7f, 2, 500 * 2 + 100 * 6, 6)]           // last unlocked: the reward already counts the new level
    [InlineData(2, 2, 6, 3f, 1, 1100, 6)]
    [InlineData(3, 0, 1, 0f, 0, 1500, 2)]                        // Parking: flat rate, and 0 stars still unlocks
    [InlineData(3, 1, 4, 30f, 3, 1500, 4)]                       // no three-star bonus in Parking
    public void Win_stores_stars_unlocks_and_pays(int mode, int level, int unlocked, float left, int stars, int paid, int unlockedAfter)
    {
        string idKey = mode switch { 1 => PrefKeys.ArrivalLevelID, 2 => PrefKeys.CkPointLevelID, _ => PrefKeys.ParkingLevelID };
        string numKey = mode switch { 1 => PrefKeys.ArrivalLevelNum, 2 => PrefKeys.CkPointLevelNum, _ => PrefKeys.ParkingLevelNum };
        string starKey = (mode switch { 1 => "LevelStarAR", 2 => "LevelStarCK", _ => "LevelStarPK" }) + level;
        using var f = LevelFixture.Create(mode, 0f, left, p =>
        {
            p.SetInt(idKey, level);
            p.SetInt(numKey, unlocked);
            // Three stars are stored beforehand, so the rows with fewer stars show that the latest
            // result replaces a better one.
            p.SetInt(starKey, 3);
        });
        f.Finish.ShowMenu();

        Assert.Equal(stars, f.Prefs.GetInt(starKey));
        Assert.Equal(unlockedAfter, f.Prefs.GetInt(numKey));
        // No balance was stored, so the whole balance is what this win paid.
        Assert.Equal(paid, f.Prefs.GetInt(PrefKeys.Tcoins));
    }

    [Fact]
    public void Bonus_earned_while_driving_is_paid_with_the_reward()
    {
        using var f = LevelFixture.Create(mode: 3, minutes: 0f, seconds: 8f);
        // The bonus is collected before the finish and must survive it: the flat Parking reward is
        // added to it, not put in its place.
        f.Level.Bonusvalue = 200;
        f.Finish.ShowMenu();
        Assert.Equal(1500 + 200, f.Prefs.GetInt(PrefKeys.Tcoins));
    }

    [Fact]
    public void Free_mode_win_pays_nothing_and_stores_nothing()
    {
        using var f = LevelFixture.Create(mode: 4, minutes: 0f, seconds: 20f);
        f.Finish.ShowMenu();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Tcoins));
        // Absence is checked with HasKey because a stored 0 would read the same as no key.
        Assert.False(f.Prefs.HasKey("LevelStarAR0"));
        Assert.False(f.Prefs.HasKey("ArrivalMinutes0"));
    }

    // Stored record, new finish, expected record: the run with more time left wins.
    [Theory]
    [InlineData(0f, 45f, 0f, 30f, 0f, 45f)]
    [InlineData(0f, 45f, 0f, 50f, 0f, 50f)]
    [InlineData(2f, 5f, 1f, 50f, 2f, 5f)]
    [InlineData(0f, 45f, 1f, 10f, 1f, 10f)]
    [InlineData(1f, 20f, 1f, 30.25f, 1f, 30.25f)]   // equal minutes: seconds decide, stored unrounded
    public void Record_keeps_the_most_time_left(float storedMin, float storedSec, float min, float sec, float recMin, float recSec)
    {
        // A record is two floats whose keys end in the level index, here 3, so both parts must be
        // replaced or kept together. In the third row 2:05 beats 1:50 although 5 is less than 50,
        // because minutes are compared first.
        using var f = LevelFixture.Create(mode: 1, minutes: min, seconds: sec, prefs: p =>
        {
            p.SetInt(PrefKeys.ArrivalLevelID, 3);
            p.SetFloat("ArrivalMinutes3", storedMin);
            p.SetFloat("ArrivalSeconds3", storedSec);
        });
        f.Finish.ShowMenu();
        Assert.Equal(recMin, f.Prefs.GetFloat("ArrivalMinutes3"));
        Assert.Equal(recSec, f.Prefs.GetFloat("ArrivalSeconds3"));
    }

    [Theory]
    [InlineData(3, "ParkingMinutes7", "ParkingSeconds7")]
    [InlineData(1, "ArrivalMinutes7", "ArrivalSeconds7")]
    public void First_finish_of_a_level_becomes_its_record(int mode, string minutesKey, string secondsKey)
    {
        // Both level indices are set to 7, so the same setup serves either mode.
        using var f = LevelFixture.Create(mode, 0f, 2.5f, p =>
        {
            p.SetInt(PrefKeys.ArrivalLevelID, 7);
            p.SetInt(PrefKeys.ParkingLevelID, 7);
        });
        f.Finish.ShowMenu();
        // The minutes are 0, which an absent key would also give, so HasKey has to prove the
        // write.
        Assert.True(f.Prefs.HasKey(minutesKey));
        Assert.Equal(0f, f.Prefs.GetFloat(minutesKey));
        Assert.Equal(2.5f, f.Prefs.GetFloat(secondsKey));
    }
}
