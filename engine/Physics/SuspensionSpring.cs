namespace Kerbside.Engine.Physics;

/// <summary>
/// The spring and damper of a wheel's suspension.
/// <see cref="Spring"/> is in N/m, <see cref="Damper"/> in N·s/m, <see cref="TargetPosition"/> is a fraction of
/// the suspension travel (0 = fully extended, 1 = fully compressed) at which the spring carries the wheel's
/// share of the body's weight, so a body rests there whatever its mass.
/// </summary>
public struct SuspensionSpring
{
    public float Spring { get; set; }

    public float Damper { get; set; }

    public float TargetPosition { get; set; }

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public override readonly string ToString() => $"spring {Spring} N/m, damper {Damper} N·s/m, target {TargetPosition}";
}
