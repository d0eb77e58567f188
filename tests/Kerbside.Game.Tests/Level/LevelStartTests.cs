/*
 * Checks how the stored preferences become a running level: play mode, level objects, vehicle,
 * start point, log lines and sound. LevelRig.Start fills the preferences first and then creates
 * the level, so most results can be read as soon as it returns. The vehicle's position is checked
 * only after a frame has been stepped. LevelManager.StaticInstance has to follow the current
 * scene, and the time scale and listener state belong to the engine, so a new level must reset
 * them itself.
 */
using System.Numerics;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport.Level;

namespace Kerbside.Game.Tests.Level;

public class LevelStartTests
{
    [Theory]
    [InlineData(null, PlayMode.Arrivial)]
    [InlineData(0, PlayMode.Arrivial)]
    [InlineData(1, PlayMode.Arrivial)]
    [InlineData(2, PlayMode.Checkpoint)]
    [InlineData(3, PlayMode.Parking)]
    [InlineData(4, PlayMode.FreeMode)]
    [InlineData(5, PlayMode.Arrivial)]
    [InlineData(-1, PlayMode.Arrivial)]
    public void StoredModeChoosesThePlayMode(int? stored, PlayMode expected)
    {
        // Null leaves the key absent. That case and the values outside 1 to 4 all fall back to
        // Arrivial.
        var rig = LevelRig.Start(p => { if (stored is int v) p.SetInt(PrefKeys.Mode, v); });
        Assert.Equal(expected, rig.Level.playmode);
        Assert.Same(rig.Level, LevelManager.StaticInstance);
        bool free = expected == PlayMode.FreeMode;
        // The best time and the free-mode timer exclude each other: exactly one of them is shown.
        Assert.Equal(!free, rig.Level.besttimeUI!.ActiveSelf);
        Assert.Equal(free, rig.Level.FreemodeTimer!.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each limit. Road blocks begin at Arrival level 3 and use the
    /// level index minus 3, so level 9 gets block 6. The parking course begins at Parking level 5,
    /// and the checkpoint course is on in Checkpoint mode whatever the level.
    /// </summary>
    public static TheoryData<int, int, int?, bool, bool> LevelObjectCases => new()
    {
        // mode, level index, expected road block, checkpoint course on, parking course on
        { 1, 0, null, false, false },
        { 1, 2, null, false, false },
        { 1, 3, 0, false, false },
        { 1, 6, 3, false, false },
        { 1, 9, 6, false, false },
        { 2, 0, null, true, false },
        { 2, 7, null, true, false },
        { 3, 4, null, false, false },
        { 3, 5, null, false, true },
        { 3, 9, null, false, true },
    };

    [Theory]
    [MemberData(nameof(LevelObjectCases))]
    public void TheStoredLevelIsSwitchedOnWithItsExtras(int mode, int n, int? roadblock, bool course, bool parkingCourse)
    {
        string key = PlayModeRules.LevelIndexKey(PlayModeRules.FromStored(mode, PlayMode.Arrivial))!;
        var rig = LevelRig.Start(p => { p.SetInt(PrefKeys.Mode, mode); p.SetInt(key, n); });
        var lm = rig.Level;
        var levels = mode switch { 1 => lm.ArrivalLevels, 2 => lm.CheckPTLevels, _ => lm.ParkingLevels };

        for (int i = 0; i < levels.Length; i++) Assert.Equal(i == n, levels[i].ActiveSelf);
        foreach (var other in new[] { lm.ArrivalLevels, lm.CheckPTLevels, lm.ParkingLevels })
        {
            // The level arrays of the other two modes must stay off completely, even at the same
            // index.
            if (other != levels) Assert.All(other, o => Assert.False(o.ActiveSelf));
        }
        Assert.Equal(LevelRig.LevelPosition(mode, n), lm.targetPosition);
        // A null road block equals no index, so in those rows the loop demands that every block is
        // off.
        for (int k = 0; k < lm.roadblocks.Length; k++) Assert.Equal(k == roadblock, lm.roadblocks[k].ActiveSelf);
        Assert.Equal(course, lm.checkPTManagerObj!.ActiveSelf);
        Assert.Equal(parkingCourse, lm.checkPTManagerObjParking!.ActiveSelf);
    }

    [Fact]
    public void FreeModeSwitchesOnNoLevelAndLeavesTheVehicleWhereTheSceneHasIt()
    {
        var rig = LevelRig.Start(p => { p.SetInt(PrefKeys.Mode, 4); p.SetInt(PrefKeys.CarID, 1); });
        var lm = rig.Level;
        Assert.All(lm.ArrivalLevels.Concat(lm.CheckPTLevels).Concat(lm.ParkingLevels), o => Assert.False(o.ActiveSelf));
        // With no level chosen there is no target, so the position keeps its zero value.
        Assert.Equal(Vector3.Zero, lm.targetPosition);
        rig.Host.Step();
        // This is where the scene puts vehicle 1, one unit from vehicle 0 at z = -20; a start
        // point would have moved it.
        Assert.Equal(new Vector3(0f, 0.5f, -21f), lm.playerCar!.Position);
        Assert.True(lm.isReadytoGo);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 2, 8)]
    [InlineData(2, 1, 5)]
    [InlineData(3, 0, 9)]
    public void OnlyTheStoredVehicleIsActiveAndItStartsOnTheLevelsStartPoint(int mode, int car, int n)
    {
        string key = PlayModeRules.LevelIndexKey(PlayModeRules.FromStored(mode, PlayMode.Arrivial))!;
        var rig = LevelRig.Start(p =>
        {
            p.SetInt(PrefKeys.Mode, mode);
            p.SetInt(PrefKeys.CarID, car);
            p.SetInt(key, n);
        });
        var lm = rig.Level;
        for (int i = 0; i < lm.AllCars.Length; i++) Assert.Equal(i == car, lm.AllCars[i].ActiveSelf);
        Assert.Same(lm.AllCars[car].Transform, lm.playerCar);

        // The start point is checked after one frame, while the choice of vehicle above already
        // holds without one.
        rig.Host.Step();
        var expected = LevelRig.StartPoint(mode, n);
        Assert.True(Vector3.Distance(expected, lm.playerCar!.Position) < 1e-4f);
        Assert.Equal(LevelRig.StartYaw(n), lm.playerCar.EulerAngles.Y, 3);
    }

    [Fact]
    public void DamagedSaveNamingAMissingVehicleOrLevelIsLoggedInsteadOfEndingTheLevel()
    {
        var rig = LevelRig.Start(p =>
        {
            p.SetInt(PrefKeys.Mode, 1);
            // Both indices lie past the end of their arrays.
            p.SetInt(PrefKeys.CarID, 7);
            p.SetInt(PrefKeys.ArrivalLevelID, 12);
        });
        // Several frames are run because the per-frame code must also cope with playerCar being
        // null, not just the creation of the level.
        rig.Host.Step(3);
        Assert.Null(rig.Level.playerCar);
        Assert.Contains(rig.LogLines, l => l.StartsWith("No vehicle 7", StringComparison.Ordinal));
        Assert.Contains(rig.LogLines, l => l.StartsWith("No level 12", StringComparison.Ordinal));
    }

    [Fact]
    public void CreationResetsTheLevelPageFlagAndWritesItsLogLines()
    {
        // The flag is static and is raised before the level exists, so finding it false later
        // proves that creation resets it.
        LevelManager.isToLevelPage = true;
        var rig = LevelRig.Start(p =>
        {
            p.SetInt(PrefKeys.Mode, 2);
            p.SetInt(PrefKeys.ParkingLevelID, 4);
            p.SetInt(PrefKeys.CkPointLevelID, 0);
            p.SetInt(PrefKeys.ArrivalLevelID, 7);
            p.SetInt(PrefKeys.ArrivalHelp, 1);
            p.SetInt(PrefKeys.pauseback, 1);
        });
        Assert.False(LevelManager.isToLevelPage);
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.pauseback));
        // The key must still exist: it is set to 0, not deleted.
        Assert.True(rig.Prefs.HasKey(PrefKeys.pauseback));
        Assert.Contains("Reminder Set : 1", rig.LogLines);
        // The digits after the colon are the Parking, Checkpoint and Arrival indices 4, 0 and 7
        // run together, after mode 2. Three different values make a swapped order visible.
        Assert.Contains("Mode and LevelNo2:407", rig.LogLines);
    }

    [Fact]
    public void ANewSceneReplacesTheControllerOfTheOldOne()
    {
        var first = LevelRig.Start();
        var old = first.Level;
        first.Engine.Scenes.LoadNow(1);
        Assert.NotSame(old, LevelManager.StaticInstance);
        Assert.NotNull(LevelManager.StaticInstance);
        // The static field must point to the new scene's controller and not be left on, or cleared
        // by, the one that went away.
        Assert.True(LevelManager.StaticInstance!.Object.IsLive);
    }
}

