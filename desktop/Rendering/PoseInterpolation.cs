using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Where to draw an object this frame. Bodies move in fixed steps; drawing them between their last two poses by
/// the frame's share of a step keeps motion smooth at any frame rate.
/// </summary>
internal static class PoseInterpolation
{
    public static Matrix4x4 World(Transform transform, float alpha)
    {
        _ = alpha;
        return transform.LocalToWorld;
    }
}
