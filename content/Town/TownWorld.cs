using System.Numerics;
using Kerbside.Content.Course;
using Kerbside.Content.Levels;
using Kerbside.Content.Props;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Town;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Level;

namespace Kerbside.Content.Town;

/// <summary>
/// The gameplay world: the town and, for every level, its level object at the target (with the
/// finish zone), start point, road block and checkpoint course, plus the free-mode start and the
/// traffic zones, ready to be handed to the level controller.
/// </summary>
public sealed class TownWorld : IGameplayWorldBuilder
{
    /// <summary>A builder of the shipped town and levels.</summary>
    public TownWorld() : this(TownNetwork.Shipped, LevelTable.Shipped) { }

    /// <summary>Height of a start point above the road: a vehicle's root sits at its wheel centres.</summary>
    public const float StartLift = 0.55f;

    public TownWorld(TownNetwork network, LevelTable levels)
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
    public IReadOnlyList<LevelLayout> Layouts(PlayMode kind) => _layouts[(int)kind];

    private readonly List<LevelLayout>[] _layouts = [[], [], []];

    /// <summary>The bays that levels end in; the town keeps them and their neighbours empty.</summary>
    public static HashSet<(string, int)> ReservedBays(LevelTable levels, TownNetwork network)
    {
        var set = new HashSet<(string, int)>();
        foreach (var definition in levels.Parking)
        {
            if (definition.CarPark != null) set.Add((definition.CarPark, definition.Bay));
        }
        return set;
    }

    /// <summary>The player vehicles, one per garage number, waiting at the free-mode start.</summary>
    public SceneObject[] Cars { get; private set; } = [];

    /// <summary>Builds the world into a scene. Level objects, road blocks and courses start inactive.</summary>
    public GameplayWorld Build(Scene scene)
    {
        BuildAll(scene);
        var free = FreeStart;
        return new GameplayWorld
        {
            Cars = Cars,
            ArrivalLevels = ArrivalLevels,
            CheckpointLevels = CheckPTLevels,
            ParkingLevels = ParkingLevels,
            ArrivalStarts = PlayerPosArrival,
            CheckpointStarts = PlayerPosCheckPT,
            ParkingStarts = PlayerPosParking,
            RoadBlocks = RoadBlocks,
            CheckpointCourse = CheckpointCourses,
            ParkingCourse = ParkingCourses,
            TrafficZones = TrafficZones,
            LineOfSightMask = 1 << GameplayLayers.Scenery,
            Crowns = new CrownVolumes(Geometry.Crowns),
            ViewDistance = 460f,
            GroundHeight = Ground,
            CameraStart = free.Position - free.Forward * 7f + new Vector3(0f, 2.5f, 0f),
        };
    }

    private float Ground => Network.Layout.GroundHeight;

    private Vector3 At(Vector2 p, float lift = 0f) => new(p.X, Ground + lift, p.Y);

    private void BuildAll(Scene scene)
    {
        TownAtmosphere.Add(scene);
        var (town, geometry) = TownBuilder.Build(Network, ReservedBays(Levels, Network));
        Town = scene.Add(town);
        Geometry = geometry;
        scene.ReportProgress(0.4f);
        scene.Add(TownPhysics.Build(geometry));
        scene.ReportProgress(0.5f);

        var levelsRoot = scene.Create("Levels");
        var starts = scene.Create("Start Points");
        var blocks = scene.Create("Road Blocks");

        foreach (var kind in PlayModeRules.GoalModes)
        {
            foreach (var definition in Levels.Of(kind)) _layouts[(int)kind].Add(LevelLayout.Resolve(definition, Network));
        }

        ArrivalLevels = LevelObjects(levelsRoot, PlayMode.Arrivial);
        CheckPTLevels = LevelObjects(levelsRoot, PlayMode.Checkpoint);
        ParkingLevels = LevelObjects(levelsRoot, PlayMode.Parking);
        PlayerPosArrival = StartPoints(starts, PlayMode.Arrivial);
        PlayerPosCheckPT = StartPoints(starts, PlayMode.Checkpoint);
        PlayerPosParking = StartPoints(starts, PlayMode.Parking);
        var free = LevelLayout.Place(Levels.FreeStart, Network);
        FreeStart = Start(starts, "Free Start", free).Transform;

        var rb = new List<SceneObject>();
        foreach (var layout in _layouts[(int)PlayMode.Arrivial])
        {
            if (layout.RoadBlock is { } place) rb.Add(RoadBlock(blocks, $"Road Block {layout.Definition.Index}", place));
        }
        RoadBlocks = [.. rb];

        CheckpointCourses = Courses(scene, "Checkpoint Courses", PlayMode.Checkpoint);
        ParkingCourses = Courses(scene, "Parking Courses", PlayMode.Parking);
        TrafficZones = Traffic.TownTraffic.AddTo(scene, Network, _ => Ground, Ground - 3f);
        // Traffic cars on their own layer: they never block the chase camera, and drivers can watch for them.
        foreach (var zone in TrafficZones)
        {
            foreach (var ai in zone.GetComponentsInChildren<Game.Traffic.AICarScript>(includeInactive: true)) SetLayer(ai.Object, GameplayLayers.Traffic);
        }

        var table = VehicleTable.Shipped;
        var cars = new SceneObject[table.Count];
        for (int v = 0; v < cars.Length; v++)
        {
            cars[v] = VehicleBuilder.Build(table[v]);
            cars[v].Transform.LocalPosition = FreeStart.Position;
            cars[v].Transform.LocalRotation = FreeStart.Rotation;
            scene.Add(cars[v]);
        }
        Cars = cars;
        Vehicles.WheelEffect.AddSkidMarks(scene);
        scene.ReportProgress(0.9f);
    }

