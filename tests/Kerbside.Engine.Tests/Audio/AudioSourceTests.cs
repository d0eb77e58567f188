/*
 * Checks how AudioSource and the engine's audio state behave in game time, without rendering a
 * sample. Tests set up a source, step the headless host a counted number of frames, then read
 * IsPlaying, PlayTime and the Effective values, so expected times are frame counts multiplied by
 * the frame length. OneSource supplies the usual scene with one source, and a callback adds more
 * objects. The rolloff and curve tests call AudioSpatial directly, while the Doppler test moves
 * objects with the Mover component so that speed has to show up through their positions.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>A silent clip of the given length at 1 kHz, so lengths are exact in frames of 0.02 s.</summary>
    private static AudioClip Clip(float seconds, string name = "c") => new(name, new float[(int)Math.Round(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The speaker is created before the objects that more adds, and src! relies on the scene
    /// callback having run by the time With returns.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host, AudioSource Source) OneSource(Action<Scene>? more = null)
    {
        AudioSource? src = null;
        var (engine, host) = TestEngine.With(s =>
        {
            src = s.Create("speaker").AddComponent<AudioSource>();
            more?.Invoke(s);
        });
        return (engine, host, src!);
    }

    /// <summary>
    /// The clip lasts 0.5 s divided by the pitch: 25 frames of 0.02 s at pitch 1, 12.5 at pitch 2
    /// and 50 at pitch 0.5. The cases sit just either side of those points, so they don't depend on
    /// how rounding falls on the exact frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 24, true)]
    [InlineData(1f, 26, false)]
    [InlineData(2f, 12, true)]
    [InlineData(2f, 13, false)]
    [InlineData(0.5f, 49, true)]
    [InlineData(0.5f, 51, false)]
    public void OneShotPlaysForItsClipsLengthAtThePitch(float pitch, int frames, bool playing)
    {
        var (_, host, src) = OneSource();
        src.Pitch = pitch;
        src.PlayOneShot(Clip(0.5f));
        Assert.True(src.IsPlaying);
        host.Step(frames);
        Assert.Equal(playing, src.IsPlaying);
    }

    [Fact]
    public void MainClipStopsAtItsEndUnlessLoopedAndStopEndsOneShotsToo()
    {
        var (_, host, src) = OneSource();
        src.Clip = Clip(0.2f);
        src.Play();
        // 11 frames are 0.22 s, just past the end of the 0.2 s clip.
        host.Step(11);
        Assert.False(src.IsPlaying);
        // Reaching the end puts the position back to zero instead of leaving it at the clip's
        // length.
        Assert.Equal(0f, src.PlayTime);

        src.Loop = true;
        src.Play();
        host.Step(15); // 0.3 s into a 0.2 s loop
        Assert.True(src.IsPlaying);
        // The position wraps and keeps the excess: 0.3 − 0.2 = 0.1.
        Assert.Equal(0.1f, src.PlayTime, 3);

        // The 5 s one-shot would outlast the test, and IsPlaying counts one-shots as well, so it
        // turns false only if Stop ends both kinds.
        src.PlayOneShot(Clip(5f));
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsPositionsAndSilencesButSourcesStillCountAsPlaying()
    {
        AudioSource? menu = null;
        var (engine, host, src) = OneSource(s =>
        {
            menu = s.Create("menu").AddComponent<AudioSource>();
            menu.IgnoreListenerPause = true;
        });
        src.Clip = Clip(1f);
        src.Play();
        menu!.Clip = Clip(1f);
        menu.Play();
        host.Step(10);
        Assert.Equal(1f, src.EffectiveVolume);

        engine.Audio.ListenerPaused = true;
        host.Step(20);
        // Ten frames ran before the pause, so the position stays at 10 × 0.02 = 0.2 through the 20
        // paused ones. The menu source ignores the pause and has run all 30, which gives 0.6.
        Assert.Equal(0.2f, src.PlayTime, 3);
        Assert.Equal(0f, src.EffectiveVolume);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.6f, menu.PlayTime, 3);
        Assert.Equal(1f, menu.EffectiveVolume);

        engine.Audio.ListenerPaused = false;
        host.Step(10);
        // Playback goes on from the held position, 0.2 + 10 × 0.02, and does not skip ahead by the
        // time spent paused.
        Assert.Equal(0.4f, src.PlayTime, 3);
        Assert.Equal(1f, src.EffectiveVolume);
    }

    /// <summary>
    /// Clamping comes first: a volume set to 10 is stored as 1, and −3 as 0. The heard value is
    /// then the stored one times the listener volume, 0.5 × 0.5 = 0.25, or zero when muted. Neither
    /// mute nor the listener volume changes the stored value, and a source at zero volume still
    /// counts as playing.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 1f, false, 1f)]
    [InlineData(-3f, 1f, 0f, false, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.8f, 0f, 0.8f, false, 0f)]
    [InlineData(0.8f, 1f, 0.8f, true, 0f)]
    public void VolumeIsClampedThenScaledByMuteAndListenerVolume(float set, float listener, float stored, bool mute, float heard)
    {
        var (engine, host, src) = OneSource();
        src.Volume = set;
        src.Mute = mute;
        engine.Audio.ListenerVolume = listener;
        src.Clip = Clip(1f);
        src.Play();
        host.Step();
        Assert.Equal(stored, src.Volume);
        Assert.Equal(heard, src.EffectiveVolume, 4);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void SourcesStartWhenEnabledAndStopWhenDisabled()
    {
        AudioSource? early = null;
        var (_, host, src) = OneSource(s =>
        {
            early = s.Create("early").AddComponent<AudioSource>();
            early.Clip = Clip(1f);
            early.Play(); // before the scene runs
        });
        Assert.True(early!.IsPlaying);

        // A template built off-scene with play-on-awake, then placed in the running scene.
        var made = new SceneObject("late");
        var late = made.AddComponent<AudioSource>();
        late.PlayOnAwake = true;
        late.Clip = Clip(1f);
        // Joining a running scene is what lets play-on-awake act. The step that follows gives the
        // new object a frame before the check.
        src.Object.Scene!.Add(made);
        host.Step();
        Assert.True(late.IsPlaying);

        early.Object.SetActive(false);
        // Deactivating the object stops the source at once, without waiting for a frame.
        Assert.False(early.IsPlaying);
        early.Object.SetActive(true);
        host.Step();
        Assert.False(early.IsPlaying); // no play-on-awake: stays stopped

        late.Enabled = false;
        // Play on a disabled source does not make it count as playing.
        late.Play();
        Assert.False(late.IsPlaying);
        late.Enabled = true;
        host.Step();
        Assert.True(late.IsPlaying); // play-on-awake again
    }

    [Fact]
    public void SceneWideStopAndPlaySkipTheExceptedTagAndRestartOneShotSourcesFromTheBeginning()
    {
        AudioSource? camera = null, gear = null;
        var (engine, host, engineLoop) = OneSource(s =>
        {
            var cam = s.Create("camera");
            cam.Tag = "MainCamera";
            camera = cam.AddComponent<AudioSource>();
            gear = s.Create("gear").AddComponent<AudioSource>();
        });
        // The variable engineLoop is an audio source, not the game engine. The gear source gets a
        // clip but is not started here, so PlayAllSources has to start it for the first time.
        foreach (var s in new[] { camera!, gear!, engineLoop }) s.Clip = Clip(1f);
        engineLoop.Loop = true;
        engineLoop.Play();
        camera!.Play();
        host.Step(10);
        var scene = engine.ActiveScene;

        // The second argument is the tag to leave alone: the camera plays on while the untagged
        // loop stops.
        engine.Audio.StopAllSources(scene, "MainCamera");
        Assert.False(engineLoop.IsPlaying);
        Assert.True(camera.IsPlaying);

        engine.Audio.PlayAllSources(scene, "MainCamera");
        Assert.True(engineLoop.IsPlaying);
        Assert.True(gear!.IsPlaying);
        // The loop had reached 0.2 s before the stop, so zero shows that its main clip restarts
        // from the beginning.
        Assert.Equal(0f, engineLoop.PlayTime);
        // The camera was neither stopped nor restarted, so it keeps the 0.2 s it had played.
        Assert.Equal(0.2f, camera.PlayTime, 3);
    }

    /// <summary>
    /// Minimum distance is 1 and maximum 50. Logarithmic is minimum over distance, 1/4 = 0.25, and
    /// stays at 1/50 = 0.02 beyond the maximum, so it does not reach silence. Linear falls from 1
    /// at the minimum to 0 at the maximum: (50 − 25.5) / 49 = 0.5. Custom is called here without a
    /// curve, so these rows fix its default shape.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 80f, 0.02f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.02f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 25.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 70f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 0f, 1f)]
    [InlineData(AudioRolloffMode.Custom, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Custom, 50f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 90f, 0f)]
    public void RolloffByMode(AudioRolloffMode mode, float distance, float gain)
    {
        Assert.Equal(gain, AudioSpatial.Attenuation(mode, distance, 1f, 50f), 3);
    }

    /// <summary>
    /// The curve is read at distance over maximum. 1/10 lies before the first point, so 0.8 holds;
    /// 4/10 is midway between the points and gives 0.6; 30/10 lies past the last, so 0.4 holds. Two
    /// points at the same position are refused.
    /// </summary>
    [Fact]
    public void CustomCurveIsReadOverDistanceFractionAndHeldAtItsEnds()
    {
        var curve = new AudioCurve((0.2f, 0.8f), (0.6f, 0.4f));
        Assert.Equal(0.8f, AudioSpatial.Attenuation(AudioRolloffMode.Custom, 1f, 1f, 10f, curve), 4);
        Assert.Equal(0.6f, AudioSpatial.Attenuation(AudioRolloffMode.Custom, 4f, 1f, 10f, curve), 4);
        Assert.Equal(0.4f, AudioSpatial.Attenuation(AudioRolloffMode.Custom, 30f, 1f, 10f, curve), 4);
        Assert.Throws<ArgumentException>(() => new AudioCurve((0.5f, 1f), (0.5f, 0f)));
    }

    /// <summary>Moves its object along +x at a constant speed each frame.</summary>
    private sealed class Mover : Component
    {
        public float Speed;

        /// <summary>
        /// Multiplying by the frame's time makes Speed units per second, whatever the frame rate.
        /// </summary>
        protected internal override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }

    [Theory]
    [InlineData(-30f, 0f, true)]   // coming towards the listener: higher
    [InlineData(30f, 0f, false)]   // going away: lower
    [InlineData(30f, 30f, null)]   // the listener travels with it: unchanged
    public void DopplerRaisesApproachingAndLowersReceding(float sourceSpeed, float listenerSpeed, bool? higher)
    {
        AudioSource? src = null;
        var (_, host) = TestEngine.With(s =>
        {
            var ears = s.Create("ears", Vector3.Zero);
            ears.AddComponent<AudioListener>();
            // Nothing hands the audio code a velocity: Mover only changes positions, so the effect
            // has to come from how they change between frames.
            ears.AddComponent<Mover>().Speed = listenerSpeed;
            var car = s.Create("car", new Vector3(20, 0, 0));
            car.AddComponent<Mover>().Speed = sourceSpeed;
            src = car.AddComponent<AudioSource>();
        }, frameTime: 1f / 60f);
        src!.Clip = Clip(5f);
        src.Loop = true;
        src.SpatialBlend = 1f;
        src.DopplerLevel = 5f;
        src.RolloffMode = AudioRolloffMode.Custom;
        src.MaxDistance = 50f;
        src.Play();
        // 20 frames of 1/60 s move the car 10 m, to x = 10 or x = 30. It neither passes the
        // listener nor leaves the maximum distance, so the direction of the effect stays the same
        // throughout.
        host.Step(20);
        // With level 5, 30 m/s is 150 m/s of effect: 343 / (343 ∓ 150).
        float expected = higher switch { true => 343f / 193f, false => 343f / 493f, null => 1f };
        Assert.Equal(expected, src.EffectiveRate, 2);
    }

    [Fact]
    public void PositionalSourcePansToItsSideAndFadesWithDistance()
    {
        AudioSource? src = null;
        var (_, host) = TestEngine.With(s =>
        {
            s.Create("ears").AddComponent<AudioListener>();
            src = s.Create("right", new Vector3(10, 0, 0)).AddComponent<AudioSource>();
        });
        src!.Clip = Clip(1f);
        src.SpatialBlend = 1f;
        src.RolloffMode = AudioRolloffMode.Linear;
        src.MinDistance = 0f;
        src.MaxDistance = 20f;
        src.Play();
        host.Step();
        // The source is directly to the right, so it gets the full PanDepth. Linear rolloff from 0
        // to 20 gives 0.5 at distance 10.
        Assert.Equal(AudioSpatial.PanDepth, src.EffectivePan, 3);
        Assert.Equal(0.5f, src.EffectiveVolume, 3);

        src.SpatialBlend = 0.5f; // halfway to plain stereo
        host.Step();
        Assert.Equal(AudioSpatial.PanDepth / 2, src.EffectivePan, 3);
        // Half the blend takes half of each effect: volume midway between 1 and 0.5, and half the
        // pan.
        Assert.Equal(0.75f, src.EffectiveVolume, 3);

        // Straight along z there is no sideways offset, hence no pan, and 30 is beyond the maximum
        // distance of 20, hence silence.
        src.Transform.Position = new Vector3(0, 0, 30);
        src.SpatialBlend = 1f;
        host.Step();
        Assert.Equal(0f, src.EffectiveVolume);
        Assert.Equal(0f, src.EffectivePan, 3);
    }
}
