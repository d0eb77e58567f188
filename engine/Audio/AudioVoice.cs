namespace Kerbside.Engine.Audio;

/// <summary>One playing sound of a source: its main clip or a one-shot.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    /// <summary>Play position in seconds of clip time.</summary>
    public double Position;
    public float VolumeScale;
    public bool Playing;
    public bool Paused;
    /// <summary>Changes whenever the voice starts or jumps, so a device restarts its copy.</summary>
    public long Id;
}
