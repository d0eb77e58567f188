using System.Numerics;

namespace Kerbside.Game.Roads;

/// <summary>
/// A place on the road network: an edge, the distance along it from its <see cref="RoadEdge.From"/>
/// node, and the signed sideways offset from the centre line (positive to the right of From→To).
/// </summary>
public readonly record struct RoadPosition(RoadEdge Edge, float Along, float Offset)
{
    public Vector2 Point => Edge.PointAt(Along) + RoadGeometry.Right(Edge.Direction) * Offset;

    /// <summary>True when the place lies between the kerbs.</summary>
    public bool OnCarriageway => MathF.Abs(Offset) <= Edge.HalfWidth;
}