    private SceneObject[] LevelObjects(SceneObject parent, PlayMode kind)
    {
        var list = _layouts[(int)kind];
        var objects = new SceneObject[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var layout = list[i];
            var o = parent.AddChild($"{kind} Level {i}", At(layout.TargetPoint));
            float heading = layout.Bay?.Heading ?? layout.Finish!.Value.Heading;
            o.Transform.LocalRotation = Euler.FromDegrees(0f, heading, 0f);
            // A finish across the whole street, or the marked bay itself.
            var zone = layout.Bay is { } bay
                ? new Vector3(bay.Width - 0.2f, 3f, bay.Depth - 0.4f)
                : new Vector3(layout.Finish!.Value.Width, 4f, 6f);
            var definition = layout.Definition;
            FinishZoneBuilder.Build(o, Vector3.Zero, 0f, definition.TimeLimit / 60, definition.TimeLimit % 60, definition.Reference / 60, definition.Reference % 60, zoneSize: zone);
            // Arrival and Parking show the way to the target; a checkpoint course has its gates to follow.
            if (kind != PlayMode.Checkpoint) RouteGuideBuilder.AddRoute(o, layout, Network.Graph, Ground);
            o.SetActive(false);
            objects[i] = o;
        }
        return objects;
    }

    private Transform[] StartPoints(SceneObject parent, PlayMode kind)
    {
        var list = _layouts[(int)kind];
        var starts = new Transform[list.Count];
        for (int i = 0; i < list.Count; i++) starts[i] = Start(parent, $"{kind} Start {i}", list[i].Start).Transform;
        return starts;
    }

    private SceneObject Start(SceneObject parent, string name, ResolvedPlace place)
    {
        var o = parent.AddChild(name, At(place.Lane, StartLift));
        o.Transform.LocalRotation = Euler.FromDegrees(0f, place.Heading, 0f);
        return o;
    }

    private static Mesh? _barrier;
    private static readonly object Gate = new();

    private SceneObject RoadBlock(SceneObject parent, string name, ResolvedPlace place)
    {
        var o = parent.AddChild(name, At(place.Centre));
        o.Transform.LocalRotation = Euler.FromDegrees(0f, place.Heading, 0f);
        lock (Gate)
        {
            _barrier ??= PropMeshes.Barrier();
        }
        var barrierMat = new Material("road block") { Smoothness = 0.3f };
        int n = (int)MathF.Ceiling(place.Width / 2f);
        for (int k = 0; k < n; k++)
        {
            float x = -place.Width * 0.5f + (k + 0.5f) * (place.Width / n);
            var b = o.AddChild("Barrier", new Vector3(x, 0f, 0f));
            b.AddComponent(new MeshRenderer(_barrier, barrierMat));
            // Cones in front of the barriers can be knocked over (and come back after a while).
            KnockOverPropBuilder.Build(o, PropKind.Cone, new Vector3(x, 0f, -3f));
        }
        o.Layer = GameplayLayers.Scenery;
        o.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.6f, -0.5f), Size = new Vector3(place.Width + 1f, 1.2f, 2.4f) });
        // Traffic whose loop runs through the closed road stays away while the block stands.
        o.AddComponent(new Game.Traffic.TrafficDetour { Reach = MathF.Max(6f, place.Width * 0.5f + 1f) });
        RouteGuideBuilder.MarkRoadBlock(o, place.Width);
        o.SetActive(false);
        return o;
    }

    private SceneObject Courses(Scene scene, string name, PlayMode kind)
    {
        var list = _layouts[(int)kind];
        var courses = new IReadOnlyList<GatePlacement>?[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var gates = new List<GatePlacement>();
            foreach (var g in list[i].Gates) gates.Add(new GatePlacement(At(g.Centre), g.Heading, g.Width + 1f));
            courses[i] = gates;
        }
        return CheckpointCourseBuilder.Build(scene, name, courses).Object;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Children) SetLayer(child, layer);
    }
}