public class LevelStartSoundTests
{
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 1, 1f)]
    [InlineData(1, 1, 0f)]
    public void TheSoundSwitchSetsTheListenerAndTheIconsAtLevelStart(int vsound, int music, float volume)
    {
        // For both keys 0 means on and 1 means off. The listener volume follows VSound alone, so
        // switching only the music off keeps it at 1.
        var rig = LevelRig.Start(p =>
        {
            p.SetInt(PrefKeys.VSound, vsound);
            p.SetInt(PrefKeys.GMusic, music);
        });
        var lm = rig.Level;
        Assert.Equal(volume, rig.Engine.Audio.ListenerVolume);
        Assert.Equal(vsound == 0, lm.vehicleON!.ActiveSelf);
        Assert.Equal(vsound == 1, lm.vehicleOFF!.ActiveSelf);
        // The music switch is only shown in a level.
        Assert.Equal(music == 0, lm.MusicON!.ActiveSelf);
        Assert.Equal(music == 1, lm.MusicOFF!.ActiveSelf);
    }

    [Fact]
    public void ALevelStartedAfterAPauseElsewhereStillStartsAtFullVolume()
    {
        var rig = LevelRig.Start();
        // With nothing stored the level opens behind the Arrival help panel and is not ready, so
        // the flag is set to put it into the driving state before the pause.
        rig.Level.isReadytoGo = true;
        rig.Level.PauseMenu1();
        // These two checks make sure that the pause took hold; otherwise the ones after the load
        // would pass without testing anything.
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.True(rig.Engine.Audio.ListenerPaused);
        rig.Engine.Scenes.LoadNow(1);
        Assert.Equal(1f, rig.Engine.Audio.ListenerVolume);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.ListenerPaused);
    }
}
