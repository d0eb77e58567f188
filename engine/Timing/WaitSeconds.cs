namespace Kerbside.Engine.Timing;

/// <summary>Yielded by a routine to wait a number of game-time seconds; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
