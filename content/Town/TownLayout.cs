/*
 * Turns the town's JSON data into a TownLayout, throwing an error tied to the offending field when
 * a check fails. Shipped calls Load, which hands the file's data to Parse. Parse reads the size
 * first because points are tested against it, then the nodes because roads and traffic loops name
 * them, and creates the object last. The local InTown check is passed on to Box and Aisle, so
 * their corners and ends obey the same bounds. TownNetwork then builds the road graph from the
 * result and makes the checks that need that graph.
 */
using System.Numerics;
using Kerbside.Content.Data;

namespace Kerbside.Content.Town;

/// <summary>The town as data (town.json): street network, blocks, car parks, ramps and traffic zones.</summary>
public sealed class TownLayout
{
    /// <summary>
    /// Default file for Load, and the name TownNetwork puts into its own data errors.
    /// </summary>
    public const string FileName = "town.json";

    public required string Name { get; init; }

    /// <summary>Side of the square town in metres; the town spans −Size/2 … Size/2 on x and z.</summary>
    public required float Size { get; init; }

    /// <summary>World height of the road surface.</summary>
    public required float GroundHeight { get; init; }

    /// <summary>
    /// Metres, from 2.5 to 5. Streets take it; aisles and driveways use TownNetwork.AisleLaneWidth
    /// instead.
    /// </summary>
    public required float LaneWidth { get; init; }

    /// <summary>
    /// Reaches the road graph just for roads flagged with parking; the others get a strip of 0.
    /// </summary>
    public required float ParkingStripWidth { get; init; }

    /// <summary>
    /// Also shifts car park bays: TownNetwork.StreetClearance adds it to the gap before the first
    /// bay, so a wider pavement can cost an aisle some bays.
    /// </summary>
    public required float PavementWidth { get; init; }

    public required float KerbHeight { get; init; }

    public required float StreetLightSpacing { get; init; }

    public required float ParkedCarDensity { get; init; }

    public required int Seed { get; init; }

    /// <summary>
    /// A point inside the town that need not be the origin; Half and Inside measure from the
    /// origin, not from here.
    /// </summary>
    public required Vector2 Centre { get; init; }

    /// <summary>
    /// Kept in file order. The Y of a position is world z, as with the other ground points here.
    /// </summary>
    public required IReadOnlyList<(string Id, Vector2 Position)> Nodes { get; init; }

    public required IReadOnlyList<RoadDefinition> Roads { get; init; }

    public required IReadOnlyList<BlockDefinition> Blocks { get; init; }

    public required IReadOnlyList<CarParkDefinition> CarParks { get; init; }

    public required IReadOnlyList<DrivewayDefinition> Driveways { get; init; }

    public required IReadOnlyList<RampDefinition> Ramps { get; init; }

    public required IReadOnlyList<TrafficZoneDefinition> TrafficZones { get; init; }

    /// <summary>
    /// The bound for both axes, since the town is centred on the origin.
    /// </summary>
    public float Half => Size * 0.5f;

    /// <summary>
    /// Points on the edge count as inside. A positive margin shrinks the square: with Size 1000 and
    /// margin 20, coordinates up to ±480 pass.
    /// </summary>
    public bool Inside(Vector2 p, float margin = 0f) => MathF.Abs(p.X) <= Half - margin && MathF.Abs(p.Y) <= Half - margin;

    /// <summary>
    /// Stays null if loading throws, so the next use of Shipped tries again.
    /// </summary>
    private static TownLayout? _shipped;

    /// <summary>The town shipped with the game, read once.</summary>
    public static TownLayout Shipped => _shipped ??= Load();

    /// <summary>
    /// Parses afresh on each call and returns a separate object; Shipped is the shared one.
    /// </summary>
    public static TownLayout Load(string file = FileName) => Parse(DataValue.Load(file));

