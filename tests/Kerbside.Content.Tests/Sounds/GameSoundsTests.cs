/*
 * Checks the samples of the game's named sounds for level, range, loop seams and engine pitch.
 * AllNames feeds the names in GameSounds.Names to two theories, so a sound added there is tested
 * without a change here; the loop theory returns early for sounds that don't loop. Unknown names
 * must throw from Get and yield null from TryGet.
 */
using Kerbside.Content.Sounds;
using Kerbside.Engine.Audio;

namespace Kerbside.Content.Tests.Sounds;

public class GameSoundsTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in GameSounds.Names) data.Add(n);
        return data;
    }

    /// <summary>
    /// Root mean square over the samples of all channels together; the sum is a double so that many
    /// small squares don't lose precision as it grows.
    /// </summary>
    private static float Rms(AudioClip clip)
    {
        double sum = 0;
        foreach (var v in clip.Samples) sum += v * v;
        return (float)Math.Sqrt(sum / clip.Samples.Length);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySoundIsAudibleUnclippedAndMadeOnce(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.Same(clip, GameSounds.Get(name));
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.04f, 12f);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
        // The peak check above would let a silent clip pass; the lower bound here is what makes a
        // sound audible.
        Assert.InRange(Rms(clip), 0.02f, 0.7f);
        // Nothing starts with a click: the first sample is near silence or, for loops, continues the last.
        if (!GameSounds.IsLoop(name)) Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 0.2f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void LoopsRunFromTheirEndIntoTheirStartWithoutAJump(string name)
    {
        if (!GameSounds.IsLoop(name)) return;
        var clip = GameSounds.Get(name);
        var s = clip.Samples;
        int ch = clip.Channels, frames = clip.Frames;
        for (int c = 0; c < ch; c++)
        {
            // The seam may be no bigger a step than the steps inside the sound itself.
            var steps = new float[frames - 1];
            // Samples are interleaved, so frame i of channel c sits at i * ch + c and neighbours
            // in time are ch apart.
            for (int i = 0; i < frames - 1; i++) steps[i] = Math.Abs(s[(i + 1) * ch + c] - s[i * ch + c]);
            Array.Sort(steps);
            // Taking the 99.9th percentile keeps a few rare spikes from excusing a bad seam: of
            // 10,000 sorted steps, index 9,990 is used and the nine larger ones are ignored.
            float typicalLarge = steps[(int)(steps.Length * 0.999)];
            float seam = Math.Abs(s[c] - s[(frames - 1) * ch + c]);
            Assert.True(seam <= typicalLarge, $"{name} channel {c}: seam step {seam} against {typicalLarge} inside");
        }
    }

    [Fact]
    public void EngineLoopsRiseInPitchFromIdleToHighLoad()
    {
        static float CrossingsPerSecond(AudioClip clip)
        {
            // Counts sign changes as a measure of pitch: a plain 100 Hz tone crosses zero about
            // 200 times a second.
            int n = 0;
            for (int i = 1; i < clip.Frames; i++) if (clip.Samples[i - 1] < 0f != clip.Samples[i] < 0f) n++;
            return n / clip.Length;
        }
        float idle = CrossingsPerSecond(GameSounds.Get(GameSounds.EngineIdle));
        float low = CrossingsPerSecond(GameSounds.Get(GameSounds.EngineLow));
        float high = CrossingsPerSecond(GameSounds.Get(GameSounds.EngineHigh));
        Assert.True(idle < low && low < high, $"idle {idle}, low {low}, high {high}");
    }

    [Fact]
    public void UnknownNamesAreRefused()
    {
        Assert.Throws<KeyNotFoundException>(() => GameSounds.Get("engine_idel"));
        Assert.False(GameSounds.TryGet("nope", out var clip));
        Assert.Null(clip);
    }
}
