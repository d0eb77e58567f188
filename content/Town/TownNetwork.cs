/*
 * Builds a road graph from a TownLayout and derives the parking bays and traffic loops from it.
 * Build adds nodes and streets first, then car park aisles with their bays, then driveways, and
 * the loops last. That order matters because AddAisle splits the street an aisle leaves, so the
 * edges a loop follows are settled only when the aisles and driveways are in. StraightChain joins
 * the split pieces up again for BuildLoop. Layout faults that show only against the graph are
 * thrown as DataError.
 */
using System.Numerics;
using Kerbside.Content.Data;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

/// <summary>
/// The drivable network of a town layout: streets, car park aisles and driveways as one road graph,
/// the marked bays of every car park, and the traffic loops.
/// </summary>
public sealed class TownNetwork
{
    /// <summary>Width of a car park aisle, one lane each way.</summary>
    public const float AisleLaneWidth = 3.5f;

    /// <summary>
    /// Measured along the aisle, so it is also the spacing from one bay centre to the next.
    /// </summary>
    public const float BayWidth = 2.8f;

    /// <summary>
    /// Measured away from the aisle. A bay's centre lies 3.5 + 2.75 = 6.25 m from the aisle's
    /// centre line.
    /// </summary>
    public const float BayDepth = 5.5f;

    /// <summary>
    /// Leaves bays, loops and aisles empty; Build fills them before handing the network out.
    /// </summary>
    private TownNetwork(TownLayout layout, RoadGraph graph)
    {
        Layout = layout;
        Graph = graph;
    }

    public TownLayout Layout { get; }

    public RoadGraph Graph { get; }

    /// <summary>
    /// Keyed by car park id. A bay's number is its index in the list.
    /// </summary>
    private readonly Dictionary<string, List<ParkingBay>> _bays = new(StringComparer.Ordinal);

    private readonly List<TrafficLoop> _loops = [];

    /// <summary>
    /// Car park aisles in layout order, followed by the driveways.
    /// </summary>
    private readonly List<RoadEdge> _aisles = [];

    /// <summary>Aisle and driveway edges (streets are the rest).</summary>
    public IReadOnlyList<RoadEdge> Aisles => _aisles;

    public IReadOnlyList<TrafficLoop> TrafficLoops => _loops;

    /// <summary>
    /// Throws for an unknown id, so ask HasCarPark first when unsure. A known car park whose aisles
    /// are too short for a bay gives an empty list.
    /// </summary>
    public IReadOnlyList<ParkingBay> Bays(string carPark) =>
        _bays.TryGetValue(carPark, out var list) ? list : throw new KeyNotFoundException($"no car park '{carPark}'");

    public bool HasCarPark(string carPark) => _bays.ContainsKey(carPark);

    /// <summary>
    /// Sharing one instance matters to TownBuilder, which finds an already built town by comparing
    /// network references; a second Build of the same layout would not match.
    /// </summary>
    private static TownNetwork? _shipped;

    /// <summary>The network of the shipped town, built once.</summary>
    public static TownNetwork Shipped => _shipped ??= Build(TownLayout.Shipped);

