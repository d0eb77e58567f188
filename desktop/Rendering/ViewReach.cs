using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Where a view looks from and how far it sees (its fog's end), to skip what it could not show; without
/// <paramref name="Ranges"/> renderers' draw distances are set aside (near detail everywhere, no far stand-ins).
/// </summary>
internal readonly record struct ViewReach(Vector3 Eye, float Reach, bool Ranges = true)
{
    public bool Sees(Bounds bounds, DrawRange range)
    {
        if (!float.IsPositiveInfinity(Reach) && Vector3.DistanceSquared(Vector3.Clamp(Eye, bounds.Min, bounds.Max), Eye) > Reach * Reach) return false;
        return Ranges ? range.Holds(bounds, Eye) : range.Min <= 0f;
    }

    public bool Sees(Vector3 centre, float radius, DrawRange range)
    {
        var r = new Vector3(radius);
        return Sees(new Bounds(centre - r, centre + r), range);
    }
}
