/*
 * Checks that the registered game content yields a complete, drivable player car. The first test
 * loads the hatchback's template by name, instantiates it outside any scene and inspects the
 * references its VehicleControl and RigidBody hold. The second loads the test track by build index
 * and drives the car there through a headless host. Both tests make their own engine and register
 * the content in it before loading anything.
 */
using System.Numerics;
using Kerbside.Content.Scenes.TestTrack;
using Kerbside.Content.Vehicles;
using Kerbside.Content;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

public class HatchbackTests
{
    [Fact]
    public void Template_fills_every_reference_the_vehicle_needs()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        var template = Assert.IsType<ObjectTemplate>(engine.Resources.Load(Hatchback.TemplateName));
        var root = template.Instantiate();
        var car = root.GetComponent<VehicleControl>()!;
        var body = root.GetComponent<RigidBody>()!;

        Assert.Equal("Player", root.Tag);
        Assert.InRange(body.Mass, 900f, 1600f);
        var w = car.carWheels.wheels;
        Assert.All(new[] { w.frontRight, w.frontLeft, w.backRight, w.backLeft }, t => Assert.NotNull(t));
        // These two opposite corners pin down the axes, which the null checks above would not
        // show: right is positive X and front is positive Z in the car's own space.
        Assert.True(w.frontRight!.LocalPosition.X > 0f && w.frontRight.LocalPosition.Z > 0f);
        Assert.True(w.backLeft!.LocalPosition.X < 0f && w.backLeft.LocalPosition.Z < 0f);
        Assert.Equal(2, car.carLights.brakeLights.Length);
        Assert.Equal(2, car.carLights.reverseLights.Length);
        var s = car.carSounds;
        Assert.All(new[] { s.IdleEngine, s.LowEngine, s.HighEngine, s.nitro, s.switchGear }, a => Assert.NotNull(a?.Clip));
        Assert.NotNull(car.carParticles.shiftParticle1);
        Assert.NotNull(car.carParticles.shiftParticle2);
        Assert.NotNull(car.carSetting.carSteer?.Object.GetComponent<MeshRenderer>());
        Assert.NotEmpty(car.carSetting.cameraSwitchView);
        // The body's colliders carry the player's collider tag; the visual wheels the wheel tag.
        Assert.Equal("playercollider", car.carSetting.MainBody!.Object.Tag);
        Assert.NotNull(car.carSetting.MainBody.Object.GetComponent<BoxCollider>());
        Assert.Equal("wheel", w.frontLeft!.Object.Tag);
    }

    [Fact]
    public void Test_track_is_scene_three_with_a_drivable_car_and_a_camera()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        engine.Scenes.LoadNow(TestTrackScene.BuildIndex);
        var scene = engine.ActiveScene;
        var car = scene.FindFirst<VehicleControl>()!;
        Assert.True(car.activeControl);
        Assert.Equal(ControlMode.simple, car.controlMode);
        Assert.Single(scene.FindWithTag(Camera.MainCameraTag));
        Assert.NotNull(scene.FindByName("Wall")?.GetComponent<BoxCollider>());
        Assert.NotNull(scene.FindByName("Ramp")?.GetComponent<BoxCollider>());

        // It settles on its four wheels and drives off when the throttle is pushed.
        var host = new HeadlessHost(engine, 0.02f);
        // One second is 50 steps of 0.02 s. The car has to come to rest first, or the start
        // position read below would be taken in mid-drop.
        host.RunFor(1f);
        Assert.All(car.wheels, wh => Assert.True(wh.collider.IsGrounded));
        var start = car.Transform.Position;
        engine.Input.SetAxis("Vertical", 1f);
        host.RunFor(3f);
        Assert.True(car.Transform.Position.Z - start.Z > 5f);
        // The height band fails a car that sinks through the track or is thrown off it, which the
        // distance check alone would let pass.
        Assert.InRange(car.Transform.Position.Y, 0.2f, 1.2f);
    }
}
