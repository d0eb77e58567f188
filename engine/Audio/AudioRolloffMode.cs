namespace Kerbside.Engine.Audio;

/// <summary>How a positional source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full up to the minimum distance, then minimum / distance, held beyond the maximum distance.</summary>
    Logarithmic,
    /// <summary>Full up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
    /// <summary>The source's <see cref="AudioSource.CustomRolloff"/> curve over distance / maximum distance.</summary>
    Custom,
}
