/*
 * Checks the sound synthesis code by measuring the signals it makes. Pitch is judged by counting
 * zero crossings, two a cycle, and loudness by peak or root mean square. The other tests compare
 * exact samples for mixing, looping and seeded noise, and follow an envelope through its stages.
 * The last turns signals into clips, where samples are forced into full scale.
 */
using Kerbside.Engine.Audio.Synthesis;

namespace Kerbside.Engine.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Zero counts as positive, so a sample that lands exactly on the axis between two signs adds
    /// one crossing and not two.
    /// </summary>
    private static int ZeroCrossings(Signal s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s.Samples[i - 1] < 0f != s.Samples[i] < 0f) n++;
        return n;
    }

    /// <summary>
    /// skip leaves out the first samples, where a filter has not yet settled. It must be below the
    /// length, since the sum is divided by what remains.
    /// </summary>
    private static float Rms(Signal s, int skip = 0)
    {
        double sum = 0;
        for (int i = skip; i < s.Length; i++) sum += s.Samples[i] * s.Samples[i];
        return (float)Math.Sqrt(sum / (s.Length - skip));
    }

    [Theory]
    [InlineData(Waveform.Sine, 441f)]
    [InlineData(Waveform.Triangle, 441f)]
    [InlineData(Waveform.Saw, 441f)]
    [InlineData(Waveform.Square, 1000f)]
    public void TonesHaveTheirFrequencyAndAmplitude(Waveform w, float hz)
    {
        var s = Oscillator.Tone(w, hz, 1f, 44100, 0.5f, 0.1f);
        Assert.Equal(44100, s.Length);
        Assert.InRange(ZeroCrossings(s), 2 * hz - 2, 2 * hz + 2);
        Assert.InRange(s.Peak, 0.45f, 0.65f); // band-limited edges overshoot a little
    }

    [Fact]
    public void HarmonicStackAndModulatedToneFollowTheFrequencyTheyAreGiven()
    {
        var stack = Oscillator.Harmonics(_ => 100f, 1f, new[] { 1f }, 3);
        Assert.InRange(ZeroCrossings(stack), 198, 202);
        // Half a second at 200 Hz and half at 400 Hz make 100 + 200 cycles, so 600 crossings. A
        // tone that worked out its phase from the current frequency alone would jump at the
        // change.
        var glide = Oscillator.Modulated(Waveform.Sine, t => t < 0.5f ? 200f : 400f, 1f);
        Assert.InRange(ZeroCrossings(glide), 598, 602);
        // Partials above the Nyquist frequency are left out rather than folded back.
        var high = Oscillator.Harmonics(_ => 15000f, 0.1f, new[] { 0f, 1f });
        // Only the second partial has any weight, and it would lie at 30000 Hz, so leaving it out
        // gives exact silence.
        Assert.Equal(0f, high.Peak);
    }

    [Theory]
    [InlineData(BiquadKind.LowPass, 100f, true)]
    [InlineData(BiquadKind.LowPass, 8000f, false)]
    [InlineData(BiquadKind.HighPass, 100f, false)]
    [InlineData(BiquadKind.HighPass, 8000f, true)]
    [InlineData(BiquadKind.BandPass, 1000f, true)]
    [InlineData(BiquadKind.BandPass, 9000f, false)]
    public void FiltersPassAndStopTheRightBands(BiquadKind kind, float toneHz, bool passes)
    {
        var s = Oscillator.Tone(Waveform.Sine, toneHz, 0.5f);
        float before = Rms(s);
        // Filter changes s itself, so the level before it has to be measured first.
        s.Filter(new Biquad(kind, 1000f, 44100, kind == BiquadKind.BandPass ? 2f : 0.7071f));
        float ratio = Rms(s, 2000) / before;
        if (passes) Assert.InRange(ratio, 0.85f, 1.15f);
        else Assert.InRange(ratio, 0f, 0.05f);
    }

    [Fact]
    public void LoopsAreShorterByTheCrossfadeAndJoinSmoothly()
    {
        var noise = Noise.White(1.1f, 9).Filter(new Biquad(BiquadKind.LowPass, 300f, 44100));
        // ToLoop gets a copy, so that noise keeps its length and samples for the comparisons
        // below.
        var loop = noise.Copy().ToLoop(0.1f);
        // The crossfade of 0.1 s at 44100 Hz uses up 4410 samples.
        Assert.Equal(noise.Length - 4410, loop.Length);
        float seam = Math.Abs(loop.Samples[0] - loop.Samples[^1]);
        float largestStep = 0f;
        for (int i = 1; i < loop.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(loop.Samples[i] - loop.Samples[i - 1]));
        // The step from the last sample to the first may be no larger than one that occurs inside
        // the loop, so the join does not stand out.
        Assert.True(seam <= largestStep, $"seam {seam}, largest step inside {largestStep}");
        // Past the crossfade the loop is the original.
        Assert.Equal(noise.Samples[5000], loop.Samples[5000]);
    }

    [Fact]
    public void AddingWithWrapContinuesAtTheStart()
    {
        var dst = new Signal(1000, 10);
        var src = new Signal(1000, 4);
        for (int i = 0; i < 4; i++) src.Samples[i] = i + 1;
        // 0.008 s at 1000 Hz is index 8. The samples 1 and 2, doubled, land at 8 and 9; 3 and 4
        // carry on at 0 and 1 as 6 and 8.
        dst.Add(src, 2f, at: 0.008f, wrap: true);
        Assert.Equal(new float[] { 6, 8, 0, 0, 0, 0, 0, 0, 2, 4 }, dst.Samples);
        // Without wrap, whatever runs past the end is dropped and the target keeps its length.
        var plain = new Signal(1000, 10).Add(src, 1f, at: 0.008f);
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 2 }, plain.Samples);
        // A negative start puts the first two samples before the signal, where they are lost, so 3
        // and 4 come first.
        var early = new Signal(1000, 3).Add(src, 1f, at: -0.002f);
        Assert.Equal(new float[] { 3, 4, 0 }, early.Samples);
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]   // half-way up the attack
    [InlineData(0.1f, 1f)]      // peak
    [InlineData(0.2f, 0.75f)]   // half-way down the decay to 0.5
    [InlineData(0.5f, 0.5f)]    // holding
    [InlineData(0.7f, 0.25f)]   // half released
    [InlineData(0.9f, 0f)]      // over
    [InlineData(-1f, 0f)]
    public void EnvelopeShape(float t, float level)
    {
        var env = new Envelope(attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.4f, hold: 0.2f);
        // The stages run in the order attack, decay, hold, release, so the release starts at 0.1 +
        // 0.2 + 0.2 = 0.5 s. At 0.7 s half of its 0.4 s has passed, which leaves 0.25.
        Assert.Equal(level, env.At(t), 3);
        Assert.Equal(0.9f, env.Duration, 4);
    }

    [Fact]
    public void NoiseRepeatsForASeedAndStaysInRange()
    {
        Assert.Equal(Noise.White(0.1f, 5).Samples, Noise.White(0.1f, 5).Samples);
        Assert.NotEqual(Noise.White(0.1f, 5).Samples, Noise.White(0.1f, 6).Samples);
        foreach (var s in new[] { Noise.White(1f, 2), Noise.Pink(1f, 2), Noise.Brown(1f, 2) })
        {
            // The upper limit is above 1 because a raw signal may exceed full scale, which ToClip
            // deals with. The lower limits catch near-silence.
            Assert.InRange(s.Peak, 0.05f, 1.5f);
            Assert.InRange(Rms(s), 0.02f, 0.7f);
        }
    }

    [Fact]
    public void ClipsKeepSamplesWithinFullScale()
    {
        var loud = Oscillator.Tone(Waveform.Sine, 100f, 0.1f, 8000, 3f);
        // NaN compares false with both limits, so clamping alone might let it through. A clip must
        // turn it into silence.
        loud.Samples[3] = float.NaN;
        var clip = loud.ToClip("loud");
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(0f, clip.Samples[3]);
        var stereo = Signal.ToStereoClip("st", Oscillator.Tone(Waveform.Sine, 100f, 0.1f, 8000), Oscillator.Tone(Waveform.Sine, 100f, 0.05f, 8000));
        Assert.Equal(2, stereo.Channels);
        Assert.Equal(800, stereo.Frames);
        // The right signal has 400 frames and the left 800. The clip takes the longer length, so
        // the right sample of frame 500, at index 1001, is padding.
        Assert.Equal(0f, stereo.Samples[2 * 500 + 1]);
    }
}
