using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>One point of a contact, seen from the side that receives it.</summary>
public struct ContactPoint
{
    /// <summary>The contact point in world space (midway between the two surfaces).</summary>
    public Vector3 Point;

    /// <summary>Unit normal in world space, pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation;

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider;

    /// <summary>The collider on the other side.</summary>
    public Collider OtherCollider;
}
