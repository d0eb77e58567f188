/*
 * Carries a body's placement by value, letting RigidBody blend the previous step's pose with the
 * latest.
 */
using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>A position and rotation in world space.</summary>
internal struct Pose
{
    public Vector3 Position;
    public Quaternion Rotation;

    public Pose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Not the same as default(Pose), whose all-zero quaternion is no valid rotation.
    /// </summary>
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity);
}
