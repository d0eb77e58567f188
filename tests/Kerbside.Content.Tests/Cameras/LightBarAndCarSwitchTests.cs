/*
 * Checks the police light bar on its own and then the two chase camera functions that deal with
 * particular vehicles, the light switch and the car switch. The bar tests use a bare engine with
 * two lamps and a silent siren clip, timed so that four frames make one phase. The other tests run
 * on a CameraRig and call the switches directly, so they read the result without stepping a frame.
 */
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Cameras;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class LightBarAndCarSwitchTests
{
    /// <summary>
    /// Keeps the lamps and the siren beside the component, so a test can read what the sequence did
    /// to them.
    /// </summary>
    private sealed record Bar(GameEngine Engine, HeadlessHost Host, PoliceLights Lights, Light Red, Light Blue, AudioSource Siren);

    /// <summary>
    /// Builds a car with one red lamp, one blue lamp and a looping siren, with the bar switched on
    /// or off from the start.
    /// </summary>
    private static Bar StartBar(bool active)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        PoliceLights? lights = null;
        Light? red = null, blue = null;
        AudioSource? siren = null;
        engine.Scenes.Register(0, "light bar", scene =>
        {
            var car = scene.Create("Police car");
            red = car.AddChild("Red").AddComponent(new Light { Color = Color.Red });
            blue = car.AddChild("Blue").AddComponent(new Light { Color = Color.Blue });
            siren = car.AddComponent(new AudioSource { Loop = true });
            lights = car.AddComponent(new PoliceLights
            {
                activeLight = active,
                RedLights = [red],
                BlueLights = [blue],
                policeAudioSource = siren,
                policeAudioClips = [new AudioClip("siren", new float[4410], 1, 44100)],
            });
        });
        engine.Scenes.LoadNow(0);
        // Frames of a quarter phase: each phase (0.05 s at speed 20) spans four frames.
        return new Bar(engine, new HeadlessHost(engine, 0.0125f), lights!, red!, blue!, siren!);
    }

    /// <summary>
    /// Odd phases up to 7 light a colour, red for 1 and 3 and blue for 5 and 7. Even phases up to 8
    /// are dark, and 0 and 9 to 12 fall to Hold.
    /// </summary>
    [Theory]
    [InlineData(1, LightBarPhase.Red)]
    [InlineData(3, LightBarPhase.Red)]
    [InlineData(5, LightBarPhase.Blue)]
    [InlineData(7, LightBarPhase.Blue)]
    [InlineData(2, LightBarPhase.Dark)]
    [InlineData(8, LightBarPhase.Dark)]
    [InlineData(9, LightBarPhase.Hold)]
    [InlineData(12, LightBarPhase.Hold)]
    [InlineData(0, LightBarPhase.Hold)]
    public void EachPhaseHasItsLamps(int phase, LightBarPhase expected) => Assert.Equal(expected, PoliceLights.PhaseOf(phase));

    [Fact]
    public void TheSequenceRunsRedDarkRedDarkBlueDarkBlueThenPausesAndRepeats()
    {
        var bar = StartBar(active: true);
        var seen = new List<string>();
        // A round has 12 phases, so 24 covers two rounds and shows the counter going from 12 back
        // to 1.
        for (int phase = 0; phase < 24; phase++)
        {
            // Four frames of 0.0125 s are 0.05 s, so each reading lands one phase after the last.
            bar.Host.Step(4);
            seen.Add($"{bar.Lights.lightNum}:{(bar.Red.Enabled ? "R" : "-")}{(bar.Blue.Enabled ? "B" : "-")}");
        }
        Assert.Equal(
            ["1:R-", "2:--", "3:R-", "4:--", "5:-B", "6:--", "7:-B", "8:--", "9:--", "10:--", "11:--", "12:--",
             "1:R-", "2:--", "3:R-", "4:--", "5:-B", "6:--", "7:-B", "8:--", "9:--", "10:--", "11:--", "12:--"],
            seen);
        // The siren keeps sounding through the dark phases; it does not blink with the lamps.
        Assert.True(bar.Siren.IsPlaying);
        Assert.False(bar.Siren.Mute);
    }

    [Fact]
    public void SwitchedOffTheLampsGoDarkAndTheSirenIsMuted()
    {
        var bar = StartBar(active: false);
        // Ten frames are 0.125 s, more than two phases, so a running counter would have left 0.
        bar.Host.Step(10);
        Assert.False(bar.Red.Enabled);
        Assert.False(bar.Blue.Enabled);
        Assert.True(bar.Siren.Mute);
        Assert.Equal(0, bar.Lights.lightNum);
    }

    [Fact]
    public void TheLightSwitchTogglesTheFollowedVehiclesBarAndIgnoresCarsWithoutOne()
    {
        var rig = CameraRig.Start();
        // The hatchback has no light bar yet, so the switch must leave PLValue at 0 instead of
        // counting the press.
        rig.Chase.PoliceLightSwitch();
        Assert.Equal(0, rig.Chase.PLValue);

        // Added after the camera began following the car, so the switch has to find the bar when
        // it is pressed.
        var lights = rig.Car.Object.AddComponent(new PoliceLights { activeLight = false });
        rig.Chase.PoliceLightSwitch();
        Assert.Equal(1, rig.Chase.PLValue);
        Assert.True(lights.activeLight);
        rig.Chase.PoliceLightSwitch();
        Assert.Equal(0, rig.Chase.PLValue);
        Assert.False(lights.activeLight);
    }

    [Fact]
    public void CarSwitchHandsTheCameraAndTheControlsToOneVehicle()
    {
        VehicleControl? second = null;
        var rig = CameraRig.Start(extra: (scene, _) =>
        {
            // Stands 10 units to the side so that the two vehicles do not overlap.
            var other = Hatchback.Build("Second");
            other.Transform.LocalPosition = new System.Numerics.Vector3(10f, 0.45f, 0f);
            scene.Add(other);
            second = other.GetComponent<VehicleControl>();
        });
        var switcher = rig.Scene.Create("Car switch").AddComponent(new CarSwitch
        {
            Cars = [rig.Car.Transform, second!.Transform],
            MyCamera = rig.Chase.Transform,
        });
        // Set by hand, as this rig has no viewpoints; a value other than 0 is needed to see the
        // switch return to the chase view.
        rig.Chase.Switch = 2;
        switcher.CurrentCarActive(1);
        Assert.Same(second.Transform, rig.Chase.target);
        Assert.Equal(0, rig.Chase.Switch);
        // The camera must hold the second car's own list, not a copy or the first car's list.
        Assert.Same(second.carSetting.cameraSwitchView, rig.Chase.cameraSwitchView);
        Assert.True(second.activeControl);
        // The first car has to lose control as the second gains it, or both would answer the same
        // pedals.
        Assert.False(rig.Car.activeControl);
    }
}
