namespace Kerbside.Engine.Audio.Synthesis;

/// <summary>Tone generators: fixed, swept and freely modulated frequencies, and harmonic stacks.</summary>
public static class Oscillator
{
    /// <summary>One sample of a waveform at a phase in cycles (0…1) advancing by <paramref name="step"/> cycles per sample.</summary>
    public static float Sample(Waveform waveform, double phase, double step)
    {
        phase -= Math.Floor(phase);
        switch (waveform)
        {
            case Waveform.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Waveform.Saw:
                return (float)(2 * phase - 1 - PolyBlep(phase, step));
            case Waveform.Square:
                double sq = phase < 0.5 ? 1 : -1;
                sq += PolyBlep(phase, step);
                double shifted = phase + 0.5;
                sq -= PolyBlep(shifted - Math.Floor(shifted), step);
                return (float)sq;
            default:
                return (float)Math.Sin(2 * Math.PI * phase);
        }
    }

    public static Signal Tone(Waveform waveform, float frequency, float seconds, int sampleRate = Signal.DefaultRate, float amplitude = 1f, float phase = 0f)
    {
        var s = Signal.Silence(seconds, sampleRate);
        double step = frequency / (double)sampleRate, p = phase;
        var d = s.Samples;
        if (waveform == Waveform.Sine)
        {
            // A rotating phasor: one complex multiply a sample instead of a sine, renormalised now and then.
            double c = Math.Cos(2 * Math.PI * p), sn = Math.Sin(2 * Math.PI * p);
            double rc = Math.Cos(2 * Math.PI * step), rs = Math.Sin(2 * Math.PI * step);
            for (int i = 0; i < d.Length; i++)
            {
                d[i] = (float)(amplitude * sn);
                double nc = c * rc - sn * rs;
                sn = sn * rc + c * rs;
                c = nc;
                if ((i & 1023) == 1023)
                {
                    double norm = 1.0 / Math.Sqrt(c * c + sn * sn);
                    c *= norm;
                    sn *= norm;
                }
            }
            return s;
        }
        if (waveform == Waveform.Triangle)
        {
            p -= Math.Floor(p);
            for (int i = 0; i < d.Length; i++)
            {
                d[i] = (float)(amplitude * (p < 0.5 ? 4 * p - 1 : 3 - 4 * p));
                p += step;
                if (p >= 1) p -= 1;
            }
            return s;
        }
        for (int i = 0; i < d.Length; i++)
        {
            d[i] = amplitude * Sample(waveform, p, step);
            p += step;
            if (p >= 1) p -= Math.Floor(p);
        }
        return s;
    }

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch, unless told otherwise).</summary>
    public static Signal Sweep(Waveform waveform, float from, float to, float seconds, int sampleRate = Signal.DefaultRate, float amplitude = 1f, bool exponential = true)
    {
        float ratio = from > 0 && to > 0 ? to / from : 1f;
        return Modulated(waveform, t =>
        {
            float x = Math.Clamp(t / seconds, 0f, 1f);
            return exponential && from > 0 && to > 0 ? from * MathF.Pow(ratio, x) : from + (to - from) * x;
        }, seconds, sampleRate, amplitude);
    }

    /// <summary>A tone whose frequency in Hz is given for every moment (vibrato, sirens, revving).</summary>
    public static Signal Modulated(Waveform waveform, Func<float, float> frequencyAt, float seconds, int sampleRate = Signal.DefaultRate, float amplitude = 1f, float phase = 0f)
    {
        var s = Signal.Silence(seconds, sampleRate);
        var d = s.Samples;
        double p = phase;
        float dt = 1f / sampleRate;
        for (int i = 0; i < d.Length; i++)
        {
            double step = Math.Max(0f, frequencyAt(i * dt)) / sampleRate;
            d[i] = amplitude * Sample(waveform, p, step);
            p += step;
            if (p >= 1) p -= Math.Floor(p);
        }
        return s;
    }

    /// <summary>
    /// A stack of harmonics of a fundamental whose frequency may change over time; harmonic n (from 1) has
    /// amplitude <paramref name="amplitudes"/>[n − 1] and a start phase drawn from <paramref name="seed"/>.
    /// Harmonics above the Nyquist frequency are left out.
    /// </summary>
    public static Signal Harmonics(Func<float, float> fundamentalAt, float seconds, ReadOnlySpan<float> amplitudes, uint seed = 1, int sampleRate = Signal.DefaultRate)
    {
        var s = Signal.Silence(seconds, sampleRate);
        var d = s.Samples;
        var rng = new NoiseRandom(seed);
        int count = amplitudes.Length;
        var phases = new double[count];
        for (int k = 0; k < count; k++) phases[k] = rng.NextUnit();
        var amps = amplitudes.ToArray();
        // Each harmonic is a power of the fundamental's phasor, turned by its own start phase.
        var startRe = new double[count];
        var startIm = new double[count];
        for (int k = 0; k < count; k++)
        {
            startRe[k] = Math.Cos(2 * Math.PI * phases[k]);
            startIm[k] = Math.Sin(2 * Math.PI * phases[k]);
        }
        float dt = 1f / sampleRate;
        double nyquist = sampleRate * 0.45;
        double basePhase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double f = Math.Max(0f, fundamentalAt(i * dt));
            double zr = Math.Cos(2 * Math.PI * basePhase), zi = Math.Sin(2 * Math.PI * basePhase);
            double pr = 1, pi = 0, sum = 0;
            int audible = f > 0 ? Math.Min(count, (int)(nyquist / f)) : 0;
            for (int k = 0; k < audible; k++)
            {
                double nr = pr * zr - pi * zi;
                pi = pr * zi + pi * zr;
                pr = nr;
                // Imaginary part of (z^(k+1) · start phase).
                sum += amps[k] * (pr * startIm[k] + pi * startRe[k]);
            }
            d[i] = (float)sum;
            basePhase += f / sampleRate;
            if (basePhase >= 1) basePhase -= Math.Floor(basePhase);
        }
        return s;
    }

    // Smooths the jump of a saw or square over one sample each side, removing most aliasing.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
