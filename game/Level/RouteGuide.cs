using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Roads;

namespace Kerbside.Game.Level;

/// <summary>
/// The way to the level's target, drawn as a line along the lane and as a band only the minimap shows. It follows
/// the player: once the car has been off the drawn way for a moment (another turn taken, a wrong way down a street),
/// the way is planned again from where the car is and the way it faces, over the same streets and round the same
/// closed roads, and both drawings change.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>Distance from the drawn way, metres, past which the car counts as off it.</summary>
    public const float OffRouteDistance = 7f;

    /// <summary>Seconds the car must be off the way before it is planned again.</summary>
    public const float OffRouteTime = 0.5f;

    /// <summary>Shortest time between two plans, seconds (a car that stays off the streets is not planned for every frame).</summary>
    public const float ReplanInterval = 1.5f;

    /// <summary>Near the target (a car manoeuvring into its bay) the way is not planned again.</summary>
    public const float SettledNearTarget = 25f;

    /// <summary>Height of the road line and of the map band above the ground.</summary>
    public const float RoadLift = 0.03f, MapLift = 0.3f;

    public RoadGraph? graph;

    /// <summary>Places to pass in order: gates, then the finish (or the aisle beside the bay).</summary>
    public IReadOnlyList<RoadPosition> targets = [];

    /// <summary>Closed roads no way passes.</summary>
    public IReadOnlyList<RoadPosition> blocks = [];

    /// <summary>Where the way ends off the street (a parking bay); none ends on the last target.</summary>
    public Vector2? finalPoint;

    /// <summary>The way a car faces once parked at <see cref="finalPoint"/>; the way turns in to face so.</summary>
    public Vector2? finalFacing;

    public float ground;

    public float roadWidth = 0.5f, mapWidth = 7f;

    /// <summary>The line along the lane (the driver's view) and the band on the map; their meshes are rewritten.</summary>
    public MeshRenderer? roadLine, mapBand;

    /// <summary>The car the way is for; the level controller's player car when none is set.</summary>
    public Transform? car;

    private readonly List<RoadPosition> _remaining = [];
    private float[] _targetAlong = [];
    private int _passed;
    private int _index;
    private float _offFor;
    private float _sincePlan = float.PositiveInfinity;

    /// <summary>The way as drawn now.</summary>
    public RoutePath? Path { get; private set; }

    /// <summary>How many times the way was planned again since the level started.</summary>
    public int Replans { get; private set; }

    /// <summary>Plans from the level's start and draws; false when the target cannot be reached from there.</summary>
    public bool PlanFrom(DirectedPosition start)
    {
        if (graph == null || targets.Count == 0) return false;
        if (_targetAlong.Length != targets.Count) _targetAlong = new float[targets.Count];
        _passed = 0;
        return TryPlan(start);
    }

    protected override void Update()
    {
        var path = Path;
        var t = car ?? LevelManager.StaticInstance?.playerCar;
        if (path == null || t == null || graph == null) return;
        if (LevelManager.StaticInstance is { IsLevelOver: true }) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _sincePlan += dt;

        var p3 = t.Position;
        var p = new Vector2(p3.X, p3.Z);
        float off = Follow(path, p);
        while (_passed < targets.Count - 1 && path.Distance[_index] >= _targetAlong[_passed] - 3f) _passed++;

        if (off <= OffRouteDistance || Vector2.Distance(p, path.Points[^1]) < SettledNearTarget)
        {
            _offFor = 0f;
            return;
        }
        _offFor += dt;
        if (_offFor < OffRouteTime || _sincePlan < ReplanInterval) return;
        _sincePlan = 0f;
        if (graph.Locate(p) is not { } here) return;
        var f3 = t.Forward;
        var heading = new Vector2(f3.X, f3.Z);
        // Facing a closed road, or a dead end: the way starts after turning round.
        if (TryPlan(DirectedPosition.Of(here, heading)) || TryPlan(DirectedPosition.Of(here, -heading))) Replans++;
    }

    /// <summary>Keeps the place on the way next to the car up to date; returns the car's distance from the way.</summary>
    private float Follow(RoutePath path, Vector2 p)
    {
        int near = path.Nearest(p, Math.Max(0, _index - 2), 40f);
        float d = DistanceAt(path, p, near);
        if (d > OffRouteDistance)
        {
            // Further along, or back: look over the whole way before calling the car lost.
            int any = path.Nearest(p, 0, float.MaxValue);
            float da = DistanceAt(path, p, any);
            if (da < d)
            {
                near = any;
                d = da;
            }
        }
        _index = near;
        return d;
    }

    private static float DistanceAt(RoutePath path, Vector2 p, int i)
    {
        var pts = path.Points;
        float best = Vector2.Distance(p, pts[i]);
        if (i > 0) best = Math.Min(best, RoadGeometry.DistanceToSegment(p, pts[i - 1], pts[i], out _));
        if (i < pts.Length - 1) best = Math.Min(best, RoadGeometry.DistanceToSegment(p, pts[i], pts[i + 1], out _));
        return best;
    }

    private bool TryPlan(DirectedPosition start)
    {
        _remaining.Clear();
        for (int k = _passed; k < targets.Count; k++) _remaining.Add(targets[k]);
        var legs = RoutePlanner.PlanThrough(graph!, start, _remaining, blocks);
        if (legs == null) return false;
        var path = RoutePath.Build(legs, new DrivingLimits(), finalPoint, finalFacing);
        if (path.Points.Length < 2) return false;
        Path = path;
        _index = 0;
        _offFor = 0f;
        // Where along the new way each target still to pass lies, in order.
        int from = 0;
        for (int k = _passed; k < targets.Count; k++)
        {
            from = path.Nearest(targets[k].Point, from, float.MaxValue);
            _targetAlong[k] = path.Distance[from];
        }
        Draw(path);
        return true;
    }

    private void Draw(RoutePath path)
    {
        Redraw(roadLine, path, ground + RoadLift, roadWidth);
        Redraw(mapBand, path, ground + MapLift, mapWidth);
    }

    private static void Redraw(MeshRenderer? renderer, RoutePath path, float y, float width)
    {
        if (renderer == null) return;
        var mesh = renderer.Mesh;
        if (mesh != null && RouteRibbon.Write(mesh, path.Points, y, width)) return;
        // A longer way than the mesh has room for: a new mesh with room to spare.
        var bigger = RouteRibbon.Create(mesh?.Name ?? "route", path.Points.Length + path.Points.Length / 2);
        RouteRibbon.Write(bigger, path.Points, y, width);
        renderer.Mesh = bigger;
    }
}
