/*
 * Runs a car frame by frame and reads back what its lamps, wheel models and steering wheel show.
 * The lamp tests use a floating car from Moving, which pins the gear, and Hold, which sets the
 * speed again before each frame so that the lamp logic sees a steady value. The wheel tests create
 * their own rig: settled on the ground where contact or rolling matters, floating where the wheels
 * must hang free. Lamp intensity moves by 0.5 a frame, so the frame counts in these tests are part
 * of what is expected.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Objects;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class LightsAndWheelsTests
{
    // Speed in the vehicle's unit, gear, handbrake, throttle → which lamps head for full intensity.
    [Theory]
    [InlineData(0f, 1, false, 0f, true, false)]        // standing still lights the brake lamps
    [InlineData(30f, 1, false, 0f, false, false)]      // rolling: dark
    [InlineData(30f, 1, true, 0f, true, false)]        // handbrake
    [InlineData(30f, 2, false, -1f, true, false)]      // brake pedal
    [InlineData(10f, 0, false, 0f, false, true)]       // backing up in the reverse gear
    [InlineData(1.5f, 0, false, 0f, false, false)]     // too slow for the reverse lamps
    public void Lamps_head_for_their_targets(float speed, int gear, bool handbrake, float throttle, bool brakeLit, bool reverseLit)
    {
        // Moving has already run one frame at rest, before the throttle or handbrake is set, so
        // the brake lamps start this test at 0.5 and not at 0.
        using var rig = Moving(gear);
        rig.Engine.Input.SetAxis("Vertical", throttle);
        if (handbrake) rig.Engine.Input.PressKey("space");
        // Going from 0 to 8 in steps of 0.5 takes 16 frames; 20 lets every lamp reach its target
        // whichever way it is heading, so the exact comparisons below hold.
        Hold(rig, speed, gear, 20);
        var lights = rig.Car.carLights;
        Assert.All(lights.brakeLights, l => Assert.Equal(brakeLit ? 8f : 0f, l.Intensity));
        Assert.All(lights.brakeLights, l => Assert.Equal(brakeLit, l.Enabled));
        Assert.All(lights.reverseLights, l => Assert.Equal(reverseLit ? 8f : 0f, l.Intensity));
        Assert.All(lights.reverseLights, l => Assert.Equal(reverseLit, l.Enabled));
    }

    [Fact]
    public void Brake_lamps_fade_by_half_a_step_and_switch_off_at_exactly_zero()
    {
        using var rig = Moving(1);
        var lamp = rig.Car.carLights.brakeLights[0];
        Assert.Equal(0.5f, lamp.Intensity);                 // the first step at rest
        var seen = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            Hold(rig, 0f, 1, 1);
            seen.Add(lamp.Intensity);
        }
        // Step 1 was taken inside Moving, so the loop sees steps 2 to 17: 1.0, 1.5 and so on up to
        // 8 at step 16, then 8 again because step 17 (8.5) is capped. Halves are exact in floating
        // point, so no tolerance is needed.
        Assert.Equal(Enumerable.Range(2, 16).Select(n => MathF.Min(0.5f * n, 8f)), seen);
        Assert.True(lamp.Enabled);

        // From 8, fifteen steps down take off 7.5 and leave 0.5 with the lamp still enabled. Only
        // the sixteenth step reaches 0 and switches it off.
        Hold(rig, 27f, 1, 15);                              // rolling: the lamps go dark
        Assert.Equal(0.5f, lamp.Intensity);
        Assert.True(lamp.Enabled);
        Hold(rig, 27f, 1, 1);
        Assert.Equal(0f, lamp.Intensity);
        Assert.False(lamp.Enabled);
    }

    [Fact]
    public void Lamp_faces_glow_in_steps_with_their_lights()
    {
        using var rig = Moving(1);
        var glows = rig.Car.carLights.brakeLights.Select(l => l.Object.Parent!.GetComponent<LampGlow>()!).ToList();
        var reverse = rig.Car.carLights.reverseLights[0].Object.Parent!.GetComponent<LampGlow>()!;
        Assert.Equal(2, glows.Count);
        // Three frames here plus the one in Moving make four steps: 4 × 0.5 = 2, and 2 / 8 gives
        // the factor 0.25.
        Hold(rig, 0f, 1, 3);                                // intensity 2 of 8: the first step
        Assert.All(glows, g => Assert.Equal(g.glow * 0.25f, g.face!.Emission));
        Hold(rig, 0f, 1, 20);
        Assert.All(glows, g => Assert.Equal(g.glow, g.face!.Emission));
        Assert.Equal(Kerbside.Engine.Rendering.Color.Black, reverse.face!.Emission);
        Hold(rig, 27f, 1, 20);
        Assert.All(glows, g => Assert.Equal(g.glow * 0f, g.face!.Emission));
    }

    [Fact]
    public void Steering_turns_the_front_wheels_and_the_steering_wheel_model()
    {
        using var rig = VehicleRig.Create();
        rig.Settle();
        var rest = rig.Car.carSetting.carSteer!.LocalEulerAngles;
        rig.Engine.Input.SetAxis("Horizontal", 1f);
        rig.Frames(80);
        var car = rig.Car;
        for (int i = 0; i < 4; i++)
        {
            float yaw = Euler.Signed(car.wheels[i].wheel.LocalEulerAngles.Y);
            // Wheels 0 and 1 are the front pair and turn to full lock; 2 and 3 must stay straight.
            // Signed keeps a yaw just below zero from reading as nearly 360.
            Assert.Equal(i < 2 ? car.carSetting.maxSteerAngle : 0f, yaw, 0.5f);
        }
        // Full steering input turns the model 60 degrees down in Z from its rest pose, which was
        // read before the input was set. Both sides go through Signed so that a wrapped angle
        // still compares equal.
        Assert.Equal(Euler.Signed(rest.Z - 60f), Euler.Signed(car.carSetting.carSteer.LocalEulerAngles.Z), 0.5f);
    }

    [Fact]
    public void Wheels_spin_with_their_colliders_and_stand_still_under_the_brakes()
    {
        using var rig = VehicleRig.Create();
        rig.Settle();
        rig.Engine.Input.SetAxis("Vertical", 1f);
        rig.Frames(100);
        var w = rig.Car.wheels[2];                          // a rear wheel: rolls, is not driven
        float before = w.rotation;
        rig.Frames(1);
        // One turn per minute is 360 / 60 = 6 degrees per second. At 100 rpm and a step of 0.02 s
        // the wheel turns 12 degrees a frame, added to the angle read just before that frame.
        float expected = Euler.Wrap(before + VehicleRig.Step * w.collider.Rpm * 6f);
        Assert.Equal(expected, w.rotation, 0.5f);
        Assert.True(w.collider.Rpm > 100f);

        rig.Engine.Input.SetAxis("Vertical", -1f);          // brake pedal: the spin angle is held
        rig.Frames(1);
        float held = rig.Car.w_rotate;
        var angles = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            float step = VehicleRig.Step * MathF.Abs(w.collider.Rpm) * 6f;
            rig.Frames(1);
            // Under the brakes the angle may stray from the held one by at most a single frame's
            // spin. That bound uses the rpm from before the frame, so it has to be computed ahead
            // of the Frames call.
            Assert.InRange(MathF.Abs(Euler.Signed(w.rotation - held)), 0f, step + 0.01f);
            angles.Add(Euler.Signed(w.rotation - held));
        }
        Assert.InRange(angles.Max() - angles.Min(), 0f, 40f);   // rolling on, it would have turned several hundred degrees
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    public void A_wheel_in_the_air_hangs_at_full_travel(float travel)
    {
        // The suspension travel is set through the before callback, during creation of the rig,
        // and not on a car that is already running.
        using var rig = VehicleRig.Create(floating: true, before: c => c.carWheels.setting.Distance = travel);
        rig.Frames(2);
        foreach (var w in rig.Car.wheels) Assert.Equal(w.startPos.Y - travel, w.wheel.LocalPosition.Y, 4);
        Assert.All(rig.Car.Particle, Assert.Null);          // never touched ground: no effect objects
    }

    [Fact]
    public void A_wheel_on_the_ground_sits_on_its_contact_point_but_never_above_rest()
    {
        using var rig = VehicleRig.Create();
        rig.Settle();
        foreach (var w in rig.Car.wheels)
        {
            Assert.True(w.collider.GetGroundHit(out var hit));
            // A wheel resting on its contact point has its centre one radius above it, compared
            // here to two decimals.
            Assert.Equal(w.collider.Radius, w.wheel.Position.Y - hit.Point.Y, 2);
            Assert.True(w.wheel.LocalPosition.Y <= w.pos_y);
        }
    }

    /// <summary>
    /// Gives a floating car in a fixed gear after one frame at rest. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static VehicleRig Moving(int gear)
    {
        var rig = VehicleRig.Create(floating: true);
        rig.Frames(1);
        rig.Car.currentGear = gear;
        rig.Car.shiftDelay = 1000f;                         // no gear changes
        return rig;
    }

    // The floating car is pulled down by its wheels in the air, so its speed is set again every frame.
    private static void Hold(VehicleRig rig, float speed, int gear, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Dividing by SpeedFactor turns the vehicle's speed unit into a velocity: 27 becomes
            // 10 along z. Gear 0 is reverse, so its velocity points backwards. Writing the whole
            // vector also clears the downward speed gained in the last frame.
            rig.Body.Velocity = new Vector3(0f, 0f, gear == 0 ? -1f : 1f) * (speed / VehicleControl.SpeedFactor);
            rig.Frames(1);
        }
    }
}
