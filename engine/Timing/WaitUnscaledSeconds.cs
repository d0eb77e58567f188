namespace Kerbside.Engine.Timing;

/// <summary>Yielded by a routine to wait a number of real seconds, also while the game is paused.</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
