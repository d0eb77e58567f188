namespace Kerbside.Engine.Audio;

/// <summary>Which volume slider a source answers to besides the master volume.</summary>
public enum AudioChannel
{
    Effects,
    Music,
    Engine,
}
