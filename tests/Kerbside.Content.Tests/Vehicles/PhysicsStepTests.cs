/*
 * Checks what one physics step of VehicleControl does with driver input, gear and speed: the
 * torques, brakes and steering angles it hands to the wheels, and the boost, distance and crash
 * state it keeps. Apart from the plain efficiency check, the tests use a floating rig, so ground
 * contact does not disturb the numbers. Settings go in through the before callback; state such as
 * gear or velocity is mostly written after a first frame. Where a test depends on the gear, it
 * sets currentGear together with a shiftDelay of 1000, so the automatic gearbox leaves it alone.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Game.Level;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the level is reached through the static LevelManager.StaticInstance.
/// </summary>
[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class PhysicsStepTests
{
    /// <summary>
    /// The rows sit on both sides of the band edges, and an edge belongs to the band above it:
    /// 249.9 still gives 0.6, 250 gives 0.65. Efficiency peaks at 1.0 from 1750 up to 2249 and has
    /// dropped to 0.05 by 5250.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(249.9f, 0.6f)]
    [InlineData(250f, 0.65f)]
    [InlineData(1749f, 0.9f)]
    [InlineData(1750f, 1.0f)]
    [InlineData(2249f, 1.0f)]
    [InlineData(2250f, 0.95f)]
    [InlineData(5249f, 0.1f)]
    [InlineData(5250f, 0.05f)]
    [InlineData(5500f, 0.05f)]
    public void Efficiency_band_edges(float rpm, float expected)
    {
        // Efficiency gets by with motorRPM alone, so a bare component does, with no engine or
        // scene.
        var car = new VehicleControl { motorRPM = rpm };
        Assert.Equal(expected, car.Efficiency());
    }

    [Theory]
    [InlineData(5800f, 5200f)]      // 5800 × 0.95 = 5510: over the ceiling, knocked back
    [InlineData(5780f, 5491f)]      // 5491: just under, kept
    public void Motor_rpm_never_passes_the_ceiling(float before, float after)
    {
        // With the driver inactive the throttle adds nothing, which leaves only the 0.95 decay per
        // step to act on the value written below.
        using var rig = VehicleRig.Create(floating: true, before: c => c.activeControl = false);
        rig.Frames(1);
        rig.Car.motorRPM = before;
        rig.Frames(1);
        // The last argument is a number of decimals, not a tolerance: the values are compared as
        // whole rpm.
        Assert.Equal(after, rig.Car.motorRPM, 0);
        Assert.True(rig.Car.motorRPM <= VehicleControl.MaxMotorRPM);
    }

    [Theory]
    [InlineData(130f, true)]        // over vehicle 0's cap of 120
    [InlineData(100f, false)]
    public void Drive_torque_is_cut_and_braked_above_the_speed_limit(float speed, bool over)
    {
        using var rig = VehicleRig.Create(floating: true);
        rig.Frames(1);
        rig.Car.currentGear = 3;
        rig.Car.shiftDelay = 1000f;
        rig.Engine.Input.SetAxis("Vertical", 1f);
        // The velocity follows the car's own forward direction, with the speed converted from the
        // vehicle's unit: 130 / 2.7 is about 48.
        rig.Body.Velocity = rig.Car.Transform.Forward * (speed / VehicleControl.SpeedFactor);
        rig.Frames(3);

        for (int i = 0; i < 2; i++)     // the front wheels drive vehicle 0
        {
            if (over)
            {
                // Over the limit two things must happen together: the drive torque goes to zero
                // and a separate brake torque is applied, although the throttle is still fully
                // pressed.
                Assert.Equal(0f, rig.Wheel(i).MotorTorque);
                Assert.Equal(VehicleControl.OverSpeedBrake, rig.Wheel(i).BrakeTorque);
            }
            else
            {
                Assert.True(rig.Wheel(i).MotorTorque > 0f);
                Assert.Equal(0f, rig.Wheel(i).BrakeTorque);
            }
        }
        // Rear wheels are not driven here, and they get no over-speed brake either, in both rows.
        Assert.Equal(0f, rig.Wheel(2).MotorTorque);
        Assert.Equal(0f, rig.Wheel(2).BrakeTorque);
    }

    [Fact]
    public void Handbrake_holds_the_rear_wheels_and_leaves_the_front_brakes_alone()
    {
        using var rig = VehicleRig.Create(floating: true);
        rig.Frames(1);
        // Driving first brings the front brake torque to a known 0. The zeros expected for the
        // front wheels at the end then show that the handbrake added nothing there.
        rig.Engine.Input.SetAxis("Vertical", 1f);
        rig.Frames(2);
        Assert.Equal(0f, rig.Wheel(0).BrakeTorque);

        rig.Engine.Input.SetAxis("Vertical", 0f);
        rig.Engine.Input.PressKey("space");
        rig.Frames(2);
        var brakePower = rig.Car.carSetting.brakePower;
        // Wheel order is front pair, then rear pair, so only the last two entries carry brake
        // power.
        Assert.Equal(new[] { 0f, 0f, brakePower, brakePower }, Enumerable.Range(0, 4).Select(i => rig.Wheel(i).BrakeTorque));
    }

    [Fact]
    public void Negative_throttle_brakes_every_wheel()
    {
        using var rig = VehicleRig.Create(floating: true);
        rig.Frames(1);
        // The gear decides what the back pedal means: in the reverse gear it can drive the car. A
        // pinned forward gear and forward speed make it a brake.
        rig.Car.currentGear = 2;
        rig.Car.shiftDelay = 1000f;
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Engine.Input.SetAxis("Vertical", -1f);
        rig.Frames(2);
        for (int i = 0; i < 4; i++) Assert.Equal(rig.Car.carSetting.brakePower, rig.Wheel(i).BrakeTorque);
        Assert.Equal(0f, rig.Car.wantedRPM);
    }

    [Fact]
    public void Inactive_driver_gets_straight_wheels_and_rolling_brakes()
    {
        using var rig = VehicleRig.Create(floating: true, before: c => c.activeControl = false);
        // A leftover steering value and every kind of input are present on purpose: the inactive
        // car must clear the first and ignore the rest.
        rig.Car.steer = 0.8f;
        rig.Engine.Input.SetAxis("Vertical", 1f);
        rig.Engine.Input.SetAxis("Horizontal", 1f);
        rig.Engine.Input.PressKey("space");
        rig.Frames(2);
        Assert.Equal((0f, 0f, false, false), (rig.Car.steer, rig.Car.accel, rig.Car.brake, rig.Car.shift));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(VehicleControl.RollingBrake, rig.Wheel(i).BrakeTorque);
            Assert.Equal(0f, rig.Wheel(i).MotorTorque);
            Assert.Equal(0f, rig.Wheel(i).SteerAngle);
        }
    }

    [Fact]
    public void No_drive_wheels_no_throttle_but_steering_and_brakes_work()
    {
        using var rig = VehicleRig.Create(floating: true, before: c =>
        {
            // Vehicle 0 drives only its front wheels, so switching them off leaves no driven wheel
            // at all.
            c.carWheels.wheels.frontWheelDrive = false;
            c.controlMode = ControlMode.touch;
        });
        var car = rig.Car;
        car.accelFwd = 1f;
        car.steerAmount = 1f;
        car.brake = true;
        rig.Frames(5);
        // The pedal is fully pressed, yet accel stays 0 and the gear does not leave 0, while the
        // steering and the brake still get through in touch mode.
        Assert.Equal(0f, car.accel);
        Assert.Equal(0, car.currentGear);
        Assert.True(rig.Wheel(0).SteerAngle > 0f);
        Assert.Equal(car.carSetting.brakePower, rig.Wheel(3).BrakeTorque);
        for (int i = 0; i < 4; i++) Assert.Equal(0f, rig.Wheel(i).MotorTorque);
    }

    /// <summary>
    /// The counterpart of the touch test above: in simple mode a car without driven wheels ignores
    /// steering as well as throttle, and its wheels get the rolling brake.
    /// </summary>
    [Fact]
    public void Simple_mode_without_drive_reads_no_input_at_all()
    {
        using var rig = VehicleRig.Create(floating: true, before: c => c.carWheels.wheels.frontWheelDrive = false);
        rig.Engine.Input.SetAxis("Vertical", 1f);
        rig.Engine.Input.SetAxis("Horizontal", 1f);
        rig.Frames(3);
        Assert.Equal((0f, 0f), (rig.Car.accel, rig.Car.steer));
        Assert.Equal(VehicleControl.RollingBrake, rig.Wheel(0).BrakeTorque);
    }

    [Fact]
    public void Steering_angle_shrinks_with_speed()
    {
        using var rig = VehicleRig.Create(floating: true);
        rig.Engine.Input.SetAxis("Horizontal", 1f);
        rig.Frames(10);
        Assert.Equal(25f, rig.Wheel(0).SteerAngle, 3);
        Assert.Equal(0f, rig.Wheel(2).SteerAngle);

        // At speed 50 the full-lock angle is halved, from 25 to 12.5 degrees. One frame is enough
        // because the steering input has already reached its full value during the ten frames
        // before.
        rig.Body.Velocity = new Vector3(0f, 0f, 50f / VehicleControl.SpeedFactor);
        rig.Frames(1);
        Assert.Equal(12.5f, rig.Wheel(0).SteerAngle, 1);
    }

    [Fact]
    public void Touch_mode_takes_the_pedals_and_eases_the_steering()
    {
        using var rig = VehicleRig.Create(floating: true, before: c => c.controlMode = ControlMode.touch);
        var car = rig.Car;
        car.currentGear = 1;                               // in the reverse gear at rest the back pedal would drive
        car.shiftDelay = 1000f;
        car.accelBack = -1f;
        car.steerAmount = 1f;
        car.brake = true;
        rig.Frames(1);
        // The pedal and the brake arrive in full at once, while steering moves towards steerAmount
        // by 0.07 a frame. The second frame below therefore reads 0.14.
        Assert.Equal((-1f, 0.07f, true), (car.accel, car.steer, car.brake));
        // accelBack is still -1 at this point, so the result 0.5 shows that the forward pedal wins
        // when both are pressed.
        car.accelFwd = 0.5f;
        rig.Frames(1);
        Assert.Equal(0.5f, car.accel);
        Assert.Equal(0.14f, car.steer, 4);
    }

    [Fact]
    public void Boost_arms_drains_at_forty_and_refills_at_twenty_per_second()
    {
        using var rig = VehicleRig.Create(floating: true);
        var car = rig.Car;
        rig.Frames(1);
        // Boost needs speed, a gear above first and straight wheels. Gear 3, speed 81 and no
        // steering input satisfy all three.
        car.currentGear = 3;
        car.shiftDelay = 1000f;
        rig.Body.Velocity = new Vector3(0f, 0f, 30f);       // speed 81
        rig.Engine.Input.PressKey("left shift");
        rig.Frames(1);
        Assert.True(car.shifmotor);
        Assert.Equal(car.carSetting.shiftPower, car.curTorque);

        float before = car.powerShift;
        rig.Frames(50);                                     // one second
        // 50 frames × 0.02 s × 40 per second = 40 units drained.
        Assert.Equal(before - 40f, car.powerShift, 1);

        // The guard caps the wait at 500 frames, or ten seconds of game time, so a boost that
        // never runs dry ends in a failed assertion and not in an endless loop.
        for (int guard = 0; car.powerShift > 0f && guard < 500; guard++) rig.Frames(1);
        rig.Frames(1);                                      // ran dry: disarmed, back to normal torque
        Assert.False(car.shifmotor);
        Assert.Equal(car.carSetting.carPower, car.curTorque);

        before = car.powerShift;
        rig.Frames(25);                                     // refilling while still held
        // 25 frames are half a second, and half a second at 20 per second gives 10 units.
        Assert.Equal(before + 10f, car.powerShift, 1);
        for (int guard = 0; !car.shifmotor && guard < 500; guard++) rig.Frames(1);
        // A frame refills 0.4 and drains 0.8, so the range leaves room for a few frames either
        // side of 20.
        Assert.InRange(car.powerShift, 19f, 21.5f);         // re-armed once past 20
    }

    [Theory]
    [InlineData("left shift")]
    [InlineData("right shift")]
    [InlineData("gamepad x")]
    public void Boost_buttons(string key)
    {
        using var rig = VehicleRig.Create(floating: true);
        rig.Engine.Input.PressKey(key);
        rig.Frames(1);
        Assert.True(rig.Car.shift);
        rig.Engine.Input.ReleaseKey(key);
        rig.Frames(1);
        Assert.False(rig.Car.shift);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other two, so a boost that ignored that
    /// condition would fail its row. The steering of 0.1 in the first two rows still counts as
    /// straight.
    /// </summary>
    [Theory]
    [InlineData(3, 40f, 0.1f)]     // too slow
    [InlineData(1, 81f, 0.1f)]     // first gear
    [InlineData(3, 81f, 0.5f)]     // steering
    public void Boost_needs_speed_gear_and_straight_wheels(int gear, float speed, float steer)
    {
        using var rig = VehicleRig.Create(floating: true, before: c => c.controlMode = ControlMode.touch);
        var car = rig.Car;
        rig.Frames(1);
        car.currentGear = gear;
        car.shiftDelay = 1000f;
        // Both the current and the wanted steering are set. With steerAmount alone the value would
        // creep up by 0.07 a frame and count as straight for the first few frames.
        car.steer = steer;
        car.steerAmount = steer;
        car.shift = true;
        rig.Body.Velocity = new Vector3(0f, 0f, speed / VehicleControl.SpeedFactor);
        rig.Frames(20);
        // An armed boost would have drained 20 × 0.02 × 40 = 16 units by now, so an untouched 100
        // shows that it never started.
        Assert.Equal(100f, car.powerShift);
        Assert.Equal(car.carSetting.carPower, car.curTorque);
    }

    [Fact]
    public void Airborne_body_is_pulled_down_by_each_wheel_in_the_air()
    {
        using var rig = VehicleRig.Create(floating: true, before: c => c.activeControl = false);
        rig.Frames(3);
        float v0 = rig.Body.Velocity.Y;
        rig.Frames(10);
        float dv = rig.Body.Velocity.Y - v0;
        // Velocity change is force / mass × time: four wheels pull down for 10 × 0.02 = 0.2 s.
        // There is no gravity term, so the figure holds only while the floating body gets no
        // gravity.
        float expected = -4f * VehicleControl.AirborneForcePerWheel / rig.Body.Mass * 10 * VehicleRig.Step;
        Assert.Equal(expected, dv, 1);
        Assert.False(rig.Car.grounded);
    }

    [Fact]
    public void Free_mode_odometer_counts_forward_and_never_goes_below_zero()
    {
        using var rig = VehicleRig.Create(floating: true, level: VehicleRig.Level(PlayMode.FreeMode), before: c => c.activeControl = false);
        rig.Frames(1);
        // Reversing from zero must not build up a negative count; otherwise the forward run below
        // would start in debt and fall short of 10.
        Drive(rig, -10f, 50);
        Assert.Equal(0f, rig.Car.distanceTravelled);

        // 50 frames at 0.02 s are one second, so a speed of 10 should add about 10.
        Drive(rig, 10f, 50);
        Assert.InRange(rig.Car.distanceTravelled, 9.5f, 10.5f);

        // Two seconds backwards would take off 20 from about 10; the count stops at 0.
        Drive(rig, -10f, 100);
        Assert.Equal(0f, rig.Car.distanceTravelled);
    }

    // Holds the body at a steady speed along z (the wheels in the air would pull it down).
    private static void Drive(VehicleRig rig, float vz, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Body.Velocity = new Vector3(0f, 0f, vz);
            rig.Frames(1);
        }
    }

    [Fact]
    public void Goal_modes_measure_the_distance_to_the_target_and_the_start_distance()
    {
        // Offsets of 30 in x and 40 in z make a 3-4-5 triangle: the square root of 900 + 1600 is
        // 50, the start distance expected below.
        var target = new Vector3(30f, 50f, 40f);
        using var rig = VehicleRig.Create(floating: true, level: VehicleRig.Level(PlayMode.Arrivial, target), before: c => c.activeControl = false);
        rig.Frames(1);
        Assert.Equal(50f, LevelManager.StaticInstance!.LevelDist, 2);
        // In this mode distanceTravelled holds the distance still to go from the car's current
        // position, not an odometer reading.
        Assert.Equal(Vector3.Distance(rig.Car.Transform.Position, target), rig.Car.distanceTravelled, 2);
    }

    [Fact]
    public void First_step_under_the_handbrake_keeps_the_tyres_finite()
    {
        using var rig = VehicleRig.Create(floating: true);
        // The key goes down before any frame has run, so the handbrake acts on the very first
        // step. A warm-up frame here would defeat the test.
        rig.Engine.Input.PressKey("space");
        rig.Frames(1);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(float.IsFinite(rig.Wheel(i).ForwardFriction.Stiffness));
            Assert.True(float.IsFinite(rig.Wheel(i).SidewaysFriction.Stiffness));
        }
    }

    [Fact]
    public void A_crash_freezes_the_body_until_cleared()
    {
        using var rig = VehicleRig.Create(floating: true, before: c => c.activeControl = false);
        rig.Frames(1);
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Car.crash = true;
        // This frame lets the crash flag take effect. The position is read only afterwards, since
        // the body may still move until it is frozen.
        rig.Frames(1);
        var p = rig.Car.Transform.Position;
        rig.Frames(20);
        Assert.True(rig.Body.IsKinematic);
        Assert.Equal(p, rig.Car.Transform.Position);

        rig.Car.crash = false;
        // The body has to be released from its kinematic state before a new velocity is of use,
        // hence the frames between clearing the flag and setting it.
        rig.Frames(2);
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Frames(5);
        Assert.False(rig.Body.IsKinematic);
        Assert.NotEqual(p, rig.Car.Transform.Position);
    }
}
