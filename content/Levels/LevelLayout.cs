using System.Numerics;
using Kerbside.Content.Data;
using Kerbside.Content.Town;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Levels;

/// <summary>One level placed in the town: where it starts and ends, its gates, road block and bay, and how to drive it.</summary>
public sealed class LevelLayout
{
    private LevelLayout(LevelDefinition definition, ResolvedPlace start, ResolvedPlace? finish, List<ResolvedPlace> gates, ResolvedPlace? block, ParkingBay? bay)
    {
        Definition = definition;
        Start = start;
        Finish = finish;
        Gates = gates;
        RoadBlock = block;
        Bay = bay;
    }

    public LevelDefinition Definition { get; }

    public ResolvedPlace Start { get; }

    /// <summary>The finish across the street (Arrival and Checkpoint); none for Parking, which ends in <see cref="Bay"/>.</summary>
    public ResolvedPlace? Finish { get; }

    public IReadOnlyList<ResolvedPlace> Gates { get; }

    public ResolvedPlace? RoadBlock { get; }

    public ParkingBay? Bay { get; }

    /// <summary>The level target: the finish or the bay centre.</summary>
    public Vector2 TargetPoint => Bay?.Centre ?? Finish!.Value.Centre;

    /// <summary>The way a car faces once parked in the bay (from the aisle in); none without a bay.</summary>
    public Vector2? BayFacing => Bay is { } b ? RoadGeometry.Direction(b.Heading) : null;

    /// <summary>The road block as the planner sees it.</summary>
    public IReadOnlyList<RoadPosition> Blocks => RoadBlock is { } b ? [b.Road] : [];

    /// <summary>Places to pass in order: the gates, then the finish (or the aisle beside the bay).</summary>
    public List<RoadPosition> Targets()
    {
        var list = new List<RoadPosition>();
        foreach (var g in Gates) list.Add(g.Road with { Offset = 0f });
        if (Bay is { } bay) list.Add(bay.AislePosition);
        else list.Add(Finish!.Value.Road with { Offset = 0f });
        return list;
    }

    /// <summary>The shortest legal drive through the level, or null when it cannot be driven.</summary>
    public List<RoadRoute>? Plan(RoadGraph graph, bool honourRoadBlock = true) =>
        RoutePlanner.PlanThrough(graph, Start.Directed, Targets(), honourRoadBlock ? Blocks : null);

    /// <summary>The path for the autopilot: lanes, junction curves, into the bay at the end.</summary>
    public RoutePath? Path(RoadGraph graph, DrivingLimits limits)
    {
        var legs = Plan(graph);
        if (legs == null) return null;
        return RoutePath.Build(legs, limits with { FinalSpeed = Bay != null ? limits.FinalSpeed : limits.StreetSpeed }, Bay?.Centre, BayFacing);
    }

    public static LevelLayout Resolve(LevelDefinition definition, TownNetwork town)
    {
        var start = Place(definition.Start, town);
        var gates = new List<ResolvedPlace>();
        foreach (var g in definition.Gates) gates.Add(Place(g, town));
        ResolvedPlace? finish = definition.Target is { } t ? Place(t, town) : null;
        ResolvedPlace? block = definition.RoadBlock is { } b ? Place(b, town) : null;
        ParkingBay? bay = null;
        if (definition.CarPark is { } park)
        {
            if (!town.HasCarPark(park)) throw new DataError(LevelTable.FileName, definition.Field + ".carPark", $"no car park '{park}'");
            var bays = town.Bays(park);
            if (definition.Bay < 0 || definition.Bay >= bays.Count)
                throw new DataError(LevelTable.FileName, definition.Field + ".bay", $"car park '{park}' has bays 0 to {bays.Count - 1}");
            bay = bays[definition.Bay];
        }
        return new LevelLayout(definition, start, finish, gates, block, bay);
    }

    /// <summary>Places a ["from", "to", metres] reference on the streets of the town.</summary>
    public static ResolvedPlace Place(LevelPlace place, TownNetwork town)
    {
        var g = town.Graph;
        var a = g.FindNode(place.From) ?? throw new DataError(LevelTable.FileName, place.Field, $"no node '{place.From}'");
        var b = g.FindNode(place.To) ?? throw new DataError(LevelTable.FileName, place.Field, $"no node '{place.To}'");
        float length = Vector2.Distance(a.Position, b.Position);
        if (length < 1f) throw new DataError(LevelTable.FileName, place.Field, $"'{a.Id}' and '{b.Id}' are the same place");
        var dir = (b.Position - a.Position) / length;
        var centre = a.Position + dir * place.At;
        var located = g.Locate(centre);
        if (located is not { } pos || Vector2.Distance(pos.Edge.PointAt(pos.Along), centre) > 0.5f || Vector2.Dot(pos.Edge.Direction, dir) is > -0.999f and < 0.999f)
            throw new DataError(LevelTable.FileName, place.Field, $"no straight street from '{a.Id}' to '{b.Id}'");
        if (place.At < 12f || place.At > length - 12f)
            throw new DataError(LevelTable.FileName, place.Field, $"{place.At} m is inside a junction; use 12 to {length - 12:0} m");
        var lane = centre + RoadGeometry.Right(dir) * (pos.Edge.LaneWidth * 0.5f);
        return new ResolvedPlace(centre, lane, RoadGeometry.Heading(dir), pos.Edge.Width, pos with { Offset = 0f });
    }
}
