/*
 * Checks what a vehicle does around its driving: its speed cap, wheel set-up, contact with other
 * vehicles, the air-time bonus and the sound switch. VehicleRig.Create builds a vehicle in a
 * scene. Its hooks change preferences, the vehicle or the scene before the first step, and the
 * tests then advance time with Frames or Host.RunFor. Bonus tests hold a floating car still with
 * Frozen and read the score from a level object they keep. Sound tests compare a scene prop with
 * the camera's source, which the switch must leave alone.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Services;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class FrameAndContactTests
{
    [Theory]
    [InlineData(0, false, 120f)]
    [InlineData(0, true, 180f)]
    [InlineData(1, false, 150f)]
    [InlineData(1, true, 170f)]
    [InlineData(2, true, 220f)]
    [InlineData(5, false, 220f)]
    public void Speed_cap_follows_the_chosen_vehicle_and_the_boost_button(int carId, bool boost, float cap)
    {
        // The vehicle number must be stored before the car is created. In touch mode the boost
        // button is the shift field, set directly below.
        using var rig = VehicleRig.Create(floating: true, prefs: p => p.SetInt(PrefKeys.CarID, carId), before: c => c.controlMode = ControlMode.touch);
        rig.Car.shift = boost;
        rig.Frames(1);
        // The gain from boosting depends on the vehicle: number 0 goes from 120 to 180, number 1
        // just from 150 to 170.
        Assert.Equal(cap, rig.Car.carSetting.LimitForwardSpeed);
    }

    [Fact]
    public void Set_up_builds_one_collider_per_wheel_at_the_wheel_with_the_vehicle_orientation()
    {
        // The car is turned by 0.7 rad so that a collider left in world orientation would show up
        // in the rotation check at the end.
        using var rig = VehicleRig.Create(before: c => c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        var car = rig.Car;
        // The order fixes the wheel indices used by the tests: right before left and front before
        // back, so 0 and 1 are the steered pair.
        string[] names = ["FrontRightWheelCollider", "FrontLeftWheelCollider", "BackRightWheelCollider", "BackLeftWheelCollider"];
        float[] steer = [25f, 25f, 0f, 0f];
        for (int i = 0; i < 4; i++)
        {
            var w = car.wheels[i];
            Assert.Equal(names[i], w.collider.Object.Name);
            Assert.Same(car.Object, w.collider.Object.Parent);
            Assert.Equal(steer[i], w.maxSteer);
            Assert.Equal(i < 2, w.drive);                  // vehicle 0 drives its front wheels
            Assert.Equal(w.startPos.Y, w.pos_y);
            Assert.Equal(0.4f, w.collider.Radius);
            Assert.Equal(25000f, w.collider.SuspensionSpring.Spring);
            Assert.Equal(5000f, w.collider.ForwardFriction.AsymptoteValue);
            Assert.Equal(7500f, w.collider.SidewaysFriction.AsymptoteValue);
        }
        // Built before the first step, so the rest pose is still the template's.
        Assert.Equal(new Vector3(Hatchback.HalfTrack, 0f, Hatchback.FrontAxle), car.wheels[0].startPos, new Vec3Tolerance(1e-4f));
        var q = car.wheels[0].collider.Transform.LocalRotation;
        // Identity in local space means the collider is turned like its parent, the car. The
        // absolute value is needed because q and -q are the same rotation; 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void Two_vehicles_meeting_soften_each_other_and_slip_decays_afterwards()
    {
        VehicleControl? other = null;
        using var rig = VehicleRig.Create(before: c => c.activeControl = false, extra: scene =>
        {
            var o = Hatchback.Build("Other");
            o.Tag = "AI";
            o.Transform.LocalPosition = new Vector3(0f, Hatchback.WheelRadius + 0.1f, 6.5f);
            // Turned half round, so the two cars meet nose to nose.
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            other = o.GetComponent<VehicleControl>()!;
            scene.Add(o);
        });
        rig.Settle(0.5f);
        float peakOther = 0f, peakOwn = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Speed is renewed each frame until the other car reacts, so ground friction cannot
            // stop the approach. After that the collision runs its own course.
            if (peakOther == 0f) rig.Body.Velocity = new Vector3(0f, 0f, 10f);   // driven in until they meet
            rig.Frames(1);
            peakOther = MathF.Max(peakOther, other!.slip2);
            peakOwn = MathF.Max(peakOwn, rig.Car.slip2);
        }
        Assert.InRange(peakOther, 4.9f, 10f);
        Assert.InRange(peakOwn, 4.9f, 10f);

        // Pull them apart; both decay by 0.1 a step.
        rig.Body.IsKinematic = true;
        // Moving 30 m sideways ends the contact, and the kinematic body keeps the car from
        // drifting back. Two frames pass before the first reading so that no contact tops up the
        // slip any more.
        rig.Car.Transform.Position += new Vector3(30f, 0f, 0f);
        rig.Frames(2);
        float s = other!.slip2;
        rig.Frames(10);
        // Ten steps of 0.1 take off 1, stopping at zero: 4.5 becomes 3.5, while 0.6 becomes 0.
        Assert.Equal(MathF.Max(0f, s - 1f), other.slip2, 3);
    }

    [Fact]
    public void A_wall_is_not_a_vehicle()
    {
        using var rig = VehicleRig.Create(before: c => c.activeControl = false, extra: scene =>
        {
            // The wall is 1 m thick and centred at 6, so its near face is at 5.5, well within
            // reach at 10 m/s. Unlike the other car it carries no VehicleControl.
            var wall = scene.Create("Wall", new Vector3(0f, 1.5f, 6f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 3f, 1f) });
        });
        rig.Settle(0.5f);
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Frames(60);
        Assert.Equal(0f, rig.Car.slip2);
    }

    [Fact]
    public void Bonus_comes_four_seconds_in_then_every_ten_and_each_lock_out_reports_the_achievement()
    {
        var level = VehicleRig.Level(PlayMode.FreeMode);
        using var rig = VehicleRig.Create(floating: true, level: level, before: Frozen);
        var service = (LocalGameService)rig.Engine.GameService;

        // Running totals are 3.9 s, 4.1 s, 13.9 s and 14.2 s, so each check falls just before or
        // just after the bonuses due at 4 s and 14 s.
        rig.Host.RunFor(3.9f);
        Assert.Equal(0, level.Bonusvalue);
        rig.Host.RunFor(0.2f);
        Assert.Equal(100, level.Bonusvalue);
        Assert.True(rig.Car.CarInAir);

        rig.Host.RunFor(9.8f);
        Assert.Equal(100, level.Bonusvalue);
        // The first bonus alone reports nothing. The achievement follows when the ten-second
        // lock-out ends, together with the second bonus.
        Assert.False(service.Progress.ContainsKey(GameServiceIds.achievement_fly_high));
        rig.Host.RunFor(0.3f);
        Assert.Equal(200, level.Bonusvalue);
        Assert.Equal(100.0, service.Progress[GameServiceIds.achievement_fly_high]);
        Assert.Contains(rig.LogLines, l => l.Contains(GameServiceIds.achievement_fly_high));
    }

    [Fact]
    public void Bonus_clock_stands_still_while_paused()
    {
        var level = VehicleRig.Level(PlayMode.Arrivial);
        using var rig = VehicleRig.Create(floating: true, level: level, before: Frozen);
        rig.Host.RunFor(2f);
        rig.Engine.Clock.TimeScale = 0f;
        // With a time scale of 0 these frames add nothing to the clock. The 1.9 s that follow
        // bring it to 3.9 s, still short of the bonus, and 0.2 s more take it past 4 s.
        rig.Frames(600);
        Assert.Equal(0, level.Bonusvalue);
        rig.Engine.Clock.TimeScale = 1f;
        rig.Host.RunFor(1.9f);
        Assert.Equal(0, level.Bonusvalue);
        rig.Host.RunFor(0.2f);
        Assert.Equal(100, level.Bonusvalue);
    }

    [Fact]
    public void No_bonus_below_the_height_or_without_a_level()
    {
        var level = VehicleRig.Level(PlayMode.FreeMode);
        using var rig = VehicleRig.Create(floating: true, level: level, before: Frozen);
        // Five seconds would be enough for the first bonus, so its absence is due to the height.
        rig.Car.Transform.Position = new Vector3(0f, -5f, 0f);
        rig.Host.RunFor(5f);
        Assert.Equal(0, level.Bonusvalue);
        Assert.False(rig.Car.CarInAir);

        using var alone = VehicleRig.Create(floating: true, before: Frozen);
        alone.Host.RunFor(5f);
        Assert.False(alone.Car.CarInAir);
    }

    [Fact]
    public void Signed_out_service_gets_no_report()
    {
        var level = VehicleRig.Level(PlayMode.FreeMode);
        using var rig = VehicleRig.Create(floating: true, level: level, before: Frozen);
        var service = new SignedOut();
        rig.Engine.GameService = service;
        // Long enough for both bonuses and the end of a lock-out, the moment at which a signed-in
        // service would get its report.
        rig.Host.RunFor(15f);
        Assert.Equal(200, level.Bonusvalue);
        Assert.Equal(0, service.Reports);
    }

    private sealed class SignedOut : IGameService
    {
        public int Reports;
        public bool IsSignedIn => false;
        /// <summary>
        /// Counts calls and never invokes the callback, so a single report is enough to fail the
        /// test.
        /// </summary>
        public void ReportProgress(string achievementId, double percent, Action<bool> done) => Reports++;
    }

    [Theory]
    [InlineData(1, false, 0f)]
    [InlineData(0, true, 1f)]
    public void Sound_switch_stops_or_starts_every_source_but_the_camera(int vsound, bool playing, float volume)
    {
        AudioSource? cameraSource = null, prop = null;
        using var rig = VehicleRig.Create(floating: true, extra: scene =>
        {
            var cam = scene.Create("Camera");
            cam.Tag = "MainCamera";
            cameraSource = cam.AddComponent(new AudioSource { Clip = Tone(), Loop = true });
            prop = scene.Create("Prop").AddComponent(new AudioSource { Clip = Tone() });
        });
        rig.Frames(1);
        cameraSource!.Play();
        // The prop starts in the opposite state to the expected one, so the check proves that the
        // switch changed it.
        if (playing) prop!.Stop(); else prop!.Play();
        rig.Car.carSounds.switchGear!.Clip = Tone();
        // Half volume is neither of the expected results, so a switch that leaves the volume alone
        // fails in both rows.
        rig.Engine.Audio.ListenerVolume = 0.5f;

        rig.Prefs.SetInt(PrefKeys.VSound, vsound);
        // Called directly with no frame in between, so the 0.1 s tones cannot end by themselves
        // before the checks.
        rig.Car.SoundSettingMenu();

        Assert.Equal(playing, prop.IsPlaying);
        Assert.Equal(playing, rig.Car.carSounds.switchGear.IsPlaying);   // one-shot sources included
        Assert.True(cameraSource.IsPlaying);
        Assert.Equal(volume, rig.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void Sound_switch_ignores_other_stored_values()
    {
        using var rig = VehicleRig.Create(floating: true);
        rig.Frames(1);
        rig.Engine.Audio.ListenerVolume = 0.5f;
        rig.Prefs.SetInt(PrefKeys.VSound, 7);
        rig.Car.SoundSettingMenu();
        // Just 0 and 1 have a meaning; with 7 stored the volume stays as it was.
        Assert.Equal(0.5f, rig.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void Vehicle_sound_off_when_the_car_is_switched_on_silences_the_scene()
    {
        AudioSource? cameraSource = null, prop = null;
        using var rig = VehicleRig.Create(floating: true, prefs: p => p.SetInt(PrefKeys.VSound, 1),
            before: c => c.Object.SetActive(false),
            extra: scene =>
            {
                var cam = scene.Create("Camera");
                cam.Tag = "MainCamera";
                cameraSource = cam.AddComponent(new AudioSource { Clip = Tone(), Loop = true });
                // Looped, so silence at the end cannot come from the short tone running out.
                prop = scene.Create("Prop").AddComponent(new AudioSource { Clip = Tone(), Loop = true });
            });
        rig.Frames(1);
        cameraSource!.Play();
        prop!.Play();
        // The car's object is inactive from the start, so the frame above has not woken the
        // component and the sources could be started undisturbed.
        Assert.Equal(LifecycleStateNew, rig.Car.State);

        // Activation runs the component's start-up at once. The checks follow without a frame, so
        // the scene must be silent when this call returns.
        rig.Car.Object.SetActive(true);

        Assert.False(prop.IsPlaying);
        Assert.True(cameraSource.IsPlaying);
        Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);
    }

    private const Kerbside.Engine.Objects.LifecycleState LifecycleStateNew = Kerbside.Engine.Objects.LifecycleState.New;

    // Floating and held in place: above the bonus height for as long as the test runs.
    private static void Frozen(VehicleControl c)
    {
        c.activeControl = false;
        c.crash = true;
    }

    private static AudioClip Tone() => new("tone", new float[4410], 1, 44100);

    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Values within eps count as equal without being identical, so their hashes must agree
        /// too. A constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
