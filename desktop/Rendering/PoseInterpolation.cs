using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Where to draw an object this frame. Bodies move in fixed steps; drawing them between their last two poses by
/// the frame's share of a step keeps motion smooth at any frame rate.
/// </summary>
internal static class PoseInterpolation
{
    /// <summary>Whether the object or an ancestor carries a rigid body (looked up once per scene change).</summary>
    public static bool UnderBody(Transform transform)
    {
        for (var o = transform.Object; o != null; o = o.Parent)
        {
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is RigidBody) return true;
            }
        }
        return false;
    }

    public static Matrix4x4 World(Transform transform, bool underBody, float alpha) =>
        underBody ? RigidBody.InterpolatedWorld(transform, alpha) : transform.LocalToWorld;
}
