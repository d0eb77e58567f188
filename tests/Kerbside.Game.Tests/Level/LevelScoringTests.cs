using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class LevelScoringTests
{
    [Theory]
    [InlineData(0f, 12.4f, 3)]
    [InlineData(1f, 5f, 3)]      // any whole minute left counts
    [InlineData(1f, 0f, 3)]
    [InlineData(0f, 10f, 3)]
    [InlineData(0f, 9.99f, 2)]
    [InlineData(0f, 5f, 2)]
    [InlineData(0f, 4.99f, 1)]
    [InlineData(0f, 0.01f, 1)]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, -0.02f, 0)]
    public void Stars_follow_the_time_left(float minutes, float seconds, int stars)
        => Assert.Equal(stars, LevelScoring.Stars(minutes, seconds));

    [Theory]
    [InlineData(false, 3, 2, 1700)]  // first 3-star win of level 0: count already raised to 2
    [InlineData(false, 1, 6, 1100)]
    [InlineData(false, 0, 1, 100)]
    [InlineData(true, 0, 1, 1500)]   // Parking pays the same whatever the stars and level
    [InlineData(true, 3, 11, 1500)]
    public void Reward_is_stars_and_unlocked_levels_or_a_parking_flat_rate(bool parking, int stars, int unlocked, int reward)
        => Assert.Equal(reward, LevelScoring.Reward(parking, stars, unlocked));

    // The clock counts down, so the record keeps the run with more time left.
    [Theory]
    [InlineData(0f, 45f, 0f, 30f, false)]
    [InlineData(0f, 45f, 0f, 50f, true)]
    [InlineData(2f, 5f, 1f, 50f, false)]
    [InlineData(0f, 45f, 1f, 10f, true)]
    [InlineData(1f, 10f, 1f, 10f, false)]
    [InlineData(0f, 0f, 0f, 0.5f, true)]   // a stored 0:00 is a record like any other
    public void Record_keeps_the_higher_time_left(float storedMin, float storedSec, float min, float sec, bool replaces)
        => Assert.Equal(replaces, LevelScoring.BeatsRecord(true, storedMin, storedSec, min, sec));

    [Fact]
    public void First_finish_is_always_the_record()
        => Assert.True(LevelScoring.BeatsRecord(false, 5f, 59f, 0f, 0f));
}
