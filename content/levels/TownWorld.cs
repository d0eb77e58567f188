/*
 * Assembles the playable town from a road network and a level table, and holds the results as
 * properties. Build is the way in: it fills in shipped defaults, then BuildAll creates the town,
 * resolves every level to a LevelLayout and makes the scene objects from those layouts. The order
 * matters, since level objects, start points, road blocks and courses all read _layouts and would
 * come out empty if made before it is filled. Arrays by mode follow the order of the level table,
 * so one index picks a level's target, start and course alike.
 */
using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Autopilot;
using Kerbside.Game.Level;

namespace Kerbside.Content.Levels;

/// <summary>
/// The gameplay world: the town and, for every level, its level object at the target (with the
/// finish zone), start point, road block and checkpoint course, plus the free-mode start and the
/// traffic zones, ready to be handed to the level controller.
/// </summary>
public sealed class TownWorld
{
    /// <summary>Height of a start point above the road: a vehicle's root sits at its wheel centres.</summary>
    public const float StartLift = 0.55f;

    /// <summary>
    /// Only stores the inputs. The other properties hold null or empty placeholders until BuildAll
    /// has run, which is why the constructor is private and Build the way to get an instance.
    /// </summary>
    private TownWorld(TownNetwork network, LevelTable levels)
    {
        Network = network;
        Levels = levels;
    }

    public TownNetwork Network { get; }

    public LevelTable Levels { get; }

    public SceneObject Town { get; private set; } = null!;

    public TownGeometry Geometry { get; private set; } = null!;

    public SceneObject[] ArrivalLevels { get; private set; } = [];

    public SceneObject[] CheckPTLevels { get; private set; } = [];

    public SceneObject[] ParkingLevels { get; private set; } = [];

    public Transform[] PlayerPosArrival { get; private set; } = [];

    public Transform[] PlayerPosCheckPT { get; private set; } = [];

    public Transform[] PlayerPosParking { get; private set; } = [];

    public Transform FreeStart { get; private set; } = null!;

    /// <summary>Road blocks of Arrival levels 3 to 9, in that order.</summary>
    public SceneObject[] RoadBlocks { get; private set; } = [];

    /// <summary>Holder of the Checkpoint courses (a <see cref="CheckPointManger"/> with one course per level).</summary>
    public SceneObject CheckpointCourses { get; private set; } = null!;

    /// <summary>Holder of the Parking courses (levels 5 to 9; the entries of levels 0 to 4 are empty).</summary>
    public SceneObject ParkingCourses { get; private set; } = null!;

    /// <summary>Traffic zones, each with its loops as waypoint paths.</summary>
    public SceneObject[] TrafficZones { get; private set; } = [];

    /// <summary>Every level placed in the town, by mode and index.</summary>
    public IReadOnlyList<LevelLayout> Layouts(LevelKind kind) => _layouts[(int)kind];

    /// <summary>
    /// One list per mode, indexed by the numeric value of LevelKind, so that enum's values must
    /// stay within 0 to 2. A further mode needs another list here.
    /// </summary>
    private readonly List<LevelLayout>[] _layouts = [[], [], []];

    /// <summary>The bays that levels end in; the town keeps them and their neighbours empty.</summary>
    public static HashSet<(string, int)> ReservedBays(LevelTable levels, TownNetwork network)
    {
        var set = new HashSet<(string, int)>();
        foreach (var spec in levels.Parking)
        {
            // Parking levels that name no car park end elsewhere and reserve nothing. Two levels
            // sharing a bay add one entry, as this is a set.
            if (spec.CarPark != null) set.Add((spec.CarPark, spec.Bay));
        }
        return set;
    }

    /// <summary>Builds the world into a scene. Level objects, road blocks and courses start inactive.</summary>
    public static TownWorld Build(Scene scene, TownWorldParts? parts = null, TownNetwork? network = null, LevelTable? levels = null)
    {
        // Each argument left null falls back on its own: the shipped network, the shipped levels,
        // or a default set of parts.
        var w = new TownWorld(network ?? TownNetwork.Shipped, levels ?? LevelTable.Shipped);
        w.BuildAll(scene, parts ?? new TownWorldParts());
        return w;
    }

    private float Ground => Network.Layout.GroundHeight;

