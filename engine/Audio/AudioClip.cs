namespace Kerbside.Engine.Audio;

/// <summary>A sound in memory: 32-bit float PCM samples (−1 to 1), interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate out of range");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole {channels}-channel frames", nameof(samples));
        Name = name ?? "";
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Frames = samples.Length / channels;
        Length = (float)((double)Frames / frequency);
    }

    public string Name { get; }

    /// <summary>The samples, interleaved by channel. Treat as read-only once the clip plays.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    public override string ToString() => $"clip '{Name}' {Length:0.###} s, {Channels} ch, {Frequency} Hz";
}
