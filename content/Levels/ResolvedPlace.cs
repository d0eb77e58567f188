using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Levels;

/// <summary>
/// A level place on the town's streets: the centre-line point, the right-hand lane point, the
/// heading of travel (degrees) and the carriageway width there.
/// </summary>
public readonly record struct ResolvedPlace(Vector2 Centre, Vector2 Lane, float Heading, float Width, RoadPosition Road)
{
    public Vector2 Direction => RoadGeometry.Direction(Heading);

    public DirectedPosition Directed => DirectedPosition.Of(Road, Direction);
}
