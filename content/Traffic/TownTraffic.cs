using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Game.Roads;
using Kerbside.Game.Traffic;

namespace Kerbside.Content.Traffic;

/// <summary>
/// Populates a town's traffic zones: one zone object per zone (switched by the level controller by distance),
/// holding its waypoint loops along the right-hand lane, the cars on them and the braking zones before junctions.
/// </summary>
public static class TownTraffic
{
    /// <summary>Waypoint spacing along a lane, metres.</summary>
    public const float WaypointSpacing = 6f;

    /// <summary>One car per this many metres of loop, so cars do not pile up on their own loop.</summary>
    public const float MetresPerCar = 70f;

    public const int MaxCarsPerLoop = 5;

    /// <summary>Length of a braking zone along the road, metres.</summary>
    public const float BrakingZoneLength = 28f;

    /// <summary>Adds the zones of a town to a scene with the right of way at its junctions, a traffic watch and the town's walkers, and returns the zones for the level controller.</summary>
    public static SceneObject[] AddTo(Kerbside.Engine.Scenes.Scene scene, TownNetwork network, Func<Vector2, float>? roadHeight = null, float groundHeight = -2f)
    {
        var zones = Build(network, roadHeight);
        foreach (var z in zones) scene.Add(z);
        scene.Add(TrafficJunctions.Build(network, zones, roadHeight));
        scene.Create("Traffic Watch").AddComponent(new TrafficWatch { groundHeight = groundHeight });
        scene.Add(Pedestrians.Build(network.Layout, roadHeight ?? (_ => 0f)));
        return zones.ToArray();
    }

    /// <summary>Builds the zone objects (not yet in a scene); the caller adds them and hands them to the level controller.</summary>
    public static List<SceneObject> Build(TownNetwork network, Func<Vector2, float>? roadHeight = null, float carDensity = 1f, int seed = 11, int maxCarsPerLoop = MaxCarsPerLoop)
    {
        var height = roadHeight ?? (_ => 0f);
        var zones = new List<SceneObject>();
        var byZone = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var rng = new Random(seed);
        int carNumber = 0;
        foreach (var loop in network.TrafficLoops)
        {
            if (!byZone.TryGetValue(loop.Zone, out var zone))
            {
                zone = new SceneObject($"TrafficZone {loop.Zone}");
                zone.AddComponent<AICarZones>();
                byZone[loop.Zone] = zone;
                zones.Add(zone);
            }
            var points = loop.Waypoints(WaypointSpacing);
            var group = zone.AddChild($"Paths {loop.Zone}.{loop.Index}");
            group.AddComponent<PathScripts>();
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                var next = points[(i + 1) % points.Count];
                var wp = group.AddChild($"Waypoint {i}", new Vector3(p.X, height(p), p.Y));
                wp.Transform.LocalEulerAngles = new Vector3(0f, RoadGeometry.Heading(next - p), 0f);
            }
            foreach (var (position, heading) in loop.BrakingZones)
            {
                // From the braking point (18 m before the junction) over the junction itself, so cars take
                // the turn at a crawl and only speed up again once round it.
                var along = RoadGeometry.Direction(heading);
                var centre = position + along * (BrakingZoneLength / 2f);
                var bz = zone.AddChild("BrakingZone", new Vector3(centre.X, height(centre) + 1f, centre.Y));
                bz.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
                bz.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(10f, 2f, BrakingZoneLength) });
                bz.AddComponent(new BrakingSectorScript { maxBreakTorque = 2500f, minCarSpeed = 25f });
            }

            int cars = Math.Clamp((int)(loop.Length / MetresPerCar * carDensity), 1, maxCarsPerLoop);
            for (int c = 0; c < cars; c++)
            {
                int at = c * points.Count / cars;
                var p = points[at];
                var next = points[(at + 1) % points.Count];
                var model = (TrafficCarBuilder.Model)(carNumber % 3);
                var car = TrafficCarBuilder.Build($"TrafficCar {carNumber}", model, rng.Next(100), group.Transform);
                car.Transform.LocalPosition = new Vector3(p.X, height(p) + 0.55f, p.Y);
                car.Transform.LocalEulerAngles = new Vector3(0f, RoadGeometry.Heading(next - p), 0f);
                car.GetComponent<AICarScript>()!.currentPathObj = (at + 1) % points.Count;
                zone.Add(car);
                carNumber++;
            }
        }
        // A zone switches by its own position: put it at the middle of its loops (children keep their world places).
        foreach (var zone in zones)
        {
            var sum = Vector3.Zero;
            int n = 0;
            foreach (var child in zone.Children)
            {
                if (child.GetComponent<PathScripts>() == null) continue;
                foreach (var wp in child.Children) { sum += wp.Transform.LocalPosition; n++; }
            }
            var centre = n > 0 ? sum / n : Vector3.Zero;
            zone.Transform.LocalPosition = centre;
            foreach (var child in zone.Children) child.Transform.LocalPosition -= centre;
        }
        return zones;
    }
}