    public static TownNetwork Build(TownLayout layout)
    {
        var graph = new RoadGraph();
        foreach (var (id, p) in layout.Nodes) graph.AddNode(id, p);
        foreach (var r in layout.Roads)
        {
            // The lookups cannot miss for a parsed layout, since Parse has checked both ends of
            // each road.
            if (graph.FindEdge(graph.FindNode(r.From)!, graph.FindNode(r.To)!) != null)
                throw new DataError(TownLayout.FileName, $"roads[{r.Id}]", $"'{r.From}' and '{r.To}' are already joined");
            graph.AddEdge(r.Id, r.From, r.To, r.Lanes, layout.LaneWidth, RoadKind.Street, r.Parking ? layout.ParkingStripWidth : 0f);
        }
        var net = new TownNetwork(layout, graph);

        for (int c = 0; c < layout.CarParks.Count; c++)
        {
            var park = layout.CarParks[c];
            var bays = new List<ParkingBay>();
            for (int a = 0; a < park.Aisles.Count; a++)
            {
                var edge = net.AddAisle($"{park.Id}.{a}", park.Aisles[a], $"carParks[{park.Id}].aisles[{a}]");
                // Bays start 2 m beyond the crossing street and its pavement and stop 1.5 m short
                // of the aisle's end. With a street half-width of 5 and a pavement of 3, start is
                // 10; a 60 m aisle then has 48.5 m to use, enough for 17 bays a side. A negative
                // result simply makes none.
                float start = net.StreetClearance(edge) + 2f;
                float end = edge.Length - 1.5f;
                int slots = (int)MathF.Floor((end - start) / BayWidth);
                // The right side is numbered first, then the left, and numbering runs on into the
                // next aisle. With 17 slots the left side of the first aisle begins at bay 17.
                // Reserved bays are named by these numbers, so changing the order or spacing moves
                // them.
                foreach (int side in (ReadOnlySpan<int>)[1, -1])
                {
                    var right = RoadGeometry.Right(edge.Direction) * side;
                    // Points away from the aisle on either side.
                    float heading = RoadGeometry.Heading(right);
                    for (int k = 0; k < slots; k++)
                    {
                        // The half step gives the middle of the slot: from a start of 10, centres
                        // fall at 11.4, 14.2 and so on.
                        float along = start + (k + 0.5f) * BayWidth;
                        var centre = edge.PointAt(along) + right * (AisleLaneWidth + BayDepth * 0.5f);
                        bays.Add(new ParkingBay(park.Id, bays.Count, centre, heading, BayWidth, BayDepth, edge, along, side));
                    }
                }
            }
            net._bays[park.Id] = bays;
        }
        foreach (var d in layout.Driveways) net.AddAisle(d.Id, d.Aisle, $"driveways[{d.Id}]");

        for (int z = 0; z < layout.TrafficZones.Count; z++)
        {
            var zone = layout.TrafficZones[z];
            for (int l = 0; l < zone.Loops.Count; l++) net._loops.Add(net.BuildLoop(zone, l));
        }
        return net;
    }

    /// <summary>How far along an edge from its From node the junction there reaches (half the widest crossing road).</summary>
    public float StreetClearance(RoadEdge edge)
    {
        // Stays 0 if no other edge meets the node, leaving just the pavement width.
        float widest = 0f;
        foreach (int i in edge.From.Edges)
        {
            var e = Graph.Edges[i];
            // The edge itself is skipped, so an aisle is measured against the street halves at its
            // entrance.
            if (e != edge) widest = Math.Max(widest, e.HalfWidth);
        }
        return widest + Layout.PavementWidth;
    }

    /// <summary>
    /// Connects an aisle or driveway to the street it starts on and records it in the aisle list.
    /// </summary>
    private RoadEdge AddAisle(string id, AisleDefinition aisle, string field)
    {
        var at = Graph.Locate(aisle.From);
        // The start may be up to 0.5 m off the centre line; the split below uses the located
        // distance along the street.
        if (at is not { } pos || Vector2.Distance(pos.Edge.PointAt(pos.Along), aisle.From) > 0.5f || pos.Edge.Kind != RoadKind.Street)
            throw new DataError(TownLayout.FileName, field + ".from", "must lie on a street's centre line");
        var edge = pos.Edge;
        // Lengths refer to the street piece as already split, so entrances must also keep 20 m
        // from each other. After a split at 100 m of a 200 m street, the next may lie at 20 to 80
        // m or 120 to 180 m.
        if (pos.Along < 20f || pos.Along > edge.Length - 20f)
            throw new DataError(TownLayout.FileName, field + ".from", $"is too close to a junction of '{edge.Id}'");
        var entrance = Graph.SplitEdge(edge, pos.Along, id + ".entrance");
        var end = Graph.AddNode(id + ".end", aisle.To);
        var e = Graph.AddEdge(id, entrance.Id, end.Id, 1, AisleLaneWidth, RoadKind.Aisle);
        _aisles.Add(e);
        return e;
    }

