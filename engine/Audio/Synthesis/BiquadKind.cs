namespace Kerbside.Engine.Audio.Synthesis;

public enum BiquadKind
{
    LowPass,
    HighPass,
    BandPass,
    /// <summary>A bell boost or cut around the frequency (gain in dB).</summary>
    Peak,
}
