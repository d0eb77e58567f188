namespace Kerbside.Engine.Audio.Synthesis;

/// <summary>
/// A mono buffer of float samples being built into a sound. Operations change the signal in place and return it,
/// so they chain: <c>Noise.White(1f).Filter(lowPass).Shape(env).Normalize()</c>.
/// </summary>
public sealed class Signal
{
    public const int DefaultRate = 44100;

    public Signal(int sampleRate, int length)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (length < 1) throw new ArgumentOutOfRangeException(nameof(length), length, "a signal needs at least one sample");
        SampleRate = sampleRate;
        Samples = new float[length];
    }

    public static Signal Silence(float seconds, int sampleRate = DefaultRate) => new(sampleRate, Math.Max(1, (int)MathF.Round(seconds * sampleRate)));

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Length => Samples.Length;

    public float Duration => (float)Samples.Length / SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (var v in Samples) p = Math.Max(p, Math.Abs(v));
            return p;
        }
    }

    public int IndexAt(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Mixes another signal in, starting at a time; with <paramref name="wrap"/> what runs past the end continues at the start (for loops).</summary>
    public Signal Add(Signal other, float gain = 1f, float at = 0f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate) throw new ArgumentException("sample rates differ", nameof(other));
        int start = IndexAt(at);
        var dst = Samples;
        var src = other.Samples;
        if (wrap)
        {
            int j = ((start % dst.Length) + dst.Length) % dst.Length;
            for (int i = 0; i < src.Length;)
            {
                int run = Math.Min(src.Length - i, dst.Length - j);
                for (int k = 0; k < run; k++) dst[j + k] += src[i + k] * gain;
                i += run;
                j = 0;
            }
            return this;
        }
        int from = Math.Max(0, -start), to = Math.Min(src.Length, dst.Length - start);
        for (int i = from; i < to; i++) dst[start + i] += src[i] * gain;
        return this;
    }

    public Signal Scale(float gain)
    {
        var s = Samples;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return this;
    }

    /// <summary>Multiplies sample by sample (ring or amplitude modulation); the shorter length counts.</summary>
    public Signal Multiply(Signal other)
    {
        var s = Samples;
        int n = Math.Min(s.Length, other.Length);
        for (int i = 0; i < n; i++) s[i] *= other.Samples[i];
        for (int i = n; i < s.Length; i++) s[i] = 0f;
        return this;
    }

    /// <summary>Applies a volume envelope that begins at a time (silence before it and after its end).</summary>
    public Signal Shape(Envelope envelope, float at = 0f)
    {
        var s = Samples;
        float dt = 1f / SampleRate;
        for (int i = 0; i < s.Length; i++) s[i] *= envelope.At(i * dt - at);
        return this;
    }

    /// <summary>Applies a gain that depends on time in seconds.</summary>
    public Signal Shape(Func<float, float> gainAt)
    {
        var s = Samples;
        float dt = 1f / SampleRate;
        for (int i = 0; i < s.Length; i++) s[i] *= gainAt(i * dt);
        return this;
    }

    public Signal Filter(Biquad filter) => filter.Process(this);

    public Signal FadeIn(float seconds)
    {
        int n = Math.Min(Length, IndexAt(seconds));
        for (int i = 0; i < n; i++) Samples[i] *= (float)i / n;
        return this;
    }

    public Signal FadeOut(float seconds)
    {
        int n = Math.Min(Length, IndexAt(seconds));
        for (int i = 0; i < n; i++) Samples[Length - 1 - i] *= (float)i / n;
        return this;
    }

    /// <summary>Gentle saturation: louder parts flatten instead of clipping.</summary>
    public Signal SoftClip(float drive = 1f)
    {
        var s = Samples;
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) / norm;
        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (a silent signal stays silent).</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        float p = Peak;
        return p > 1e-9f ? Scale(peak / p) : this;
    }

    /// <summary>Removes a constant offset.</summary>
    public Signal RemoveOffset()
    {
        double sum = 0;
        foreach (var v in Samples) sum += v;
        float mean = (float)(sum / Length);
        for (int i = 0; i < Samples.Length; i++) Samples[i] -= mean;
        return this;
    }

    /// <summary>
    /// A seamless loop: the last <paramref name="crossfadeSeconds"/> are blended into the start and cut off, so the
    /// end runs into the beginning without a click. The loop is shorter than this signal by the crossfade.
    /// </summary>
    public Signal ToLoop(float crossfadeSeconds)
    {
        int x = Math.Clamp(IndexAt(crossfadeSeconds), 1, Length / 2);
        int n = Length - x;
        var loop = new Signal(SampleRate, n);
        Array.Copy(Samples, loop.Samples, n);
        for (int i = 0; i < x; i++)
        {
            // Equal power, so uncorrelated noise keeps its loudness through the seam.
            double t = (i + 0.5) / x;
            float fin = (float)Math.Sin(t * Math.PI / 2), fout = (float)Math.Cos(t * Math.PI / 2);
            loop.Samples[i] = Samples[i] * fin + Samples[n + i] * fout;
        }
        return loop;
    }

    public Signal Copy()
    {
        var c = new Signal(SampleRate, Length);
        Array.Copy(Samples, c.Samples, Length);
        return c;
    }

    /// <summary>The finished mono clip; samples are limited to −1…1.</summary>
    public AudioClip ToClip(string name)
    {
        var data = new float[Length];
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(float.IsFinite(Samples[i]) ? Samples[i] : 0f, -1f, 1f);
        return new AudioClip(name, data, 1, SampleRate);
    }

    /// <summary>A stereo clip from two signals of the same rate (the shorter one is padded with silence).</summary>
    public static AudioClip ToStereoClip(string name, Signal left, Signal right)
    {
        if (left.SampleRate != right.SampleRate) throw new ArgumentException("sample rates differ", nameof(right));
        int n = Math.Max(left.Length, right.Length);
        var data = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float l = i < left.Length ? left.Samples[i] : 0f, r = i < right.Length ? right.Samples[i] : 0f;
            data[2 * i] = Math.Clamp(float.IsFinite(l) ? l : 0f, -1f, 1f);
            data[2 * i + 1] = Math.Clamp(float.IsFinite(r) ? r : 0f, -1f, 1f);
        }
        return new AudioClip(name, data, 2, left.SampleRate);
    }
}
