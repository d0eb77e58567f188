/*
 * Checks the moving parts that traffic shows: wheel meshes that follow a physics wheel, and
 * walkers that go round a list of points. Each test builds its own small scene, loads it and steps
 * it headlessly, then reads the transforms. The wheel test compares the mesh's height and rotation
 * with values worked out from radius, travel and steer angle. The walker tests choose distances so
 * that the arrival step is known in advance.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class TrafficVisualsTests
{
    /// <summary>
    /// One turn per minute is 6 degrees per second, so 60 rpm for 0.5 s gives 180. The sign is
    /// kept, and a full turn stays 360 instead of wrapping to 0.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 360f)]
    [InlineData(60f, 0.5f, 180f)]
    [InlineData(-120f, 0.25f, -180f)]
    public void WheelSpinFollowsItsRpm(float rpm, float dt, float degrees) =>
        Assert.Equal(degrees, AIWheelScript.SpinDegrees(rpm, dt), 3);

    // The wheel (radius 0.4, travel 0.3) hangs under a weightless car at about 10 m.
    [Theory]
    [InlineData(null)]      // nothing below: the mesh hangs at full travel
    [InlineData(9.45f)]     // ground within reach: the mesh rests on it (the car rides up a little on its spring)
    public void AWheelMeshSitsWhereItsPhysicsWheelTouchesTheGroundSteersAndSpins(float? groundTop)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        SceneObject? mesh = null, car = null;
        engine.Scenes.Register(1, "wheel", s =>
        {
            // The box is one unit high, so its centre lies half a unit below the wanted top. At
            // 9.45 that top is between the wheel's lowest point without travel (9.6) and at full
            // travel (9.3), so the wheel touches it.
            if (groundTop is float top) s.Create("Ground", new Vector3(0f, top - 0.5f, 0f)).AddComponent<BoxCollider>().Size = Vector3.One;
            car = s.Create("Car", new Vector3(0f, 10f, 0f));
            car.AddComponent(new RigidBody { UseGravity = false });
            // The motor torque is there to make the wheel turn; without it the spin check below
            // would have nothing to see.
            var wheel = car.AddChild("Wheel").AddComponent(new WheelCollider { Radius = 0.4f, SuspensionDistance = 0.3f, SteerAngle = 20f, MotorTorque = 20f });
            mesh = car.AddChild("WheelMesh");
            mesh.AddComponent(new AIWheelScript { myWheelCollider = wheel });
        });
        engine.Scenes.LoadNow(1);
        new HeadlessHost(engine, 0.02f).Step(3);
        float carY = car!.Transform.Position.Y;
        // On the ground the hub is one radius above the surface, 9.85. In the air it is the full
        // travel below the car, about 9.7, measured from the car's height after the steps.
        float expected = groundTop is float top ? top + 0.4f : carY - 0.3f;
        Assert.Equal(expected, mesh!.Transform.Position.Y, 2);
        // It spins about its own axle, and the axle stays level, turned by the steer angle.
        var turn = mesh.Transform.LocalRotation;
        // Spinning about the local X axis leaves that axis where it is, so only steering can move
        // it. Spin shows instead as the local Z axis tilting out of the horizontal.
        var axle = Vector3.Transform(Vector3.UnitX, turn);
        var steered = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathF.PI / 180f));
        Assert.True(Vector3.Distance(steered, axle) < 1e-4f, $"axle {axle}, steered {steered}");
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitZ, turn).Y) > 1e-3f, "the wheel has not spun");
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
            // The walker is created without a position, and the tests count distances from the
            // origin.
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
        // The comparison is exact, so the walker must end on the point itself, without passing it
        // by a rounding error.
        Assert.Equal(new Vector3(0f, 0f, 2f), walker.Transform.Position);
    }

    [Fact]
    public void AWaypointStraightAboveCountsAsReachedAtOnce()
    {
        // The point differs from the walker's place in height alone. One step covers 0.2 units, so
        // arrival cannot come from climbing 30: height is left out of the distance.
        var (host, walker, _) = Walker(new Vector3(0f, 30f, 0f), new Vector3(5f, 0f, 0f));
        host.Step();
        Assert.Equal(1, walker.currentWayPoint);
    }
}
