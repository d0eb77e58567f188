using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Physics;

/// <summary>The first collider a ray met: where, with which surface normal, and how far along the ray.</summary>
public struct RayHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit point, unit length, facing the ray's origin.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to the hit point, in metres.</summary>
    public float Distance;

    /// <summary>The scene object of the collider that was hit.</summary>
    public readonly SceneObject Object => Collider.Object;

    /// <summary>The rigid body the collider belongs to; none for a static collider.</summary>
    public readonly RigidBody? Body => Collider.AttachedBody;

    public readonly Transform Transform => Collider.Object.Transform;
}
