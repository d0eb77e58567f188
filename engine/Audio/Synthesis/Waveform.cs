namespace Kerbside.Engine.Audio.Synthesis;

/// <summary>Basic oscillator shapes. Saw and square are band-limited, so high notes do not alias.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