    /// <summary>
    /// Turns a plan point into a world position: the plan's Y becomes world z, and height is the
    /// ground plus the lift. For example (12, -40) with lift 0.55 gives (12, Ground + 0.55, -40).
    /// </summary>
    private Vector3 At(Vector2 p, float lift = 0f) => new(p.X, Ground + lift, p.Y);

    private void BuildAll(Scene scene, TownWorldParts parts)
    {
        // The reserved bays have to be known before the town is built, because the builder takes
        // them as input; they come straight from the level table and not from the layouts resolved
        // below.
        var (town, geometry) = TownBuilder.Build(Network, ReservedBays(Levels, Network));
        Town = scene.Add(town);
        Geometry = geometry;
        scene.ReportProgress(0.5f);

        var levelsRoot = scene.Create("Levels");
        var starts = scene.Create("Start Points");
        var blocks = scene.Create("Road Blocks");

        // Resolves all three modes before any object is made, and in table order, which fixes the
        // index used by every array below.
        foreach (var kind in new[] { LevelKind.Arrival, LevelKind.Checkpoint, LevelKind.Parking })
        {
            foreach (var spec in Levels.Of(kind)) _layouts[(int)kind].Add(LevelLayout.Resolve(spec, Network));
        }

        ArrivalLevels = LevelObjects(levelsRoot, LevelKind.Arrival, parts);
        CheckPTLevels = LevelObjects(levelsRoot, LevelKind.Checkpoint, parts);
        ParkingLevels = LevelObjects(levelsRoot, LevelKind.Parking, parts);
        PlayerPosArrival = StartPoints(starts, LevelKind.Arrival);
        PlayerPosCheckPT = StartPoints(starts, LevelKind.Checkpoint);
        PlayerPosParking = StartPoints(starts, LevelKind.Parking);
        var free = LevelLayout.Place(Levels.FreeStart, Network);
        FreeStart = Start(starts, "Free Start", free).Transform;

        var rb = new List<SceneObject>();
        foreach (var layout in _layouts[(int)LevelKind.Arrival])
        {
            // Levels without a road block are skipped, so a position in this list is not a level
            // index. The object's name carries the real index: if level 3 is the first with a
            // block, "Road Block 3" sits at position 0.
            if (layout.RoadBlock is { } place) rb.Add(RoadBlock(blocks, $"Road Block {layout.Spec.Index}", place));
        }
        RoadBlocks = [.. rb];

        CheckpointCourses = Courses(scene, "Checkpoint Courses", LevelKind.Checkpoint, parts);
        ParkingCourses = Courses(scene, "Parking Courses", LevelKind.Parking, parts);
        TrafficZones = Zones(scene);
        scene.ReportProgress(0.9f);
    }

    private SceneObject[] LevelObjects(SceneObject parent, LevelKind kind, TownWorldParts parts)
    {
        var list = _layouts[(int)kind];
        var objects = new SceneObject[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var layout = list[i];
            var o = parent.AddChild($"{kind} Level {i}", At(layout.TargetPoint));
            // A level ends either in a bay or at a finish across the road, and the bay wins when
            // there is one. A layout with neither throws here, as Finish has no value to read.
            float heading = layout.Bay?.Heading ?? layout.Finish!.Value.Heading;
            o.Transform.LocalRotation = Euler.FromDegrees(0f, heading, 0f);
            float width = layout.Bay?.Width ?? layout.Finish!.Value.Width;
            // A bay brings its own depth; a finish on the road has none, so its zone is 6 deep.
            float depth = layout.Bay?.Depth ?? 6f;
            // The zone comes from the supplied factory, or is a bare object when there is none.
            // Its own position and rotation are then reset, so the level object alone decides
            // where the zone lies and which way it faces.
            var zone = parts.FinishZone?.Invoke(width, depth) ?? new SceneObject("Finish Zone");
            o.Add(zone);
            zone.Transform.LocalPosition = Vector3.Zero;
            zone.Transform.LocalRotation = Quaternion.Identity;
            // The search includes inactive objects so that a finish line switched off by the
            // factory still gets its times. A bare zone has no finish line and is passed over.
            if (zone.GetComponentInChildren<FinishLine>(includeInactive: true) is { } finish)
            {
                // Splits whole seconds into minutes and seconds: a limit of 95 becomes 1 and 35.
                finish.minutes = layout.Spec.TimeLimit / 60;
                finish.seconds = layout.Spec.TimeLimit % 60;
                finish.bestMin = layout.Spec.Reference / 60;
                finish.bestSec = layout.Spec.Reference % 60;
            }
            o.SetActive(false);
            objects[i] = o;
        }
        return objects;
    }

