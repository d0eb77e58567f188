/*
 * Checks how the Arrival and Checkpoint help panels hold back driving. Without a stored 1 under
 * the mode's help key, the panel is up after creation and a delayed ToPauseGame freezes the clock
 * two seconds later. ReadytoStartMenu ends the wait, whether the freeze has happened or is still
 * pending, and OFFReminder changes the stored flag for later starts.
 */
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport.Level;

namespace Kerbside.Game.Tests.Level;

public class HelpPanelTests
{
    [Theory]
    [InlineData(1, PrefKeys.ArrivalHelp)]
    [InlineData(2, PrefKeys.CheckPTHelp)]
    public void AnUnansweredHelpPanelFreezesTheLevelTwoSecondsAfterCreation(int mode, string key)
    {
        var rig = LevelRig.Start(p => { p.SetInt(PrefKeys.Mode, mode); p.SetInt(key, 0); });
        var help = mode == 1 ? rig.Level.ArrivalHelp! : rig.Level.CheckPTHelp!;
        Assert.True(help.ActiveSelf);
        Assert.False(rig.Level.isReadytoGo);

        // Steps are 0.02 s, so the checks fall at 1.98 s and 2.02 s. That leaves a frame on either
        // side of the two-second mark for float rounding.
        rig.Host.Step(99); // 1.98 s
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Level.isReadytoGo);

        // Frozen: game time stands still, and the start button still lets the player go.
        float frozenAt = rig.Engine.Clock.Time;
        rig.Host.Step(50);
        Assert.Equal(frozenAt, rig.Engine.Clock.Time);
        rig.Level.ReadytoStartMenu();
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.True(rig.Level.isReadytoGo);
        Assert.False(help.ActiveSelf);
    }

    [Fact]
    public void StartingOneSecondInCancelsThePendingFreeze()
    {
        var rig = LevelRig.Start(p => p.SetInt(PrefKeys.Mode, 1));
        // One second is before the freeze is due, and the three seconds run afterwards go well
        // past it, so a call left pending would show as a time scale of 0.
        rig.Host.RunFor(1f);
        rig.Level.ReadytoStartMenu();
        rig.Host.RunFor(3f);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.True(rig.Level.isReadytoGo);
        Assert.False(rig.Level.IsInvoking(nameof(LevelManager.ToPauseGame)));
    }

    [Theory]
    [InlineData(1, PrefKeys.ArrivalHelp, 1)]
    [InlineData(2, PrefKeys.CheckPTHelp, 1)]
    [InlineData(3, PrefKeys.ArrivalHelp, 0)]
    [InlineData(4, PrefKeys.CheckPTHelp, 0)]
    public void WithoutAHelpPanelDrivingStartsAtOnce(int mode, string key, int stored)
    {
        // The Parking and free-mode rows store 0, so there it is the mode and not the flag that
        // keeps the panels away.
        var rig = LevelRig.Start(p => { p.SetInt(PrefKeys.Mode, mode); p.SetInt(key, stored); });
        Assert.True(rig.Level.isReadytoGo);
        Assert.False(rig.Level.ArrivalHelp!.ActiveSelf);
        Assert.False(rig.Level.CheckPTHelp!.ActiveSelf);
        rig.Host.RunFor(3f);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(1, PrefKeys.ArrivalHelp)]
    [InlineData(2, PrefKeys.CheckPTHelp)]
    public void TheReminderSwitchTogglesTheStoredFlagAndItsTick(int mode, string key)
    {
        var rig = LevelRig.Start(p => p.SetInt(PrefKeys.Mode, mode));
        var tick = mode == 1 ? rig.Level.ArrowObjARR! : rig.Level.ArrowObjCK!;
        // No flag is stored at first and that counts as 0, so the first call writes 1 and the
        // second goes back to 0.
        rig.Level.OFFReminder();
        Assert.Equal(1, rig.Prefs.GetInt(key));
        Assert.True(tick.ActiveSelf);
        rig.Level.OFFReminder();
        Assert.Equal(0, rig.Prefs.GetInt(key));
        Assert.False(tick.ActiveSelf);
        // The panel of this level stays up: the switch counts from the next level start.
        Assert.True((mode == 1 ? rig.Level.ArrivalHelp! : rig.Level.CheckPTHelp!).ActiveSelf);
    }

    [Fact]
    public void TheReminderSwitchDoesNothingOutsideArrivalAndCheckpoint()
    {
        var rig = LevelRig.Start(p => p.SetInt(PrefKeys.Mode, 3));
        rig.Level.OFFReminder();
        Assert.False(rig.Prefs.HasKey(PrefKeys.ArrivalHelp));
        Assert.False(rig.Prefs.HasKey(PrefKeys.CheckPTHelp));
    }
}
