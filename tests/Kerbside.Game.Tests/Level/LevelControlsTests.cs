/*
 * Checks what a level does with traffic zones, the steering style, a tipped vehicle and the
 * on-screen controls. LevelRig.Start takes one callback for the preferences and another that adds
 * objects to the scene and puts them into the LevelManager arrays. Zones are switched while a
 * frame runs, so those tests step the host, whereas the menu methods take effect within the call.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport.Level;

namespace Kerbside.Game.Tests.Level;

public class LevelControlsTests
{
    [Theory]
    [InlineData(399.9f, true)]
    [InlineData(400f, false)]
    [InlineData(0f, true)]
    [InlineData(1200f, false)]
    public void TrafficZonesRunOnlyWithinFourHundredUnits(float distance, bool active)
    {
        SceneObject? zone = null;
        var rig = LevelRig.Start(p => p.SetInt(PrefKeys.Mode, 4), (scene, lm) =>
        {
            // The free-mode vehicle stays at its scene position (0, 0.5, -20); the zone lies along x from it.
            zone = scene.Create("Zone", new Vector3(distance, 0.5f, -20f));
            // Starting in the opposite state means the step has to switch the zone itself for the
            // check to pass.
            zone.SetActive(!active);
            lm.carAIZone1 = [zone];
        });
        rig.Host.Step();
        Assert.Equal(active, zone!.ActiveSelf);
    }

    [Fact]
    public void AZoneFollowsThePlayerAsItComesAndGoes()
    {
        SceneObject? zone = null;
        var rig = LevelRig.Start(p => p.SetInt(PrefKeys.Mode, 4), (scene, lm) =>
        {
            // The vehicle starts at z = -20, so this zone is 520 units away; moving the vehicle to
            // z = 200 brings that down to 300.
            zone = scene.Create("Zone", new Vector3(0f, 0.5f, 500f));
            lm.carAIZone1 = [zone];
        });
        rig.Host.Step();
        Assert.False(zone!.ActiveSelf);
        rig.Level.playerCar!.Position = new Vector3(0f, 0.5f, 200f);
        rig.Host.Step();
        Assert.True(zone.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(5, 5, 5)]
    public void TheSteeringStyleSwitchAlternatesOneAndTwo(int stored, int afterOne, int afterTwo)
    {
        // A 0 in the data means that no style is stored.
        var rig = LevelRig.Start(p => { if (stored != 0) p.SetInt(PrefKeys.controll, stored); });
        var lm = rig.Level;
        bool wheelBefore = lm.wheelSteer!.ActiveSelf, arrowBefore = lm.ArrowSteer!.ActiveSelf;
        lm.ControllMenu();
        Assert.Equal(afterOne, rig.Prefs.GetInt(PrefKeys.controll));
        // Only 1 and 2 are swapped. For an absent style or a 5 the call changes neither the
        // preference nor the steering objects.
        if (afterOne == stored)
        {
            Assert.Equal(wheelBefore, lm.wheelSteer.ActiveSelf);
            Assert.Equal(arrowBefore, lm.ArrowSteer.ActiveSelf);
        }
        else
        {
            Assert.Equal(afterOne == PrefKeys.ControllWheel, lm.wheelSteer.ActiveSelf);
            Assert.Equal(afterOne == PrefKeys.ControllArrows, lm.ArrowSteer.ActiveSelf);
        }
        lm.ControllMenu();
        Assert.Equal(afterTwo, rig.Prefs.GetInt(PrefKeys.controll));
    }

    [Fact]
    public void RepositioningLevelsTheVehicleAndTurnsItTwoDegrees()
    {
        var rig = LevelRig.Start(p => p.SetInt(PrefKeys.Mode, 4));
        var car = rig.Level.playerCar!;
        car.Position = new Vector3(3f, 1.2f, -4f);
        car.EulerAngles = new Vector3(30f, 100f, 80f); // on its side
        // The heading is read back from the transform, so the check rests on the angle it reports
        // and not on the 100 passed in.
        float heading = car.EulerAngles.Y;
        rig.Level.RePositionPlayer();
        var e = car.EulerAngles;
        // Tilt is compared as a signed angle, so that one just under a full turn counts as nearly
        // zero.
        Assert.Equal(0f, Euler.Signed(e.X), 3);
        Assert.Equal(0f, Euler.Signed(e.Z), 3);
        Assert.Equal(Euler.Wrap(heading + 2f), e.Y, 3);
        // Only the rotation changes; the height of 1.2 is kept as well.
        Assert.True(Vector3.Distance(new Vector3(3f, 1.2f, -4f), car.Position) < 1e-5f);
    }

    [Fact]
    public void HidingAndShowingTheControlsCoversEveryEntry()
    {
        // Two entries are needed to show that the methods go through the whole array and not just
        // its first element.
        var rig = LevelRig.Start(extra: (scene, lm) => lm.Controller = [scene.Create("Pedals"), scene.Create("Wheel")]);
        rig.Level.toHideControllMenu();
        Assert.All(rig.Level.Controller, c => Assert.False(c.ActiveSelf));
        rig.Level.toShowHideenControllMenu();
        Assert.All(rig.Level.Controller, c => Assert.True(c.ActiveSelf));
    }
}