    private TrafficLoop BuildLoop(TrafficZoneDefinition zone, int index)
    {
        var ids = zone.Loops[index];
        var steps = new List<RouteStep>();
        string field = $"trafficZones[{zone.Id}].loops[{index}]";
        for (int i = 0; i < ids.Count; i++)
        {
            var a = Graph.FindNode(ids[i])!;
            // The remainder wraps the last node round to the first, closing the loop.
            var b = Graph.FindNode(ids[(i + 1) % ids.Count])!;
            var chain = StraightChain(a, b) ?? throw new DataError(TownLayout.FileName, field, $"no straight road from '{a.Id}' to '{b.Id}'");
            steps.AddRange(chain);
        }
        // Drive the loop once and on into its first stretch again; one lap runs from the middle of
        // the first stretch to the middle of its repeat, so every junction gets its curve.
        var legs = new List<RoadRoute> { new([.. steps, steps[0]]) };
        var path = RoutePath.Build(legs, new DrivingLimits { StreetSpeed = 11f, FinalSpeed = 11f });
        var mid = steps[0].Edge.LanePoint(steps[0].From, steps[0].Length * 0.5f);
        float lapStart = path.Distance[path.Nearest(mid, 0, steps[0].Length)];
        // The path passes the midpoint twice, so the search for the lap's end must begin near the
        // final stretch. With a 900 m path and a 100 m first step, tail walks back to the last
        // point at or before 795 m.
        int tail = path.Points.Length - 1;
        while (tail > 0 && path.Distance[tail] > path.Length - steps[0].Length - 5f) tail--;
        float lapEnd = path.Distance[path.Nearest(mid, tail, float.MaxValue)];
        var zones = new List<(Vector2, float)>();
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            var next = steps[(i + 1) % steps.Count];
            // An edge may be driven against its own direction, which flips the heading.
            var dir = s.From == s.Edge.From ? s.Edge.Direction : -s.Edge.Direction;
            var nextDir = next.From == next.Edge.From ? next.Edge.Direction : -next.Edge.Direction;
            // Counts as a junction if more than two edges meet or the route turns by over about 18
            // degrees. A car park entrance qualifies, with two street pieces and an aisle.
            bool junction = s.Toward.Edges.Count > 2 || Vector2.Dot(dir, nextDir) < 0.95f;
            // Keeps the point set 18 m before the stretch's end at least 12 m past its start.
            if (!junction || s.Length < 30f) continue;
            zones.Add((s.Edge.LanePoint(s.From, s.Length - 18f), RoadGeometry.Heading(dir)));
        }
        return new TrafficLoop(zone.Id, index, path, lapStart, lapEnd, zones);
    }

    /// <summary>The edges from a to b along a straight line (a street may be split by car park entrances).</summary>
    private List<RouteStep>? StraightChain(RoadNode a, RoadNode b)
    {
        var list = new List<RouteStep>();
        var at = a;
        var dir = Vector2.Normalize(b.Position - a.Position);
        // The limit of 64 edges ends the walk if the line runs past b without meeting it.
        for (int guard = 0; guard < 64 && at != b; guard++)
        {
            RoadEdge? next = null;
            foreach (int i in at.Edges)
            {
                var e = Graph.Edges[i];
                if (e.Kind != RoadKind.Street) continue;
                var d = Vector2.Normalize(e.Other(at).Position - at.Position);
                // Allows about 2.6 degrees off the line from a to b. Aisles were skipped above, so
                // one that happens to line up is not followed.
                if (Vector2.Dot(d, dir) > 0.999f) next = e;
            }
            if (next == null) return null;
            list.Add(new RouteStep(next, at, 0f, next.Length));
            at = next.Other(at);
        }
        // Null here means the 64 edges ran out before b; BuildLoop reports it as a data error.
        return at == b ? list : null;
    }
}
