using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

/// <summary>
/// A marked bay of a car park, nose-in off an aisle. <see cref="Heading"/> is the way a car faces
/// when parked in it (from the aisle into the bay).
/// </summary>
public sealed record ParkingBay(string CarPark, int Number, Vector2 Centre, float Heading, float Width, float Depth,
    RoadEdge Aisle, float Along, int Side)
{
    /// <summary>The aisle place beside the bay, where a car turns in.</summary>
    public RoadPosition AislePosition => new(Aisle, Along, 0f);
}
