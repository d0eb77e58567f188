namespace Kerbside.Game.Roads;

/// <summary>
/// One stretch of a route on one edge, driven away from <see cref="From"/>: from <see cref="Enter"/>
/// to <see cref="Exit"/> metres, both measured from <see cref="From"/>.
/// </summary>
public readonly record struct RouteStep(RoadEdge Edge, RoadNode From, float Enter, float Exit)
{
    public RoadNode Toward => Edge.Other(From);

    public float Length => Exit - Enter;
}
