using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class TrafficVisualsTests
{
    [Theory]
    [InlineData(60f, 1f, 360f)]
    [InlineData(60f, 0.5f, 180f)]
    [InlineData(-120f, 0.25f, -180f)]
    public void WheelSpinFollowsItsRpm(float rpm, float dt, float degrees) =>
        Assert.Equal(degrees, AIWheelScript.SpinDegrees(rpm, dt), 3);

    [Fact]
    public void AWheelInTheAirHangsAtFullSuspensionAndSteersItsMesh()
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        SceneObject? mesh = null;
        WheelCollider? wheel = null;
        engine.Scenes.Register(1, "wheel", s =>
        {
            var car = s.Create("Car", new Vector3(0f, 10f, 0f));
            car.AddComponent(new RigidBody { IsKinematic = true });
            wheel = car.AddChild("Wheel").AddComponent(new WheelCollider { Radius = 0.4f, SuspensionDistance = 0.3f, SteerAngle = 20f });
            mesh = car.AddChild("WheelMesh");
            mesh.AddComponent(new AIWheelScript { myWheelCollider = wheel });
        });
        engine.Scenes.LoadNow(1);
        new HeadlessHost(engine, 0.02f).Step(3);
        Assert.Equal(9.7f, mesh!.Transform.Position.Y, 3);
        Assert.Equal(20f, mesh.Transform.LocalEulerAngles.Y, 2);
        engine.Dispose();
    }

    private static (HeadlessHost Host, WayPoints Walker, SceneObject[] Points) Walker(params Vector3[] points)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        WayPoints? walker = null;
        var objects = new SceneObject[points.Length];
        engine.Scenes.Register(1, "walk", s =>
        {
            for (int i = 0; i < points.Length; i++) objects[i] = s.Create($"P{i}", points[i]);
            walker = s.Create("Walker").AddComponent(new WayPoints { wayPointList = objects.Select(o => o.Transform).ToArray() });
        });
        engine.Scenes.LoadNow(1);
        return (new HeadlessHost(engine, 0.05f), walker!, objects);
    }

    [Fact]
    public void WalkerArrivesAndHeadsForTheNextPointThenWraps()
    {
        var (host, walker, points) = Walker(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f));
        host.Step(5); // 0.25 s at 4 units/s
        Assert.Equal(1, walker.currentWayPoint);
        Assert.Same(points[1].Transform, walker.targetWayPoint);
        host.Step(5);
        Assert.Equal(0, walker.currentWayPoint);
        Assert.Equal(new Vector3(0f, 0f, 2f), walker.Transform.Position);
    }

    [Fact]
    public void AWaypointStraightAboveCountsAsReachedAtOnce()
    {
        var (host, walker, _) = Walker(new Vector3(0f, 30f, 0f), new Vector3(5f, 0f, 0f));
        host.Step();
        Assert.Equal(1, walker.currentWayPoint);
    }
}
