namespace Kerbside.Game.Roads;

/// <summary>How hard the autopilot drives: speeds in metres per second, accelerations in metres per second squared.</summary>
public sealed record DrivingLimits
{
    public float StreetSpeed { get; init; } = 16f;

    public float AisleSpeed { get; init; } = 5f;

    public float MinimumSpeed { get; init; } = 3f;

    /// <summary>Speed at the last point of a path: slow for a bay, any speed for a finish line.</summary>
    public float FinalSpeed { get; init; } = 3f;

    public float LateralAcceleration { get; init; } = 4f;

    public float Braking { get; init; } = 4f;
}
