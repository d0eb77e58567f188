/*
 * Checks the chase camera, which also carries the driver's commands to the vehicle: pedal relays,
 * view switch, obstacle avoidance, following, car reset, field of view, dashboard and keys. Tests
 * start a CameraRig, call the camera or tap a key, and step the host where the result is produced
 * in a frame. Mode 3 is ready at once, while mode 1 leaves the level waiting, which is how the
 * tests reach the locked state. Distances are measured from the look point, the vehicle's position
 * raised by the camera's height.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Game.Cameras;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Cameras;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class VehicleCameraTests
{
    /// <summary>
    /// These names are matched in both Relay and Read, where an unknown name falls through to
    /// boost, so a new relay needs a case in each.
    /// </summary>
    public static TheoryData<string> Relays => new() { "forward", "back", "steer", "handbrake", "boost" };

    /// <summary>
    /// Sends one command with a value unlike the control's resting state, because the test detects
    /// a relay by the field changing.
    /// </summary>
    private static void Relay(VehicleCamera c, string which)
    {
        switch (which)
        {
            case "forward": c.CarAccelForward(1f); break;
            case "back": c.CarAccelBack(-1f); break;
            case "steer": c.CarSteer(-0.5f); break;
            case "handbrake": c.CarHandBrake(true); break;
            default: c.CarShift(true); break;
        }
    }

    /// <summary>
    /// Returns the matching field boxed, so numbers and flags can go through the same equality
    /// asserts, which compare by value.
    /// </summary>
    private static object Read(Kerbside.Game.Vehicle.VehicleControl car, string which) => which switch
    {
        "forward" => car.accelFwd,
        "back" => car.accelBack,
        "steer" => car.steerAmount,
        "handbrake" => car.brake,
        _ => car.shift,
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void RelaysAreIgnoredUntilTheLevelIsReady(string which)
    {
        var rig = CameraRig.Start(mode: 1);
        Assert.False(rig.Level.isReadytoGo);
        var before = Read(rig.Car, which);
        Relay(rig.Chase, which);
        Assert.Equal(before, Read(rig.Car, which));

        // Closes the waiting state; the same relay call must now get through, which proves that
        // the first one was held back by readiness alone.
        rig.Level.ReadytoStartMenu();
        Relay(rig.Chase, which);
        Assert.NotEqual(before, Read(rig.Car, which));
    }

    [Fact]
    public void TheForwardPedalDrivesTheCarOnceReady()
    {
        // The default mode is ready at once, so the pedal works without a menu call.
        var rig = CameraRig.Start();
        var start = rig.Car.Transform.Position;
        rig.Chase.CarAccelForward(1f);
        rig.Host.RunFor(3f);
        Assert.True(rig.Car.speed > 10f);
        Assert.True(rig.Car.Transform.Position.Z - start.Z > 5f);
    }

    [Fact]
    public void TheViewSwitchCyclesViewpointsAndComesBackToTheChase()
    {
        var rig = CameraRig.Start(viewpoints: 2);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            rig.Chase.CameraSwitch();
            seen.Add(rig.Chase.Switch);
        }
        // Two viewpoints and the chase view make a cycle of three, so the third press gives 0 and
        // the fourth gives 1 again.
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);

        rig.Host.Step();
        // Switch is 1 here and stands for index 0 of the list, since 0 is kept for the chase view.
        var view = rig.Chase.cameraSwitchView[0];
        Assert.True(Vector3.Distance(view.Position, rig.Chase.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void BeforeTheLevelIsReadyOnlyTheKeySwitchesTheView()
    {
        var rig = CameraRig.Start(mode: 1, viewpoints: 1);
        // The on-screen switch is refused before the level is ready, while the C key tapped below
        // works in the same state.
        rig.Chase.CameraSwitch();
        Assert.Equal(0, rig.Chase.Switch);
        rig.Engine.Input.TapKey(Key.C);
        rig.Host.Step();
        Assert.Equal(1, rig.Chase.Switch);
        // With one viewpoint the second tap already wraps to the chase view.
        rig.Engine.Input.TapKey(Key.C);
        rig.Host.Step();
        Assert.Equal(0, rig.Chase.Switch);
    }

    [Theory]
    [InlineData("Untagged", 3f)]
    [InlineData("ioc", 5f)]
    public void AWallBehindTheCarPullsTheCameraInUnlessItIsSeeThrough(string tag, float expected)
    {
        var rig = CameraRig.Start(extra: (scene, _) =>
        {
            // One unit thick and centred at z -3.5, so the face towards the look point is at -3.
            var wall = scene.Create("Wall", new Vector3(0f, 0f, -3.5f));
            wall.Tag = tag;
            wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 20f, 1f) });
        });
        rig.Host.Step();
        // Looking straight back from z 0, the view meets the wall after 3 units; with the
        // see-through tag it keeps the full 5.
        float d = rig.Chase.AdjustLineOfSight(new Vector3(0f, 1f, 0f), -Vector3.UnitZ);
        Assert.Equal(expected, d, 2);
    }

    [Theory]
    [InlineData(0f, true)]     // a crown over the place the camera would take pulls it in, under the leaves
    [InlineData(8f, false)]    // a crown beside the way leaves the view as it is
    public void TheChaseCameraKeepsOutOfTreeCrowns(float side, bool pulledIn)
    {
        var rig = CameraRig.Start();
        var crowns = new CrownVolumes([(new Vector3(side, 3f, -4.5f), new Vector3(2.4f, 2f, 2.4f))]);
        // Set after Start, so the camera first takes its normal place and then has two seconds to
        // react to the crown.
        rig.Chase.crowns = crowns;
        rig.Host.RunFor(2f);
        var cam = rig.Chase.Transform.Position;
        var look = rig.Car.Transform.Position + new Vector3(0f, rig.Chase.height, 0f);
        float d = Vector3.Distance(cam, look);
        Assert.False(crowns.Contains(cam), $"the camera at {cam} is inside the crown");
        // Pulled in means at least one unit short of the normal distance, yet not on top of the
        // look point.
        if (pulledIn) Assert.InRange(d, 1f, rig.Chase.distance - 1f);
        else Assert.Equal(rig.Chase.distance, d, 1);

        // Once the tree is out of the way, the camera goes back out to its distance, not in one jump.
        rig.Chase.crowns = null;
        rig.Host.Step();
        float next = Vector3.Distance(rig.Chase.Transform.Position, rig.Car.Transform.Position + new Vector3(0f, rig.Chase.height, 0f));
        // The frame lasts 0.02 s, so a bound of 0.03 s of recovery allows half as much again for
        // the car's own movement but still catches a jump.
        Assert.True(next <= d + VehicleCamera.ChaseRecovery * 0.03f, $"jumped from {d} to {next}");
        rig.Host.RunFor(2f);
        Assert.Equal(rig.Chase.distance, Vector3.Distance(rig.Chase.Transform.Position, rig.Car.Transform.Position + new Vector3(0f, rig.Chase.height, 0f)), 1);
    }

    /// <summary>
    /// Unlike a crown, which lets the camera out gradually, a wall that goes away must free the
    /// full distance within two frames.
    /// </summary>
    [Fact]
    public void AfterAWallTheChaseCameraIsBackAtItsDistanceAtOnce()
    {
        SceneObject? wall = null;
        var rig = CameraRig.Start(extra: (scene, _) =>
        {
            wall = scene.Create("Wall", new Vector3(0f, 0f, -3.5f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 20f, 1f) });
        });
        rig.Host.RunFor(1f);
        // A function and not a value, because the car may still settle between the two
        // measurements.
        var look = () => rig.Car.Transform.Position + new Vector3(0f, rig.Chase.height, 0f);
        // Confirms that the wall really held the camera in, without which the final check would
        // prove nothing.
        Assert.True(Vector3.Distance(rig.Chase.Transform.Position, look()) < 4f);
        wall!.SetActive(false);
        rig.Host.Step(2);
        Assert.Equal(rig.Chase.distance, Vector3.Distance(rig.Chase.Transform.Position, look()), 1);
    }

    [Fact]
    public void TheChaseCameraSettlesBehindAndAboveLookingDown()
    {
        var rig = CameraRig.Start();
        rig.Host.RunFor(3f);
        var car = rig.Car.Transform.Position;
        var cam = rig.Chase.Transform.Position;
        Assert.True(cam.Z < car.Z - 3f);
        Assert.True(cam.Y > car.Y + 1f);
        Assert.Equal(0f, Euler.Signed(rig.Chase.Transform.EulerAngles.Z), 2);
        // A positive x angle tilts the view down, so this asks for a downward look of about 20
        // degrees.
        Assert.InRange(Euler.Signed(rig.Chase.Transform.EulerAngles.X), 15f, 25f);
    }

    [Fact]
    public void TheCameraBeginsBehindTheVehicleWhereverTheLevelStartsIt()
    {
        // The start point faces +x; the scene left the camera behind the vehicle's scene position, facing +z.
        var rig = CameraRig.Start(extra: (_, lm) => lm.PlayerPosParking[0].EulerAngles = new Vector3(0f, 90f, 0f));
        var car = rig.Car.Transform.Position;
        var cam = rig.Chase.Transform.Position;
        // Facing +x, the car has its rear towards -x, so the camera must be at a smaller x.
        Assert.True(cam.X < car.X - 3f, $"camera at {cam}, car at {car}");
        Assert.Equal(car.Z, cam.Z, 0);
        Assert.Equal(90f, rig.Chase.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void BetweenPhysicsStepsTheCameraFollowsTheVehicleWhereItIsDrawn()
    {
        // A frame of 1/60 s is shorter than the rig's usual 0.02 s, so that frames can fall
        // between physics steps.
        var rig = CameraRig.Start(frameTime: 1f / 60f);
        rig.Chase.CarAccelForward(1f);
        float gap = 0f;
        for (int i = 0; i < 120; i++)
        {
            rig.Host.Step();
            var cam = rig.Chase.Transform;
            // Goes from the camera along its forward direction by the chase distance, which gives
            // the point it is looking at.
            var look = cam.Position - Vector3.Transform(-Vector3.UnitZ, cam.Rotation) * rig.Chase.distance;
            var drawn = RigidBody.InterpolatedWorld(rig.Car.Transform, rig.Engine.Clock.FixedStepAlpha).Translation;
            Assert.True(Vector3.Distance(drawn + new Vector3(0f, rig.Chase.height, 0f), look) < 1e-3f, $"frame {i}");
            // Keeps the largest lag between the drawn pose and the physics pose for the check
            // after the loop.
            gap = MathF.Max(gap, Vector3.Distance(drawn, rig.Car.Transform.Position));
        }
        // The drawn pose really does lag the latest step while the car moves, so the check above means something.
        Assert.True(gap > 0.01f);
    }

    [Fact]
    public void ASecondResetWithinTwoSecondsDoesNothing()
    {
        var rig = CameraRig.Start();
        rig.Host.RunFor(1f);
        var car = rig.Car.Transform;
        // Lies the car on its side with a yaw of 30 degrees; the reset must clear the roll and
        // keep the yaw.
        car.EulerAngles = new Vector3(0f, 30f, 90f);
        rig.Chase.RestCar();
        Assert.Equal(0f, Euler.Signed(car.EulerAngles.Z), 2);
        Assert.Equal(30f, car.EulerAngles.Y, 1);
        Assert.Equal(2f, rig.Chase.restTime);

        // One of the two seconds has passed, so restTime is still above 0 and the next reset must
        // be ignored.
        rig.Host.RunFor(1f);
        car.EulerAngles = new Vector3(0f, 30f, 90f);
        rig.Chase.RestCar();
        // The car is still on its side, which shows that the second call changed nothing.
        Assert.Equal(90f, Euler.Signed(car.EulerAngles.Z), 1);

        // In total 2.1 s have passed since the first reset, and restTime has stopped at 0 rather
        // than going below.
        rig.Host.RunFor(1.1f);
        Assert.Equal(0f, rig.Chase.restTime);
        rig.Chase.RestCar();
        Assert.Equal(0f, Euler.Signed(car.EulerAngles.Z), 2);
    }

    [Fact]
    public void FieldOfViewFollowsTheVehicleSpeed()
    {
        var rig = CameraRig.Start();
        Assert.Equal(60f, rig.Lens.FieldOfView, 1);
        rig.Car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 150f / 2.7f);
        rig.Host.Step();
        // Uses the speed after the step, as the step may slow the car. The view is 60 degrees plus
        // a tenth of the speed, held between 60 and 90, so a speed of 150 would give 75.
        Assert.Equal(Math.Clamp(rig.Car.speed / 10f + 60f, 60f, 90f), rig.Lens.FieldOfView, 2);
        // Needs a speed above 100, which rules out a view that merely stayed at its lower limit.
        Assert.True(rig.Lens.FieldOfView > 70f);
    }

    [Fact]
    public void TheDashboardShowsSpeedGearNeedleAndBoost()
    {
        var rig = CameraRig.Start();
        var ui = new CarUIClass
        {
            speedText = rig.Scene.Create("Speed").AddComponent<Kerbside.Engine.UI.UIText>(),
            GearText = rig.Scene.Create("Gear").AddComponent<Kerbside.Engine.UI.UIText>(),
            tachometerNeedle = rig.Scene.Create("Needle").AddComponent<Kerbside.Engine.UI.UIImage>(),
            barShiftGUI = rig.Scene.Create("Boost").AddComponent<Kerbside.Engine.UI.UIImage>(),
        };
        rig.Chase.CarUI = ui;
        // The values are written straight to the vehicle and no frame is stepped before reading,
        // so the simulation cannot overwrite them.
        var car = rig.Car;
        car.carSetting.automaticGear = true;
        car.currentGear = 1;
        car.speed = 0.5f;
        car.motorRPM = 3500f;
        car.powerShift = 40f;
        rig.Chase.ShowCarUI();
        // The fraction is cut off, not rounded: 0.5 shows 0, and 64.8 further down shows 64.
        Assert.Equal("0", ui.speedText.Text);
        // Almost standing in first gear reads as neutral, in white; a moving car in third shows
        // its number in green.
        Assert.Equal("N", ui.GearText.Text);
        Assert.Equal(GearDisplay.White, ui.GearText.Color);
        Assert.Equal(0f, rig.Chase.thisAngle);
        // A boost of 40 out of 100 scales the bar to 0.4 of its width.
        Assert.Equal(0.4f, ui.barShiftGUI.Transform.LocalScale.X, 4);

        car.motorRPM = 0f;
        car.speed = 64.8f;
        car.currentGear = 3;
        rig.Chase.ShowCarUI();
        Assert.Equal("64", ui.speedText.Text);
        Assert.Equal("3", ui.GearText.Text);
        Assert.Equal(GearDisplay.Green, ui.GearText.Color);
        // At 3500 rpm the angle is 0, and with the engine at 0 rpm the needle stands 175 degrees
        // round from there.
        Assert.Equal(175f, Euler.Signed(ui.tachometerNeedle.Transform.LocalEulerAngles.Z), 2);
    }
}

/// <summary>
/// Covers keys that reach past the camera, to the level, the clock and the sound.
/// </summary>
[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class VehicleCameraKeyTests
{
    [Fact]
    public void TheReloadKeyStartsTheLevelAgainWithTimeAndSoundRunningEvenWhenPaused()
    {
        var rig = CameraRig.Start();
        var first = rig.Level;
        // Pausing first gives the reload something to undo, since a pause also silences the
        // listener.
        first.PauseMenu1();
        Assert.True(rig.Engine.Audio.ListenerPaused);
        rig.Engine.Input.TapKey(Kerbside.Engine.Input.Key.R);
        rig.Host.Step(2);
        // The static instance must be a new controller; rig.Level still refers to the one from
        // before the reload.
        Assert.NotSame(first, Kerbside.Game.Level.LevelManager.StaticInstance);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.ListenerPaused);
        Assert.Equal(1f, rig.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void TheResetAndLightKeysActOnTheFollowedVehicle()
    {
        var rig = CameraRig.Start();
        var lights = rig.Car.Object.AddComponent(new PoliceLights { activeLight = false });
        rig.Car.Transform.EulerAngles = new System.Numerics.Vector3(0f, 10f, 120f);
        rig.Engine.Input.TapKey(Kerbside.Engine.Input.Key.G);
        // Both keys are tapped before a single step, so they must be handled in the same frame.
        rig.Engine.Input.TapKey(Kerbside.Engine.Input.Key.E);
        rig.Host.Step();
        Assert.True(lights.activeLight);
        // The reset sets 2 s, and one frame of 0.02 s can at most bring it to 1.98.
        Assert.True(rig.Chase.restTime > 1.9f);
        // Allows a few degrees, as physics may tilt the car in the frame of the reset.
        Assert.InRange(Kerbside.Engine.Objects.Euler.Signed(rig.Car.Transform.EulerAngles.Z), -5f, 5f);
    }
}
