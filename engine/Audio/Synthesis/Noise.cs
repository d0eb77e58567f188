namespace Kerbside.Engine.Audio.Synthesis;

/// <summary>Noise generators, seeded so every run makes the same sound.</summary>
public static class Noise
{
    /// <summary>Equal energy at every frequency (hiss).</summary>
    public static Signal White(float seconds, uint seed = 1, int sampleRate = Signal.DefaultRate, float amplitude = 1f)
    {
        var s = Signal.Silence(seconds, sampleRate);
        var rng = new NoiseRandom(seed);
        var d = s.Samples;
        for (int i = 0; i < d.Length; i++) d[i] = amplitude * rng.NextSigned();
        return s;
    }

    /// <summary>Energy falling 3 dB per octave (rain, rolling tyres).</summary>
    public static Signal Pink(float seconds, uint seed = 1, int sampleRate = Signal.DefaultRate, float amplitude = 1f)
    {
        var s = Signal.Silence(seconds, sampleRate);
        var rng = new NoiseRandom(seed);
        var d = s.Samples;
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < d.Length; i++)
        {
            // Paul Kellet's economy filter bank.
            float w = rng.NextSigned();
            b0 = 0.99886f * b0 + w * 0.0555179f;
            b1 = 0.99332f * b1 + w * 0.0750759f;
            b2 = 0.96900f * b2 + w * 0.1538520f;
            b3 = 0.86650f * b3 + w * 0.3104856f;
            b4 = 0.55000f * b4 + w * 0.5329522f;
            b5 = -0.7616f * b5 - w * 0.0168980f;
            d[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.11f;
            b6 = w * 0.115926f;
        }
        return s.Scale(amplitude);
    }

    /// <summary>Energy falling 6 dB per octave (rumble, wind).</summary>
    public static Signal Brown(float seconds, uint seed = 1, int sampleRate = Signal.DefaultRate, float amplitude = 1f)
    {
        var s = Signal.Silence(seconds, sampleRate);
        var rng = new NoiseRandom(seed);
        var d = s.Samples;
        float y = 0;
        for (int i = 0; i < d.Length; i++)
        {
            y = (y + 0.02f * rng.NextSigned()) * 0.998f; // leaky, so it never drifts away
            d[i] = y * 1.6f;
        }
        return s.Scale(amplitude);
    }
}
