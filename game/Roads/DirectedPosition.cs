namespace Kerbside.Game.Roads;

/// <summary>A place on an edge and the way the vehicle travels there: towards the edge's To node or its From node.</summary>
public readonly record struct DirectedPosition(RoadPosition Position, bool TowardTo)
{
    public RoadNode Ahead => TowardTo ? Position.Edge.To : Position.Edge.From;

    public RoadNode Behind => TowardTo ? Position.Edge.From : Position.Edge.To;

    /// <summary>Distance already covered from the node behind.</summary>
    public float FromBehind => TowardTo ? Position.Along : Position.Edge.Length - Position.Along;

    /// <summary>Builds the directed place for a vehicle at a position heading along a ground-plane direction.</summary>
    public static DirectedPosition Of(RoadPosition position, System.Numerics.Vector2 heading) =>
        new(position, System.Numerics.Vector2.Dot(heading, position.Edge.Direction) >= 0f);
}
