namespace Kerbside.Engine.Physics;

/// <summary>
/// The most force a tyre can give as a function of slip. Slip is the speed of the tyre's contact patch over the
/// ground along the curve's direction, in m/s (forward: wheel surface speed minus ground speed; sideways: the
/// sideways speed of the contact point). Up to <see cref="ExtremumSlip"/> the tyre can give up to
/// <see cref="ExtremumValue"/> and so holds whenever the force it needs stays below that; beyond it, sliding,
/// the limit runs linearly to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there.
/// Values are newtons for a wheel carrying <see cref="WheelCollider.ReferenceLoad"/>; the real limit scales with
/// the wheel's load (a little less than in proportion) and with <see cref="Stiffness"/>.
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

    /// <summary>The curve's force limit at a slip (its sign ignored), before stiffness and load are applied.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!(s > ExtremumSlip)) return ExtremumValue;
        if (s >= AsymptoteSlip) return AsymptoteValue;
        float span = AsymptoteSlip - ExtremumSlip;
        float u = (s - ExtremumSlip) / span;
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * u;
    }

    public override readonly string ToString() =>
        $"extremum {ExtremumValue} at {ExtremumSlip}, asymptote {AsymptoteValue} at {AsymptoteSlip}, stiffness {Stiffness}";
}
