using System.Numerics;

namespace Kerbside.Game.Roads;

/// <summary>
/// A straight road between two nodes, driven on the right: each direction has its own lanes on the
/// right-hand side of the centre line.
/// </summary>
public sealed class RoadEdge
{
    internal RoadEdge(int index, string id, RoadNode from, RoadNode to, int lanesPerDirection, float laneWidth, RoadKind kind, float parkingStrip)
    {
        ParkingStrip = parkingStrip;
        Index = index;
        Id = id;
        From = from;
        To = to;
        LanesPerDirection = lanesPerDirection;
        LaneWidth = laneWidth;
        Kind = kind;
        var d = to.Position - from.Position;
        Length = d.Length();
        Direction = Length > 0f ? d / Length : Vector2.UnitY;
    }

    public int Index { get; }

    public string Id { get; }

    public RoadNode From { get; }

    public RoadNode To { get; }

    public int LanesPerDirection { get; }

    public float LaneWidth { get; }

    public RoadKind Kind { get; }

    public float Length { get; }

    /// <summary>Unit direction from <see cref="From"/> to <see cref="To"/>.</summary>
    public Vector2 Direction { get; }

    /// <summary>Width of the kerb-side strip for parked cars on each side (0 when the street has none).</summary>
    public float ParkingStrip { get; }

    /// <summary>Distance from the centre line to either kerb.</summary>
    public float HalfWidth => LanesPerDirection * LaneWidth + ParkingStrip;

    /// <summary>Full width of the carriageway, kerb to kerb.</summary>
    public float Width => 2 * HalfWidth;

    public RoadNode Other(RoadNode node) => node == From ? To : From;

    /// <summary>Unit vector to the right of travel from <paramref name="from"/> along this edge.</summary>
    public Vector2 RightOf(RoadNode from)
    {
        var d = from == From ? Direction : -Direction;
        return RoadGeometry.Right(d);
    }

    /// <summary>Point on the centre line at <paramref name="distance"/> from <see cref="From"/>.</summary>
    public Vector2 PointAt(float distance) => From.Position + Direction * distance;

    /// <summary>
    /// Centre of lane <paramref name="lane"/> (0 = the one next to the centre line) for travel that
    /// started at <paramref name="from"/>, <paramref name="along"/> metres from it.
    /// </summary>
    public Vector2 LanePoint(RoadNode from, float along, int lane = 0)
    {
        var start = from.Position;
        var d = from == From ? Direction : -Direction;
        return start + d * along + RoadGeometry.Right(d) * ((lane + 0.5f) * LaneWidth);
    }

    public override string ToString() => Id;
}
