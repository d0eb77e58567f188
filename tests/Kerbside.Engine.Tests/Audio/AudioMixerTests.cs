/*
 * Plays clips through AudioMixer and checks the samples that come out, with no sound device
 * involved. Setup builds a game with one source and an optional listener, and FrameAndRender joins
 * the two halves: the host advances the game, the mixer reads the engine's audio state, then it
 * fills an interleaved stereo buffer. LargestStep and Peak reduce that buffer to numbers: a large
 * step between neighbouring samples is an audible click, and the peak is the loudness reached. The
 * last test swaps the mixer for AudioRecorder and reads back the WAV file it wrote.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Audio.Synthesis;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 8000;

    /// <summary>
    /// The source is created inside the scene callback, so src! below relies on TestEngine.With
    /// having run that callback before it returns. The mixer is separate from the host: stepping
    /// the host does not feed it, which is why tests go through FrameAndRender or call Update and
    /// Render themselves.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host, AudioSource Source, AudioMixer Mixer) Setup(AudioClip clip, Vector3 position = default, bool withListener = false)
    {
        AudioSource? src = null;
        var (engine, host) = TestEngine.With(s =>
        {
            if (withListener) s.Create("ears").AddComponent<AudioListener>();
            src = s.Create("speaker", position).AddComponent<AudioSource>();
        });
        src!.Clip = clip;
        return (engine, host, src, new AudioMixer(Rate));
    }

    /// <summary>A frame of the game, then the device asks for a buffer.</summary>
    private static float[] FrameAndRender(GameEngine engine, HeadlessHost host, AudioMixer mixer, int frames)
    {
        // The order matters: Update has to see the sources as this frame left them, and Render
        // uses what Update picked up.
        host.Step();
        mixer.Update(engine.Audio);
        // Left and right alternate, so a buffer of n frames holds 2n floats, with left at even
        // indices and right at odd ones.
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    private static float LargestStep(float[] interleaved, int channel)
    {
        float m = 0f;
        // Begins one whole frame in, because it compares a sample with the one two places back,
        // which belongs to the same channel.
        for (int i = channel + 2; i < interleaved.Length; i += 2) m = Math.Max(m, Math.Abs(interleaved[i] - interleaved[i - 2]));
        return m;
    }

    private static float Peak(float[] interleaved, int channel)
    {
        float m = 0f;
        for (int i = channel; i < interleaved.Length; i += 2) m = Math.Max(m, Math.Abs(interleaved[i]));
        return m;
    }

    [Fact]
    public void LoopedClipPlaysOnAcrossItsEndWithoutAClick()
    {
        // 40 whole cycles of 400 Hz in 0.1 s; buffers of an odd size cross the loop point at every phase.
        var clip = Oscillator.Tone(Waveform.Sine, 400f, 0.1f, Rate, 0.5f).ToClip("tone");
        var (engine, host, src, mixer) = Setup(clip);
        src.Loop = true;
        src.Play();
        var all = new List<float>();
        // 30 buffers of 133 frames make 3990 frames, so the 800-frame clip passes its end four
        // times.
        for (int f = 0; f < 30; f++) all.AddRange(FrameAndRender(engine, host, mixer, 133));
        var output = all.ToArray();
        // A 400 Hz sine at 8 kHz steps at most 2π·400/8000·amplitude between samples.
        float expectedStep = 2 * MathF.PI * 400f / Rate * 0.5f * AudioMixer.MasterGain;
        // The step comes to 0.314 × 0.5 × the master gain. A jump at the loop point would break
        // the upper bound, and a silent or wrongly pitched output would miss the lower one.
        Assert.InRange(LargestStep(output, 0), expectedStep * 0.9f, expectedStep * 1.05f);
        Assert.InRange(Peak(output, 0), 0.34f, 0.36f);
        Assert.Equal(Peak(output, 0), Peak(output, 1));
    }

    [Theory]
    [InlineData(1f, 200)]
    [InlineData(2f, 400)]
    [InlineData(0.5f, 100)]
    public void PitchChangesTheFrequencyHeard(float pitch, int hz)
    {
        var clip = Oscillator.Tone(Waveform.Sine, 200f, 1f, Rate, 0.5f).ToClip("tone");
        var (engine, host, src, mixer) = Setup(clip);
        src.Loop = true;
        src.Pitch = pitch;
        src.Play();
        var buffer = FrameAndRender(engine, host, mixer, Rate / 2);
        int crossings = 0;
        // A sign change between neighbouring left samples is one crossing. Pitch 2 turns 200 Hz
        // into 400 Hz, and 0.5 s × 400 cycles × 2 crossings gives 400, so the count equals the
        // frequency in Hz.
        for (int i = 2; i < buffer.Length; i += 2) if (buffer[i - 2] < 0f != buffer[i] < 0f) crossings++;
        Assert.InRange(crossings, hz - 2, hz + 2); // half a second: two crossings a cycle
    }

    [Fact]
    public void SourceOnTheRightIsLouderInTheRightEar()
    {
        var clip = Oscillator.Tone(Waveform.Sine, 200f, 1f, Rate, 0.5f).ToClip("tone");
        // The listener stands at the origin, so +x is to its right and the distance is 3.
        var (engine, host, src, mixer) = Setup(clip, new Vector3(3, 0, 0), withListener: true);
        src.SpatialBlend = 1f;
        src.Loop = true;
        src.Play();
        FrameAndRender(engine, host, mixer, 400); // gains settle over the first buffer
        var buffer = FrameAndRender(engine, host, mixer, 400);
        var (l, r) = AudioSpatial.PanGains(AudioSpatial.PanDepth);
        // With a minimum distance of 1 the logarithmic gain at 3 is 1/3, so each ear should peak
        // at 0.5 × 1/3 × the master gain × its own pan gain.
        float heard = AudioSpatial.Attenuation(AudioRolloffMode.Logarithmic, 3f, 1f, 500f);
        Assert.Equal(0.5f * heard * AudioMixer.MasterGain * r, Peak(buffer, 1), 2);
        Assert.Equal(0.5f * heard * AudioMixer.MasterGain * l, Peak(buffer, 0), 2);
    }

    [Fact]
    public void FinishedOneShotIsNotStartedAgainWhileTheGameStillCountsIt()
    {
        var clip = Oscillator.Tone(Waveform.Sine, 200f, 0.05f, Rate, 0.5f).ToClip("blip");
        var (engine, host, src, mixer) = Setup(clip);
        src.PlayOneShot(clip);
        // The device runs ahead: it wants 0.1 s in the first frame, longer than the clip.
        var first = FrameAndRender(engine, host, mixer, 800);
        Assert.True(Peak(first, 0) > 0.3f);
        Assert.True(src.IsPlaying); // the game has advanced one 0.02 s frame only
        // The game clock is now at 0.04 s of a 0.05 s clip, so Update still meets a playing
        // one-shot. The mixer must remember that it has already finished it, or the blip would
        // sound twice.
        var second = FrameAndRender(engine, host, mixer, 800);
        Assert.Equal(0f, Peak(second, 0));
        // Five more frames take the game past the clip's end as well. Only then can the mixer
        // forget the voice, so the count is checked after another Update and Render.
        host.Step(5);
        mixer.Update(engine.Audio);
        mixer.Render(new float[64]);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void ListenerPauseSilencesAndStopFadesOut()
    {
        var clip = Oscillator.Tone(Waveform.Sine, 200f, 1f, Rate, 0.5f).ToClip("tone");
        var (engine, host, src, mixer) = Setup(clip);
        src.Loop = true;
        src.Play();
        Assert.True(Peak(FrameAndRender(engine, host, mixer, 200), 0) > 0.3f);
        engine.Audio.ListenerPaused = true;
        // A pause has to leave the whole buffer at exactly zero, whereas Stop below may still
        // sound while it fades inside its buffer.
        Assert.Equal(0f, Peak(FrameAndRender(engine, host, mixer, 200), 0));
        engine.Audio.ListenerPaused = false;
        Assert.True(Peak(FrameAndRender(engine, host, mixer, 200), 0) > 0.3f);

        src.Stop();
        var fade = FrameAndRender(engine, host, mixer, 200);
        // fade[^2] is the left sample of the last frame.
        Assert.True(Math.Abs(fade[^2]) < 0.01f, "ends near silence");
        // The tone itself steps at most 2π·200/8000 × 0.35, about 0.055, so 0.1 leaves room for
        // the fade but not for a sudden cut from the peak.
        Assert.True(LargestStep(fade, 0) < 0.1f, "no click");
        Assert.Equal(0f, Peak(FrameAndRender(engine, host, mixer, 200), 0));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void ManyLoudVoicesStayWithinFullScale()
    {
        var clip = Oscillator.Tone(Waveform.Square, 100f, 1f, Rate, 1f).ToClip("loud");
        var (engine, host, src, mixer) = Setup(clip);
        // These start together, so the full-scale squares are in phase and their peaks add up.
        for (int i = 0; i < AudioSource.MaxOneShots; i++) src.PlayOneShot(clip);
        var buffer = FrameAndRender(engine, host, mixer, 400);
        Assert.All(buffer, v => Assert.InRange(v, -1f, 1f));
        // The lower bound rejects a mix that stays in range merely by becoming quiet.
        Assert.True(Peak(buffer, 0) > 0.9f);
    }

    [Fact]
    public void UpdateAndRenderAllocateNothingOnceWarm()
    {
        var clip = Oscillator.Tone(Waveform.Sine, 200f, 0.3f, Rate, 0.5f).ToClip("tone");
        var (engine, host, src, mixer) = Setup(clip, new Vector3(2, 0, 1), withListener: true);
        src.SpatialBlend = 1f;
        src.Loop = true;
        src.Play();
        var buffer = new float[512];
        // The warm-up starts one-shots too, so that lists and voices have grown to their working
        // size before anything is measured.
        for (int i = 0; i < 50; i++) { host.Step(); mixer.Update(engine.Audio); mixer.Render(buffer); src.PlayOneShot(clip); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Audio.Advance directly in place of host.Step, so the count covers the audio path
        // and not the rest of a game frame.
        for (int i = 0; i < 50; i++) { mixer.Update(engine.Audio); mixer.Render(buffer); src.PlayOneShot(clip); engine.Audio.Advance(0.02f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RecorderWritesTheMixFrameByFrameInTheFramesTime()
    {
        var clip = Oscillator.Tone(Waveform.Sine, 300f, 1f, Rate, 0.5f).ToClip("tone");
        // The mixer from Setup is dropped: the recorder takes the engine's audio and a rate, and
        // gets its frames from host.Step alone.
        var (engine, host, src, _) = Setup(clip);
        src.Loop = true;
        src.Play();
        string path = Path.Combine(Path.GetTempPath(), $"kerbside-rec-{Guid.NewGuid():N}.wav");
        try
        {
            using (var rec = new AudioRecorder(engine.Audio, path, Rate))
            {
                host.Step(25); // 0.5 s of 0.02 s frames
                Assert.Equal(Rate / 2, rec.Frames);
            }
            // Stepping on after Dispose must neither throw nor lengthen the file, which the exact
            // length below confirms.
            host.Step(10); // no longer listening
            var bytes = File.ReadAllBytes(path);
            // A 44-byte header, then 4000 frames of two 16-bit channels at 4 bytes a frame: 16044
            // bytes in total.
            Assert.Equal(44 + Rate / 2 * 4, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In this header layout the size of the sample data sits at byte 40.
            Assert.Equal(Rate / 2 * 4, BitConverter.ToInt32(bytes, 40));
            int peak = 0;
            // The cast to int comes before Abs because Math.Abs throws for the smallest short,
            // which has no positive counterpart.
            for (int i = 44; i < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            Assert.InRange(peak / 32767f, 0.34f, 0.36f); // 0.5 × the master gain
        }
        finally
        {
            File.Delete(path);
        }
    }
}
