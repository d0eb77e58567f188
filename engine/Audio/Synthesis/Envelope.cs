namespace Kerbside.Engine.Audio.Synthesis;

/// <summary>A volume shape over time: attack, decay to a sustain level, hold, then release.</summary>
public readonly struct Envelope
{
    public Envelope(float attack, float decay, float sustain, float release, float hold = 0f, float curve = 1f)
    {
        Attack = Math.Max(0f, attack);
        Decay = Math.Max(0f, decay);
        Sustain = Math.Clamp(sustain, 0f, 1f);
        Release = Math.Max(0f, release);
        Hold = Math.Max(0f, hold);
        Curve = curve > 0f ? curve : 1f;
    }

    public float Attack { get; }
    public float Decay { get; }
    public float Sustain { get; }
    public float Release { get; }
    /// <summary>Time at the sustain level before the release begins.</summary>
    public float Hold { get; }
    /// <summary>1 = straight segments; above 1 falls faster at first (more percussive).</summary>
    public float Curve { get; }

    public float Duration => Attack + Decay + Hold + Release;

    /// <summary>A percussive shape: a short attack, then an exponential-like fall to silence over <paramref name="length"/>.</summary>
    public static Envelope Pluck(float length, float attack = 0.002f) => new(attack, 0f, 1f, length, 0f, 3f);

    public float At(float t)
    {
        if (t < 0f) return 0f;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * Shape(t / Decay);
        t -= Decay;
        if (t < Hold) return Sustain;
        t -= Hold;
        if (t < Release) return Sustain * (1f - Shape(t / Release));
        return 0f;
    }

    // With Curve > 1 the fall is front-loaded: 1 − (1 − x)^curve.
    private float Shape(float x)
    {
        if (Curve == 1f) return x;
        float r = 1f - x;
        return Curve == 3f ? 1f - r * r * r : 1f - MathF.Pow(r, Curve);
    }
}
