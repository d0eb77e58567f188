namespace Kerbside.Engine.Audio.Synthesis;

/// <summary>A second-order filter (the usual "cookbook" low-pass, high-pass, band-pass and peak).</summary>
public sealed class Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;
    private readonly int _sampleRate;
    private readonly BiquadKind _kind;
    private readonly float _q;
    private readonly float _gainDb;

    public Biquad(BiquadKind kind, float frequency, int sampleRate, float q = 0.7071f, float gainDb = 0f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _kind = kind;
        _sampleRate = sampleRate;
        _q = q > 0.01f ? q : 0.01f;
        _gainDb = gainDb;
        SetFrequency(frequency);
    }

    /// <summary>Moves the corner or centre frequency, keeping the filter's memory (for sweeps).</summary>
    public void SetFrequency(float frequency)
    {
        float nyquist = _sampleRate * 0.5f;
        frequency = Math.Clamp(frequency, 5f, nyquist * 0.98f);
        double w = 2 * Math.PI * frequency / _sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * _q);
        double b0, b1, b2, a0, a1, a2;
        switch (_kind)
        {
            case BiquadKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case BiquadKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case BiquadKind.Peak:
                double a = Math.Pow(10, _gainDb / 40);
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
            default:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
        }
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0); _a2 = (float)(a2 / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>Filters a signal in place.</summary>
    public Signal Process(Signal signal)
    {
        var s = signal.Samples;
        for (int i = 0; i < s.Length; i++) s[i] = Process(s[i]);
        return signal;
    }

    /// <summary>
    /// Filters a signal in place as if it repeated forever: the filter first runs over the tail, so a loop's
    /// start continues its end without a jump.
    /// </summary>
    public Signal ProcessLooped(Signal signal)
    {
        var s = signal.Samples;
        int warm = Math.Min(s.Length, _sampleRate / 2);
        for (int i = s.Length - warm; i < s.Length; i++) Process(s[i]);
        return Process(signal);
    }

    public void Reset() => _x1 = _x2 = _y1 = _y2 = 0f;
}
