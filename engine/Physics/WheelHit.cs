using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>Where a wheel touches the ground and how its tyre works there.</summary>
public struct WheelHit
{
    /// <summary>The ground collider under the wheel.</summary>
    public Collider Collider;

    /// <summary>The contact point in world space.</summary>
    public Vector3 Point;

    /// <summary>The ground's unit normal at the contact point.</summary>
    public Vector3 Normal;

    /// <summary>The tyre's rolling direction along the ground, unit length.</summary>
    public Vector3 ForwardDir;

    /// <summary>The tyre's sideways direction along the ground (to the wheel's right), unit length.</summary>
    public Vector3 SidewaysDir;

    /// <summary>The suspension force pressing the tyre onto the ground, in newtons.</summary>
    public float Force;

    /// <summary>Wheel surface speed minus ground speed along <see cref="ForwardDir"/>, in m/s (positive while spinning up).</summary>
    public float ForwardSlip;

    /// <summary>Sideways speed of the contact point along <see cref="SidewaysDir"/>, in m/s.</summary>
    public float SidewaysSlip;
}
