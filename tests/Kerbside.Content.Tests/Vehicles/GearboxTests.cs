/*
 * Checks the gearbox through its gear number, its neutral flag and the timers that limit changes.
 * Gear 0 has two meanings on a manual gearbox: with NeutralGear set it is neutral, without it
 * reverse, so most checks compare the pair. Tests call ShiftUp and ShiftDown directly or tap the
 * gear keys, and use Host.RunFor to wait out the lock after a change. The automatic tests steer
 * the gearbox through the Vertical axis alone and read gear, direction and wheel torque.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class GearboxTests
{
    /// <summary>
    /// A floating car has no wheel contact to disturb the gears, and with activeControl off the
    /// keys are not read, so gears change just when a test calls the shift methods.
    /// </summary>
    private static VehicleRig Manual() => VehicleRig.Create(floating: true, before: c =>
    {
        c.carSetting.automaticGear = false;
        c.activeControl = false;
    });

    [Fact]
    public void Gearbox_starts_in_gear_zero_neutral_only_when_manual()
    {
        using var auto = VehicleRig.Create(floating: true);
        Assert.Equal((0, false), (auto.Car.currentGear, auto.Car.NeutralGear));
        using var manual = Manual();
        Assert.Equal((0, true), (manual.Car.currentGear, manual.Car.NeutralGear));
    }

    [Fact]
    public void Manual_gearbox_steps_reverse_neutral_first_and_back()
    {
        using var rig = Manual();
        var car = rig.Car;
        rig.Frames(1);

        car.ShiftUp();                                   // neutral -> first
        Assert.Equal((1, false), (car.currentGear, car.NeutralGear));
        Assert.Equal(1.5f, car.shiftTime);
        car.ShiftUp();                                   // within a second of the last up-shift: ignored
        Assert.Equal(1, car.currentGear);

        // Passes the one-second lock left by the up-shift.
        rig.Host.RunFor(1.05f);
        car.ShiftDown();                                 // first -> neutral
        Assert.Equal((0, true), (car.currentGear, car.NeutralGear));
        Assert.Equal(2f, car.shiftTime);
        car.ShiftDown();                                 // a tenth of a second lock-out
        Assert.True(car.NeutralGear);

        // A down-shift locks for just a tenth of a second, so 0.12 s is enough here, against more
        // than a second after an up-shift.
        rig.Host.RunFor(0.12f);
        car.ShiftDown();                                 // neutral -> reverse
        Assert.Equal((0, false), (car.currentGear, car.NeutralGear));

        rig.Host.RunFor(0.12f);
        car.ShiftUp();                                   // reverse -> neutral
        Assert.Equal((0, true), (car.currentGear, car.NeutralGear));
    }

    [Fact]
    public void Up_shift_locks_for_one_second_of_level_time()
    {
        using var rig = Manual();
        var car = rig.Car;
        rig.Frames(1);
        car.ShiftUp();
        float t0 = car.shiftDelay;
        rig.Host.RunFor(0.9f);
        // Refused at 0.9 s. It must not restart the lock either, or the attempt at 1.05 s, just
        // 0.15 s later, would be refused too.
        car.ShiftUp();
        Assert.Equal(1, car.currentGear);
        rig.Host.RunFor(0.15f);
        car.ShiftUp();
        Assert.Equal(2, car.currentGear);
        // shiftDelay holds a level time and moves on with an accepted change, here by about 1.05
        // s; the 0.99 leaves room for step rounding.
        Assert.True(car.shiftDelay > t0 + 0.99f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_change_past_the_ends_and_no_sound(bool top)
    {
        using var rig = Manual();
        var car = rig.Car;
        rig.Frames(1);
        // The last entry of the gear table is top gear; the other end is gear 0 with the neutral
        // flag cleared.
        if (top) car.currentGear = car.carSetting.gears.Length - 1;
        else car.NeutralGear = false;                      // reverse
        int gear = car.currentGear;
        bool neutral = car.NeutralGear;

        if (top) car.ShiftUp(); else car.ShiftDown();

        Assert.Equal((gear, neutral), (car.currentGear, car.NeutralGear));
        // An accepted change sets the shift time to 1.5 or 2, so 0 shows that the request was
        // refused outright.
        Assert.Equal(0f, car.shiftTime);
        Assert.False(car.carSounds.switchGear!.IsPlaying);
    }

    [Fact]
    public void An_accepted_change_plays_the_gear_sound()
    {
        using var rig = Manual();
        rig.Frames(1);
        // The source needs a clip before it can play; the 0.1 s tone is still running because no
        // frame follows the shift.
        rig.Car.carSounds.switchGear!.Clip = new Kerbside.Engine.Audio.AudioClip("click", new float[4410], 1, 44100);
        rig.Car.ShiftUp();
        Assert.True(rig.Car.carSounds.switchGear.IsPlaying);
    }

    [Fact]
    public void Gear_keys_work_only_on_a_manual_gearbox_with_an_active_driver()
    {
        using var manual = VehicleRig.Create(floating: true, before: c => c.carSetting.automaticGear = false);
        manual.Frames(1);
        manual.Engine.Input.TapKey("page up");
        manual.Frames(1);
        Assert.Equal(1, manual.Car.currentGear);
        // Waits out the up-shift lock, without which the page down tap could be lost for the wrong
        // reason.
        manual.Host.RunFor(1.1f);
        manual.Engine.Input.TapKey("page down");
        manual.Frames(1);
        Assert.Equal((0, true), (manual.Car.currentGear, manual.Car.NeutralGear));

        // The same tap on the same kind of gearbox, but with no active driver, must leave it in
        // neutral.
        using var inactive = Manual();
        inactive.Frames(1);
        inactive.Engine.Input.TapKey("page up");
        inactive.Frames(1);
        Assert.Equal((0, true), (inactive.Car.currentGear, inactive.Car.NeutralGear));

        using var auto = VehicleRig.Create(floating: true);
        auto.Frames(1);
        auto.Car.currentGear = 2;
        auto.Car.shiftDelay = 1000f;                      // keep the automatic logic out of it
        auto.Engine.Input.TapKey("page up");
        auto.Frames(1);
        Assert.Equal(2, auto.Car.currentGear);
    }

    [Fact]
    public void Automatic_gearbox_engages_first_from_rest_and_reverses_when_pulled_back()
    {
        using var rig = VehicleRig.Create();
        rig.Settle();
        var car = rig.Car;
        Assert.Equal(0, car.currentGear);

        rig.Engine.Input.SetAxis("Vertical", 1f);
        // One frame of throttle is enough to go from gear 0 to first.
        rig.Frames(1);
        Assert.Equal(1, car.currentGear);
        rig.Host.RunFor(1.5f);
        Assert.True(car.Transform.InverseTransformDirection(car.myRigidbody!.Velocity).Z > 1f);

        // Brake to rest; below speed 5 in first, pulling back selects reverse, and at rest it drives backwards.
        rig.Engine.Input.SetAxis("Vertical", -1f);
        // Four seconds cover both braking to rest and gathering speed backwards, which is why the
        // final velocity can be required to be below -1.
        rig.Host.RunFor(4f);
        Assert.Equal(0, car.currentGear);
        Assert.True(car.Backward);
        Assert.True(car.Transform.InverseTransformDirection(car.myRigidbody!.Velocity).Z < -1f);
    }

    [Theory]
    [InlineData(70f, true)]        // over the backward limit of 60
    [InlineData(40f, false)]
    public void Reverse_drive_is_cut_at_the_backward_limit(float speed, bool over)
    {
        using var rig = VehicleRig.Create(floating: true);
        var car = rig.Car;
        rig.Engine.Input.SetAxis("Vertical", -1f);
        // The order matters: reverse must be engaged at rest before the speed is forced, because a
        // car already moving fast would not enter it this way.
        rig.Frames(1);                                     // at rest in gear 0: pulling back now drives backwards
        Assert.True(car.Backward);
        // The limits are in the speedometer's unit, so the speed is divided by SpeedFactor to get
        // the body's velocity.
        rig.Body.Velocity = -car.Transform.Forward * (speed / VehicleControl.SpeedFactor);
        rig.Frames(3);

        Assert.Equal(0, car.currentGear);
        Assert.True(car.accel > 0f);                       // the back pedal, turned into throttle on the negative ratio
        // Wheels 0 and 1 are the front pair, which vehicle 0 drives, so the motor torque shows
        // there.
        for (int i = 0; i < 2; i++)
        {
            if (over)
            {
                // Over the limit the drive is cut and a fixed brake takes its place; under it the
                // negative ratio turns positive throttle into negative torque with no braking.
                Assert.Equal(0f, rig.Wheel(i).MotorTorque);
                Assert.Equal(VehicleControl.OverSpeedBrake, rig.Wheel(i).BrakeTorque);
            }
            else
            {
                Assert.True(rig.Wheel(i).MotorTorque < 0f);
                Assert.Equal(0f, rig.Wheel(i).BrakeTorque);
            }
        }
    }
}
