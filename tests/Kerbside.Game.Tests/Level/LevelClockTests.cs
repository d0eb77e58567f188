/*
 * Checks the clock arithmetic of LevelClock and the text ClockText makes from it, on plain floats
 * without a scene. The LevelClock steps change their ref arguments in place, so each frame
 * continues from the last. Crossing a minute moves between 1:00 and 0:59, which makes a whole
 * minute worth 59 seconds. A ClockText instance remembers its last reading, so an unchanged one
 * gives back the same string and leaves the UI text alone.
 */
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class LevelClockTests
{
    // Runs the count-down at a fixed frame time and returns the game time until the clock first reads 0:00 or below.
    private static float RunOut(float minutes, float seconds, float frame)
    {
        float t = 0f;
        // The bound turns a clock that never reaches zero into a failure instead of an endless
        // loop; at 0.02 s a frame it covers 20,000 s of game time.
        for (int i = 0; i < 1_000_000; i++)
        {
            LevelClock.CountDown(ref minutes, ref seconds, frame);
            t += frame;
            if (LevelClock.TotalSeconds(minutes, seconds) <= 0f) return t;
        }
        throw new InvalidOperationException("clock never ran out");
    }

    [Theory]
    // A whole minute lasts 59 seconds: 1:00 runs out after 59 s, 2:30 after 148 s (plus a frame per minute boundary).
    [InlineData(1f, 0f, 59f, 1)]
    [InlineData(2f, 30f, 148f, 2)]
    [InlineData(0f, 20f, 20f, 0)]
    public void Limit_runs_out_after_fifty_nine_seconds_a_minute(float minutes, float seconds, float expected, int boundaries)
    {
        const float frame = 0.02f;
        float t = RunOut(minutes, seconds, frame);
        // For 2:30 the expected time is 30 + 2 * 59 = 148 s. Each minute boundary may cost one
        // extra frame and the last frame may overshoot, so the upper limit is 148 + 3 * 0.02, plus
        // 0.001 for summed float error.
        Assert.InRange(t, expected - frame, expected + (boundaries + 1) * frame + 1e-3f);
    }

    [Fact]
    public void One_minute_shows_fifty_nine_right_after_the_first_frame()
    {
        float m = 1f, s = 0f;
        LevelClock.CountDown(ref m, ref s, 1f / 60f);
        Assert.Equal("00:59", ClockText.Once(m, s));
    }

    [Fact]
    public void Run_out_clock_stays_at_zero()
    {
        // A last frame can leave the seconds slightly below zero; the next step sets them to
        // exactly zero.
        float m = 0f, s = -0.01f;
        LevelClock.CountDown(ref m, ref s, 0.02f);
        Assert.Equal((0f, 0f), (m, s));
        LevelClock.CountDown(ref m, ref s, 0.02f);
        Assert.Equal((0f, 0f), (m, s));
    }

    [Fact]
    public void Count_up_rolls_a_minute_at_fifty_nine()
    {
        float m = 0f, s = 59f;
        // The frame that rolls the minute gives exactly 1:00: its 0.02 s is dropped, not carried
        // over.
        LevelClock.CountUp(ref m, ref s, 0.02f);
        Assert.Equal((1f, 0f), (m, s));
        LevelClock.CountUp(ref m, ref s, 0.5f);
        Assert.Equal((1f, 0.5f), (m, s));
    }

    [Fact]
    public void Fraction_sweeps_sixty_to_zero_and_starts_over()
    {
        // From 0 the sweep restarts at 60, and a 0.02 s frame takes off 10. The first step
        // therefore gives 50, and five more bring it down to 0.
        float f = 0f;
        LevelClock.StepFraction(ref f, 0.02f);
        Assert.Equal(50f, f, 3);
        for (int i = 0; i < 5; i++) LevelClock.StepFraction(ref f, 0.02f);
        Assert.True(f <= 0f);
        LevelClock.StepFraction(ref f, 0.02f);
        Assert.Equal(50f, f, 3);
    }

    [Theory]
    [InlineData(0f, 12.4f, "00:12")]
    [InlineData(0f, 12.5f, "00:13")]   // halves away from zero
    [InlineData(1f, 5.49f, "01:05")]
    [InlineData(0f, 59.6f, "00:60")]   // each part is rounded on its own
    [InlineData(12f, 0f, "12:00")]
    [InlineData(0f, -0.3f, "00:00")]   // a frame past zero still reads zero
    [InlineData(100f, 3f, "100:03")]
    public void Clock_text_rounds_each_part_to_two_digits(float minutes, float seconds, string expected)
    {
        Assert.Equal(expected, ClockText.Once(minutes, seconds));
        Assert.Equal(expected, new ClockText().Format(minutes, seconds));
    }

    [Fact]
    public void Cached_clock_text_is_rebuilt_only_when_the_reading_changes()
    {
        var text = new ClockText();
        string a = text.Format(0f, 12.2f);
        // 12.2 and 11.8 both round to 12, so the same string instance must come back.
        Assert.Same(a, text.Format(0f, 11.8f));
        Assert.Equal("00:11", text.Format(0f, 11.4f));
    }

    [Fact]
    public void Hud_clock_is_written_only_when_the_reading_changes()
    {
        var clock = new ClockText();
        var text = new Kerbside.Engine.UI.UIText();
        clock.Write(text, 1f, 5.2f);
        Assert.Equal("01:05", text.Text);
        // Version shows whether the text was written: 5.2 and 4.6 both read 05, so the second
        // Write must leave it unchanged.
        int version = text.Version;
        clock.Write(text, 1f, 4.6f);
        Assert.Equal(version, text.Version);
        clock.Write(text, 0f, -0.2f);
        Assert.Equal("00:00", text.Text);
        clock.Write(text, 123f, 7f);
        Assert.Equal("123:07", text.Text);
    }

    [Theory]
    [InlineData(60f, ":60")]
    [InlineData(-3.6f, ":04")]
    [InlineData(0.4f, ":00")]
    public void Fraction_text_uses_the_absolute_value(float value, string expected)
        => Assert.Equal(expected, ClockText.Fraction(value));
}
