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
            var cars = zone.GetComponentsInChildren<AICarScript>(includeInactive: true);
            Assert.NotEmpty(cars);
            foreach (var car in cars)
            {
                // Each car heads for the waypoint after the one it stands on.
                var group = car.pathGroup!;
                int next = car.currentPathObj;
                var target = group.GetChild(next).Position;
                var local = car.Transform.InverseTransformPoint(target);
                Assert.True(local.Z > 0f, $"{car.Object.Name} faces away from its next waypoint");
            }
        }
        // The zones are spread over the town, so the distance switch matters.
        float spread = 0f;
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
        var start = cars.Select(c => c.currentPathObj).ToArray();
        host.RunFor(120f);
        var watch = engine.ActiveScene.FindFirst<TrafficWatch>()!;
        Assert.False(watch.AnyNaN);
        Assert.Equal(0, watch.BelowGround);
        Assert.True(watch.MeanSpeed > 4f, $"mean speed {watch.MeanSpeed:0.0} m/s");
        int progressed = cars.Where((c, i) => c.currentPathObj != start[i]).Count();
        Assert.True(progressed >= cars.Count * 9 / 10, $"only {progressed} of {cars.Count} cars got along their loops");
    }
}