    /// <summary>Reads and checks a town; every fault is a <see cref="DataError"/> naming the file and field.</summary>
    public static TownLayout Parse(DataValue root)
    {
        // Must come before any point is read, because InTown compares with half.
        float size = root["size"].Number(100f, 10000f);
        float half = size * 0.5f;
        // Reads a point and throws on that value if it is outside. The border is allowed: with
        // size 1000, 500 passes and 500.1 does not.
        Vector2 InTown(DataValue v)
        {
            var p = v.Point();
            if (MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half) throw v.Error($"[{p.X}, {p.Y}] lies outside the town (±{half})");
            return p;
        }

        var nodes = new List<(string, Vector2)>();
        // Lets roads and loops check the nodes they name. Ordinal comparison makes "A" and "a"
        // different ids.
        var nodeIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, v) in root["nodes"].Members())
        {
            nodes.Add((id, InTown(v)));
            nodeIds.Add(id);
        }
        if (nodes.Count < 2) throw root["nodes"].Error("a town needs at least two nodes");

        var roads = new List<RoadDefinition>();
        var roadIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in root["roads"].Items())
        {
            string id = r["id"].Text();
            if (!roadIds.Add(id)) throw r["id"].Error($"road '{id}' is listed twice");
            string from = r["from"].Text(), to = r["to"].Text();
            // TownNetwork.Build looks these nodes up without a null check, so an unknown id has to
            // be stopped here.
            if (!nodeIds.Contains(from)) throw r["from"].Error($"no node '{from}'");
            if (!nodeIds.Contains(to)) throw r["to"].Error($"no node '{to}'");
            if (from == to) throw r["to"].Error("a road must join two different nodes");
            int lanes = r["lanes"].Integer(1, 3);
            bool parking = r.Optional("parking")?.Flag() ?? false;
            string name = r.Optional("name")?.Text() ?? id;
            roads.Add(new RoadDefinition(id, from, to, lanes, parking, name));
        }

        var blocks = new List<BlockDefinition>();
        foreach (var b in root["blocks"].Items())
        {
            string kindText = b["kind"].Text();
            // Enum.TryParse also accepts numbers in text form, such as "2", so the int.TryParse
            // test turns those away and leaves names, in any letter case.
            if (!Enum.TryParse<BlockKind>(kindText, ignoreCase: true, out var kind) || int.TryParse(kindText, out _))
                throw b["kind"].Error($"unknown block kind '{kindText}' (downtown, shops, houses, industrial, park, plaza)");
            var (min, max) = Box(b, InTown);
            // A block without floors gets exactly one.
            int lo = 1, hi = 1;
            if (b.Optional("floors") is { } f)
            {
                var items = f.Items();
                if (items.Count != 2) throw f.Error("expected [fewest, most]");
                lo = items[0].Integer(1, 80);
                // The first number is the lower limit for the second: [3, 3] gives a fixed height,
                // while [5, 3] is an error.
                hi = items[1].Integer(lo, 80);
            }
            // Without a seed the block gets its place in the list, counted from 1, because Count
            // is read before the add. Inserting a block earlier therefore changes the seeds of
            // later blocks that state none.
            blocks.Add(new BlockDefinition(kind, min, max, lo, hi, b.Optional("seed")?.Integer() ?? blocks.Count + 1));
        }

        var carParks = new List<CarParkDefinition>();
        var parkIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in root["carParks"].Items())
        {
            string id = c["id"].Text();
            if (!parkIds.Add(id)) throw c["id"].Error($"car park '{id}' is listed twice");
            var (min, max) = Box(c, InTown);
            var aisles = new List<AisleDefinition>();
            foreach (var a in c["aisles"].Items()) aisles.Add(Aisle(a, InTown));
            if (aisles.Count == 0) throw c["aisles"].Error("a car park needs at least one aisle");
            // Defaults: the id serves as name, half the bays are occupied, and the seed is the car
            // park's place in the list, counted from 1.
            carParks.Add(new CarParkDefinition(id, c.Optional("name")?.Text() ?? id, min, max, aisles,
                c.Optional("occupied")?.Number(0f, 1f) ?? 0.5f, c.Optional("seed")?.Integer() ?? carParks.Count + 1));
        }

        var driveways = new List<DrivewayDefinition>();
        // Driveways may be left out of the data, which gives an empty list.
        if (root.Optional("driveways") is { } dw)
        {
            foreach (var d in dw.Items()) driveways.Add(new DrivewayDefinition(d["id"].Text(), Aisle(d, InTown)));
        }

        var ramps = new List<RampDefinition>();
        foreach (var r in root["ramps"].Items())
        {
            ramps.Add(new RampDefinition(InTown(r["at"]), r["heading"].Number(-360f, 360f), r["length"].Number(2f, 60f),
                r["width"].Number(1f, 30f), r["height"].Number(0.1f, 10f)));
        }

        var zones = new List<TrafficZoneDefinition>();
        var zoneIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var z in root["trafficZones"].Items())
        {
            string zoneId = z["id"].Text();
            if (!zoneIds.Add(zoneId)) throw z["id"].Error($"traffic zone '{zoneId}' is listed twice");
            var loops = new List<IReadOnlyList<string>>();
            foreach (var l in z["loops"].Items())
            {
                var ids = new List<string>();
                foreach (var n in l.Items())
                {
                    string id = n.Text();
                    // Checked here because TownNetwork.BuildLoop relies on each id having a node.
                    if (!nodeIds.Contains(id)) throw n.Error($"no node '{id}'");
                    ids.Add(id);
                }
                // The first node need not be repeated at the end, as BuildLoop joins the last back
                // to the first. With two nodes that would mean driving out and back along the same
                // street.
                if (ids.Count < 3) throw l.Error("a traffic loop needs at least three nodes");
                loops.Add(ids);
            }
            zones.Add(new TrafficZoneDefinition(zoneId, loops));
        }

        // The single values are range-checked while the object is filled, so a fault in one throws
        // before any layout is returned.
        return new TownLayout
        {
            Name = root["name"].Text(),
            Size = size,
            GroundHeight = root["groundHeight"].Number(-100f, 100f),
            LaneWidth = root["laneWidth"].Number(2.5f, 5f),
            ParkingStripWidth = root["parkingStripWidth"].Number(0f, 4f),
            PavementWidth = root["pavementWidth"].Number(0f, 10f),
            KerbHeight = root["kerbHeight"].Number(0f, 0.4f),
            StreetLightSpacing = root["streetLightSpacing"].Number(5f, 500f),
            ParkedCarDensity = root["parkedCarDensity"].Number(0f, 1f),
            Seed = root["seed"].Integer(),
            Centre = InTown(root["centre"]),
            Nodes = nodes,
            Roads = roads,
            Blocks = blocks,
            CarParks = carParks,
            Driveways = driveways,
            Ramps = ramps,
            TrafficZones = zones,
        };
    }

    /// <summary>
    /// Reads a rectangle whose sides must both be longer than zero: min [0, 0] with max [0, 10] is
    /// refused for having no width.
    /// </summary>
    private static (Vector2, Vector2) Box(DataValue v, Func<DataValue, Vector2> inTown)
    {
        var min = inTown(v["min"]);
        var max = inTown(v["max"]);
        if (max.X <= min.X || max.Y <= min.Y) throw v["max"].Error("must lie beyond min on both x and z");
        return (min, max);
    }

    /// <summary>
    /// Shared by car park aisles and driveways. The minimum length also rules out equal ends, which
    /// would leave the aisle without a direction. Whether it starts on a street is tested later, in
    /// TownNetwork.AddAisle, once there is a graph to search.
    /// </summary>
    private static AisleDefinition Aisle(DataValue v, Func<DataValue, Vector2> inTown)
    {
        var from = inTown(v["from"]);
        var to = inTown(v["to"]);
        if (Vector2.Distance(from, to) < 10f) throw v["to"].Error("an aisle must be at least 10 m long");
        return new AisleDefinition(from, to);
    }
}
