namespace Kerbside.Engine.Physics;

/// <summary>
/// Tyre force as a function of slip. Slip is the speed of the tyre's contact patch over the ground along
/// the curve's direction, in m/s (forward: wheel surface speed minus ground speed; sideways: the sideways
/// speed of the contact point). The force rises in a smooth curve from 0 to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, then runs linearly to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/>
/// and stays there. Values are newtons for a wheel carrying <see cref="WheelCollider.ReferenceLoad"/>; the real
/// force scales with the wheel's load (a little less than in proportion) and with <see cref="Stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip { get; set; }

    public float ExtremumValue { get; set; }

    public float AsymptoteSlip { get; set; }

    public float AsymptoteValue { get; set; }

    /// <summary>Multiplies the whole curve; 0 means no grip at all.</summary>
    public float Stiffness { get; set; }

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>The curve's force for a slip (its sign ignored), before stiffness and load are applied.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        if (s <= es)
        {
            // A smooth rise with zero slope at the extremum: 2t - t².
            float t = s / es;
            return ExtremumValue * (2f * t - t * t);
        }
        float span = AsymptoteSlip - es;
        if (span <= 1e-6f || s >= AsymptoteSlip) return AsymptoteValue;
        float u = (s - es) / span;
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * u;
    }

    public override readonly string ToString() =>
        $"extremum {ExtremumValue} at {ExtremumSlip}, asymptote {AsymptoteValue} at {AsymptoteSlip}, stiffness {Stiffness}";
}
