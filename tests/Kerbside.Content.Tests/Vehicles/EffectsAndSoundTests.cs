/*
 * Checks what a vehicle shows and sounds like: the particle and audio object at each wheel, and
 * the engine loops that follow the revs. The wheel tests drive a full rig made by WithEffects,
 * which installs a table of ground rows and sets the ground's tag before time runs. The pitch,
 * blend and shift-time tests use a bare VehicleControl instead and call PlayEngineSound
 * themselves, one call standing for one step. The rig tests share stored preferences and scene
 * state, so the class belongs to the gameplay collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class EffectsAndSoundTests
{
    private static readonly Color Street = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Road = new(0.2f, 0.2f, 0.2f);
    private static readonly Color Grass = new(0.1f, 0.5f, 0.1f);
    private static readonly AudioClip RoadSkid = Clip("road skid"), RoadRoll = Clip("road roll"), GrassSkid = Clip("grass skid"), GrassRoll = Clip("grass roll");

    [Fact]
    public void Each_wheel_gets_one_positional_effect_object_on_first_contact()
    {
        using var rig = WithEffects();
        rig.Settle();
        var car = rig.Car;
        // A copy of the references, so that the Same check below proves the effects are reused and
        // not rebuilt over the next 20 frames.
        var first = car.Particle.ToArray();
        rig.Frames(20);
        for (int i = 0; i < 4; i++)
        {
            var effect = car.Particle[i]!;
            Assert.Same(first[i], effect);
            Assert.Equal(VehicleControl.WheelParticleName, effect.Name);
            Assert.Same(car.Object, effect.Parent);
            Assert.NotNull(effect.GetComponent<ParticleSystem>());
            var source = effect.GetComponent<AudioSource>()!;
            Assert.Equal((50f, 1f, 5f, AudioRolloffMode.Custom), (source.MaxDistance, source.SpatialBlend, source.DopplerLevel, source.RolloffMode));
        }
        // Catches extra objects that were created but are no longer held in the Particle array.
        Assert.Equal(4, car.Object.Children.Count(c => c.Name == VehicleControl.WheelParticleName));
    }

    // Ground tag, handbrake → start colour and clip of a rear wheel's effect, and whether it shows.
    [Theory]
    [InlineData("road", true, "road skid", true)]       // sliding on the road: skid clip, smoke
    [InlineData("road", false, "road roll", false)]     // rolling on the road: nothing shows
    [InlineData("grass", false, "grass roll", true)]    // the grass row shows while rolling
    [InlineData("grass", true, "grass skid", true)]
    [InlineData("sand", false, null, false)]            // no row: no clip, nothing while rolling
    public void Surface_row_follows_the_ground_tag(string tag, bool handbrake, string? clip, bool shows)
    {
        using var rig = WithEffects(tag);
        rig.Settle(0.5f);
        rig.Engine.Input.SetAxis("Vertical", 1f);
        // Three seconds of full throttle bring the car above speed 10, so the handbrake has motion
        // to turn into a slide. Pressed at rest it would produce no skid.
        rig.Host.RunFor(3f);
        Assert.True(rig.Car.speed > 10f);
        if (handbrake) rig.Engine.Input.PressKey("space");
        rig.Frames(3);

        // Index 3 is the back left wheel.
        var effect = rig.Car.Particle[3]!;
        var particles = effect.GetComponent<ParticleSystem>()!;
        var source = effect.GetComponent<AudioSource>()!;
        // With no matching row the source has no clip, so both sides are null for sand.
        Assert.Equal(clip, source.Clip?.Name);
        Assert.Equal(shows, particles.Emitting);
        // On sand the particles must keep the template's own colour, since there is no row to
        // supply another.
        Color expected = tag switch { "road" => Road, "grass" => Grass, _ => Template.StartColor };
        Assert.Equal(expected, particles.StartColor);
        if (shows) Assert.True(source.IsPlaying);
        // Rolling sound plays at half volume and a skid at full volume.
        if (tag == "grass" && !handbrake) Assert.Equal(0.5f, source.Volume);
        if (tag == "road" && handbrake) Assert.Equal(1f, source.Volume);
    }

    /// <summary>
    /// The rows fit 0.95 + rpm / 2000, clamped to 1 and 10. At 2500 that is 0.95 + 1.25 = 2.2; at 0
    /// the sum of 0.95 is raised to 1, and at 90000 the sum of 45.95 is cut to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(500f, 1.2f)]
    [InlineData(2500f, 2.2f)]
    [InlineData(17000f, 9.45f)]
    [InlineData(90000f, 10f)]
    public void Pitch_follows_the_revs_within_one_to_ten(float rpm, float pitch)
    {
        var car = new VehicleControl { motorRPM = rpm };
        car.PlayEngineSound();
        Assert.Equal(pitch, car.Pitch, 3);
    }

    // Revs, throttle, a gear change under way → where the idle, low and high loops settle.
    [Theory]
    [InlineData(0f, 0f, false, 1f, 0.5f, 0f)]           // at the bottom of the range: idle, half low, no high
    [InlineData(1100f, 1f, false, 0.3f, 0f, 1f)]        // pulling in the middle: high loop, some idle
    [InlineData(2500f, 1f, false, 0f, 0f, 1f)]          // pulling hard: high loop only
    [InlineData(2500f, 1f, true, 0f, 0.5f, 0f)]         // a gear change holds the low loop
    [InlineData(1100f, 0f, false, 0.3f, 0.5f, 0f)]      // steady revs off the throttle: low loop
    public void Engine_layers_blend_with_the_revs(float rpm, float throttle, bool shifting, float idle, float low, float high)
    {
        var car = new VehicleControl { motorRPM = rpm, accel = throttle };
        var s = car.carSounds;
        s.IdleEngine = new AudioSource { Volume = 0.6f, Pitch = 1f };
        s.LowEngine = new AudioSource { Volume = 0f };
        s.HighEngine = new AudioSource { Volume = 0f };
        // Volumes move a little on each call, so 120 calls let them settle before they are
        // compared.
        for (int i = 0; i < 120; i++)
        {
            // Each call takes 0.1 off the shift time, so it is topped up every pass; otherwise the
            // gear change would be over after 20 calls and the loops would blend back.
            if (shifting) car.shiftTime = 2f;
            car.PlayEngineSound();
            // The first call works out Pitch from the revs. Copying it to PitchDelay removes the
            // difference between the two, so later calls do not see the revs as rising.
            if (i == 0) car.PitchDelay = car.Pitch;         // steady revs from here on
        }
        Assert.Equal(idle, s.IdleEngine.Volume, 2);
        Assert.Equal(low, s.LowEngine.Volume, 2);
        Assert.Equal(high, s.HighEngine.Volume, 2);
        // The idle loop keeps its natural pitch; the low and high loops both take the engine's
        // pitch.
        Assert.Equal(1f, s.IdleEngine.Pitch);
        float pitchOfLoops = car.Pitch == 1f ? 1f : car.Pitch;
        Assert.Equal(pitchOfLoops, s.HighEngine.Pitch);
        Assert.Equal(pitchOfLoops, s.LowEngine.Pitch);
    }

    [Fact]
    public void Shift_time_runs_down_by_a_tenth_a_step()
    {
        var car = new VehicleControl { shiftTime = 1.5f };
        int steps = 0;
        // The limit of 100 ends the loop if the time never runs down, and the count check then
        // fails instead of the test hanging.
        while (car.shiftTime > 0f && steps < 100)
        {
            car.PlayEngineSound();
            steps++;
        }
        Assert.Equal(15, steps);
    }

    /// <summary>
    /// The stored switch is inverted: 1 means vehicle sound off, 0 means on.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Engine_loops_obey_the_vehicle_sound_switch_at_creation(int vsound, bool playing)
    {
        using var rig = VehicleRig.Create(floating: true, prefs: p => p.SetInt(PrefKeys.VSound, vsound));
        rig.Frames(3);
        var s = rig.Car.carSounds;
        Assert.Equal(playing, s.IdleEngine!.IsPlaying);
        Assert.Equal(playing, s.LowEngine!.IsPlaying);
        Assert.Equal(playing, s.HighEngine!.IsPlaying);
    }

    /// <summary>
    /// Magenta matches none of the ground rows, so an effect whose colour was never set is easy to
    /// tell apart.
    /// </summary>
    private static readonly ParticleSystem Template = new() { StartColor = new Color(1f, 0f, 1f) };

    private static VehicleRig WithEffects(string groundTag = "road") => VehicleRig.Create(
        before: c =>
        {
            // Set in the before hook, so the template and rows are in place when the vehicle
            // starts. Emission begins switched off, so an emitting effect was turned on by the
            // vehicle.
            c.carParticles.brakeParticlePerfab = new ObjectTemplate("wheel effect", () =>
            {
                var o = new SceneObject("effect");
                o.AddComponent(new ParticleSystem { StartColor = Template.StartColor, Emitting = false });
                return o;
            });
            c.carSetting.hitGround =
            [
                new VehicleControl.HitGround { tag = "street", brakeColor = Street },
                new VehicleControl.HitGround { tag = "road", brakeSound = RoadSkid, groundSound = RoadRoll, brakeColor = Road },
                new VehicleControl.HitGround { tag = "grass", grounded = true, brakeSound = GrassSkid, groundSound = GrassRoll, brakeColor = Grass },
            ];
        },
        extra: scene => scene.FindByName("Ground")!.Tag = groundTag);

    /// <summary>
    /// One second of silent mono sound. The name is what the tests compare.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100], 1, 44100);
}