    private Transform[] StartPoints(SceneObject parent, LevelKind kind)
    {
        var list = _layouts[(int)kind];
        var starts = new Transform[list.Count];
        for (int i = 0; i < list.Count; i++) starts[i] = Start(parent, $"{kind} Start {i}", list[i].Start).Transform;
        return starts;
    }

    private SceneObject Start(SceneObject parent, string name, ResolvedPlace place)
    {
        // Uses the place's lane point, where road blocks and gates use its centre, so the vehicle
        // starts in its lane and not in the middle of the road.
        var o = parent.AddChild(name, At(place.Lane, StartLift));
        o.Transform.LocalRotation = Euler.FromDegrees(0f, place.Heading, 0f);
        return o;
    }

    /// <summary>
    /// Shared by every road block of every world built in this run. The lock lets only one thread
    /// make them, so builds running at once end up with the same meshes.
    /// </summary>
    private static Mesh? _barrier, _cone;
    private static readonly object Gate = new();

    private SceneObject RoadBlock(SceneObject parent, string name, ResolvedPlace place)
    {
        var o = parent.AddChild(name, At(place.Centre));
        o.Transform.LocalRotation = Euler.FromDegrees(0f, place.Heading, 0f);
        lock (Gate)
        {
            _barrier ??= MeshBuilder.Barrier();
            _cone ??= MeshBuilder.TrafficCone();
        }
        var barrierMat = new Material("road block") { Smoothness = 0.3f };
        // Rounding up keeps each barrier's share of the road at 2 or less. A width of 7 gives 4
        // barriers 1.75 apart, at x = -2.625, -0.875, 0.875 and 2.625; a width of 0 gives none.
        int n = (int)MathF.Ceiling(place.Width / 2f);
        for (int k = 0; k < n; k++)
        {
            float x = -place.Width * 0.5f + (k + 0.5f) * (place.Width / n);
            var b = o.AddChild("Barrier", new Vector3(x, 0f, 0f));
            b.AddComponent(new MeshRenderer(_barrier, barrierMat));
            // Each barrier has a cone at the same x, 1.5 towards the block's local -z, so the
            // place's heading decides which side the cones stand on.
            var c = o.AddChild("Cone", new Vector3(x, 0f, -1.5f));
            c.AddComponent(new MeshRenderer(_cone, barrierMat));
        }
        o.SetActive(false);
        return o;
    }

    private SceneObject Courses(Scene scene, string name, LevelKind kind, TownWorldParts parts)
    {
        var holder = scene.Create(name);
        var manager = holder.AddComponent<CheckPointManger>();
        var list = _layouts[(int)kind];
        var courses = new SceneObject?[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var layout = list[i];
            // A level without gates still gets an empty course, so that the manager's array can be
            // indexed by level.
            var course = holder.AddChild($"Course {i}");
            for (int k = 0; k < layout.Gates.Count; k++)
            {
                var place = layout.Gates[k];
                // The factory is given the road width and the gate's number within its course,
                // counted from 0. Without a factory the gate is a bare object that only marks the
                // place.
                var gate = parts.Gate?.Invoke(place.Width, k) ?? new SceneObject($"Checkpoint {k}");
                course.Add(gate);
                gate.Transform.LocalPosition = At(place.Centre);
                gate.Transform.LocalRotation = Euler.FromDegrees(0f, place.Heading, 0f);
            }
            course.SetActive(false);
            courses[i] = course;
        }
        manager.checkpoints = courses;
        // Done after the manager has its courses. The holder and each course are switched off
        // separately, so turning on the holder does not by itself turn on a course.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// The height function ignores its argument and returns the same ground height everywhere,
    /// which fits a town built on one level.
    /// </summary>
    private SceneObject[] Zones(Scene scene) =>
        Kerbside.Content.Traffic.TownTraffic.AddTo(scene, Network, _ => Ground, groundHeight: Ground - 2f);
}
