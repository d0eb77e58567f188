/*
 * Runs a level fixture's countdown to check what happens when time is up, what a resume restores,
 * how the clock is shown and what holds it still. Each test picks a mode and a starting time, then
 * advances the engine by seconds or frames and reads the panels, the clock and the listener
 * volume. The outcome of running out must be applied once, and a resume is offered only for the
 * first failure.
 */
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport.Level;

namespace Kerbside.Game.Tests.Level;

public class TimeUpTests
{
    [Fact]
    public void Clock_running_out_shows_the_failed_panel_once()
    {
        using var f = LevelFixture.Create(mode: 1, minutes: 0f, seconds: 0.5f);
        f.Run(0.3f);
        Assert.False(f.Failed.ActiveSelf);
        // The clock starts at 0.5 s: 0.2 s are left after the first run, and this one carries it
        // past zero.
        f.Run(0.5f);
        Assert.True(f.Failed.ActiveSelf);
        Assert.False(f.Level.MinimapObj!.ActiveSelf);
        Assert.True(f.ResumeButton.ActiveSelf);   // not resumed yet, so it may be
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);

        // The test keeps holding, but acts only once: what the player opens afterwards stays open.
        f.Level.MinimapObj.SetActive(true);
        f.Run(1f);
        Assert.True(f.Level.MinimapObj.ActiveSelf);
        // Time keeps passing after the end, yet the clock rests at exactly zero and does not go
        // negative.
        Assert.Equal((0f, 0f), (f.Finish.minutes, f.Finish.seconds));
    }

    [Fact]
    public void A_level_can_be_resumed_once_with_twenty_seconds()
    {
        using var f = LevelFixture.Create(mode: 2, minutes: 0f, seconds: 0.1f);
        f.Run(0.2f);
        Assert.True(f.Failed.ActiveSelf);
        f.Engine.Clock.TimeScale = 0f;   // the failed panel may have been paused over

        // Resuming must undo all that the failure and the pause did: the time scale, panel,
        // minimap and sound come back, and the clock gets 20 seconds.
        f.Level.ResumeCrashedMenu();
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Equal(2, f.Level.resumercounter);
        Assert.False(f.Failed.ActiveSelf);
        Assert.True(f.Level.MinimapObj!.ActiveSelf);
        Assert.Equal(20f, f.Finish.seconds);
        Assert.Equal(1f, f.Engine.Audio.ListenerVolume);

        f.Run(10f);
        Assert.False(f.Failed.ActiveSelf);
        // 20 s less a run of 10 s leaves about 10; the margin of 0.1 allows for whole frames. The
        // next 10.2 s then use up the rest.
        Assert.InRange(f.Finish.seconds, 9.9f, 10.1f);
        f.Run(10.2f);
        Assert.True(f.Failed.ActiveSelf);
        Assert.False(f.ResumeButton.ActiveSelf);
    }

    [Fact]
    public void Hud_shows_fifty_nine_seconds_right_after_a_minute_starts()
    {
        using var f = LevelFixture.Create(mode: 1, minutes: 1f, seconds: 0f);
        f.Host.Step();
        // One frame takes a little off 1:00, and the display drops the fraction, so
        // 59-point-something reads as 59 and not as 60.
        Assert.Equal("00:59", f.Finish._text!.Text);
        Assert.Equal("00:45", f.Finish.besttimeUITXT!.Text);
        Assert.Matches("^:[0-6][0-9]$", f.Finish._text2!.Text);
    }

    [Fact]
    public void Free_mode_never_times_out()
    {
        using var f = LevelFixture.Create(mode: 4, minutes: 0f, seconds: 0.1f);
        f.Run(1f);
        Assert.False(f.Failed.ActiveSelf);
    }

    [Theory]
    [InlineData("not ready")]
    [InlineData("adverts")]
    [InlineData("banner")]
    [InlineData("results")]
    [InlineData("paused")]
    public void Clock_stands_still(string reason)
    {
        using var f = LevelFixture.Create(mode: 1, minutes: 0f, seconds: 30f);
        // Each case sets a single condition, so each must be enough by itself to hold the clock.
        switch (reason)
        {
            case "not ready": f.Level.isReadytoGo = false; break;
            case "adverts": f.Level.isAdsOpened = true; break;
            case "banner": f.Banner.SetActive(true); break;
            case "results": f.Results.SetActive(true); break;
            case "paused": f.Engine.Clock.TimeScale = 0f; break;
        }
        f.Host.Step(100);
        Assert.Equal(30f, f.Finish.seconds);
    }
}
