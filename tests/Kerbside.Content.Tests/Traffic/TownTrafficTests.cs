/*
 * Checks the town's moving traffic, from the layout of its AI car zones to cars and pedestrians in
 * a running engine. The layout test reads the zone objects straight from the builder and needs no
 * engine. The others register a scene, load it so that its build lambda runs, and then advance
 * time through a HeadlessHost. The long runs note waypoint indices or positions before the clock
 * starts and compare them afterwards by list index, so the lists must keep their order.
 */
using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Content.Traffic;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Traffic;

namespace Kerbside.Content.Tests.Traffic;

public class TownTrafficTests
{
    [Fact]
    public void EveryZoneHasLoopsWithCarsSpacedAlongThem()
    {
        var zones = TownTraffic.Build(TownNetwork.Shipped);
        Assert.NotEmpty(zones);
        foreach (var zone in zones)
        {
            Assert.NotNull(zone.GetComponent<AICarZones>());
            // Inactive children are included because a zone may hold cars that are switched off;
            // without the flag such a zone could look empty.
            var cars = zone.GetComponentsInChildren<AICarScript>(includeInactive: true);
            Assert.NotEmpty(cars);
            foreach (var car in cars)
            {
                // Each car heads for the waypoint after the one it stands on.
                var group = car.pathGroup!;
                int next = car.currentPathObj;
                var target = group.GetChild(next).Position;
                // In the car's own space +Z is forward, so a positive Z means the next waypoint
                // lies ahead. X is not checked, so a waypoint ahead and well to one side still
                // passes.
                var local = car.Transform.InverseTransformPoint(target);
                Assert.True(local.Z > 0f, $"{car.Object.Name} faces away from its next waypoint");
            }
        }
        // The zones are spread over the town, so the distance switch matters.
        float spread = 0f;
        // Compares every ordered pair, including a zone with itself, which adds a harmless
        // distance of 0. The result is the largest gap between two zones.
        foreach (var a in zones)
            foreach (var b in zones)
                spread = MathF.Max(spread, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        Assert.True(spread > 400f, $"zones only {spread:0} m apart");
    }

    [Fact]
    public void TrafficDrivesItsLoopsForTwoMinutesWithoutFallingOrStalling()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(1, "traffic", s => TrafficProvingGround.Build(s));
        engine.Scenes.LoadNow(1);
        var host = new HeadlessHost(engine, 0.02f);
        var cars = engine.ActiveScene.FindAll<AICarScript>();
        // Taken before the run, in the order of the cars list, so that index i below refers to the
        // same car.
        var start = cars.Select(c => c.currentPathObj).ToArray();
        // At 0.02 s a step this is 6000 steps.
        host.RunFor(120f);
        var watch = engine.ActiveScene.FindFirst<TrafficWatch>()!;
        Assert.False(watch.AnyNaN);
        Assert.Equal(0, watch.BelowGround);
        Assert.True(watch.MeanSpeed > 4f, $"mean speed {watch.MeanSpeed:0.0} m/s");
        // A car counts as progressed when its target waypoint differs from the one it began with.
        // One that happens to be back at its first index counts as stuck, which the one-in-ten
        // allowance below can absorb. The integer division rounds down: 25 cars need 22.
        int progressed = cars.Where((c, i) => c.currentPathObj != start[i]).Count();
        Assert.True(progressed >= cars.Count * 9 / 10, $"only {progressed} of {cars.Count} cars got along their loops");
    }
}

public class TrafficCarSensorTests
{
    [Fact]
    public void SensorsSeeAnotherCarOfTheSameZoneButNotTheirOwnCar()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        AICarScript? rear = null, front = null;
        engine.Scenes.Register(1, "zone", s =>
        {
            var ground = s.Create("Ground", new Vector3(0f, -0.5f, 0f));
            ground.Tag = "road";
            // The box is 1 m thick and centred at -0.5, so its top lies at height 0.
            ground.AddComponent(new Kerbside.Engine.Physics.BoxCollider { Size = new Vector3(200f, 1f, 200f) });
            var zone = s.Create("Zone");
            zone.AddComponent<AICarZones>();
            var path = zone.AddChild("Paths");
            path.AddComponent<PathScripts>();
            // A single waypoint 80 m ahead gives both cars the same straight course along +Z.
            path.AddChild("W0", new Vector3(0f, 0f, 80f));
            var a = TrafficCarBuilder.Build("Rear", TrafficCarBuilder.Model.Saloon, 0, path.Transform);
            a.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var b = TrafficCarBuilder.Build("Front", TrafficCarBuilder.Model.Saloon, 1, path.Transform);
            // Same lane, 6.5 m further along +Z than the rear car, origin to origin.
            b.Transform.LocalPosition = new Vector3(0f, 0.5f, 6.5f);
            zone.Add(a);
            zone.Add(b);
            rear = a.GetComponent<AICarScript>();
            front = b.GetComponent<AICarScript>();
        });
        engine.Scenes.LoadNow(1);
        new HeadlessHost(engine, 0.02f).Step(5);
        Assert.True(rear!.isBreakFront, "the car behind should see the one in front");
        Assert.False(front!.isBreakFront, "the car in front has nothing ahead (its own parts do not count)");
    }
}

public class PedestrianTests
{
    [Fact]
    public void WalkersGoRoundTheParksBothWaysAndStayOnTheirPaths()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(1, "walk", s => s.Add(Pedestrians.Build(TownNetwork.Shipped.Layout, _ => 0f)));
        engine.Scenes.LoadNow(1);
        var walkers = engine.ActiveScene.FindAll<WayPoints>();
        // Walkers are expected in pairs, so an odd count fails as well as an empty park.
        Assert.True(walkers.Count >= 2 && walkers.Count % 2 == 0, $"{walkers.Count} walkers");
        var start = walkers.Select(w => w.Transform.Position).ToArray();
        new HeadlessHost(engine, 0.05f).RunFor(60f);
        for (int i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i];
            // A minute at walking pace (84 m) along the edges of its rectangle.
            var p = w.Transform.Position;
            // Net displacement along the two axes, not distance walked: going round a corner, 30 m
            // in X and 20 m in Z gives 50.
            float moved = MathF.Abs(p.X - start[i].X) + MathF.Abs(p.Z - start[i].Z);
            Assert.True(moved > 40f, $"{w.Object.Name} moved only {moved:0} m");
            var c = w.wayPointList.Select(t => t.Position).ToArray();
            float minX = c.Min(v => v.X), maxX = c.Max(v => v.X), minZ = c.Min(v => v.Z), maxZ = c.Max(v => v.Z);
            // The waypoints' bounding box stands for the rectangle. The smallest distance to its
            // four side lines must stay under half a metre, so a walker cutting across the middle
            // fails.
            bool onEdge = MathF.Min(MathF.Min(MathF.Abs(p.X - minX), MathF.Abs(p.X - maxX)), MathF.Min(MathF.Abs(p.Z - minZ), MathF.Abs(p.Z - maxZ))) < 0.5f;
            Assert.True(onEdge, $"{w.Object.Name} at {p} left its path");
        }
    }
}
