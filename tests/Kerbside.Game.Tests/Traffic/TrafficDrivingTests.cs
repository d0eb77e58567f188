using System.Numerics;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class TrafficDrivingTests
{
    [Theory]
    [InlineData(0f, 30f, 0f)]    // straight ahead: no steering
    [InlineData(30f, 0f, 15f)]   // directly to the right: full steering, positive
    [InlineData(-30f, 0f, -15f)] // to the left: negative
    public void SteersTowardsItsWaypointWithTheSineOfTheBearing(float x, float z, float expected)
    {
        using var rig = TrafficRig.Create(waypoints: [new Vector3(x, 5f, z), new Vector3(0f, 0f, 200f)]);
        rig.Car.GetPath(); // built at start, which the rig has not reached yet
        rig.Car.GetSteer();
        Assert.Equal(expected, rig.Car.wheelFL!.SteerAngle, 3);
        Assert.Equal(expected, rig.Car.wheelFR!.SteerAngle, 3);
        Assert.Equal(0, rig.Car.currentPathObj); // 30 m away: not reached
    }

    [Fact]
    public void AWaypointWithinReachCountsAsReachedAndTheLoopWraps()
    {
        using var rig = TrafficRig.Create(waypoints: [new Vector3(2f, 0f, 15f), new Vector3(0f, 0f, 19f)]);
        rig.Car.GetPath();
        rig.Car.GetSteer();
        Assert.Equal(1, rig.Car.currentPathObj);
        rig.Car.GetSteer();
        Assert.Equal(0, rig.Car.currentPathObj);
    }

    [Fact]
    public void PathSkipsItsRootAndInactiveWaypoints()
    {
        using var rig = TrafficRig.Create(waypoints: [new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30)]);
        rig.Path.Children[1].SetActive(false);
        rig.Car.GetPath();
        Assert.Equal(new[] { "W0", "W2" }, rig.Car.path.Select(t => t.Object.Name));
    }

    [Theory]
    [InlineData(0.35f, 300f, 38f)]
    [InlineData(0.35f, -300f, -38f)]
    [InlineData(0.5f, 0f, 0f)]
    public void SpeedReadOutFromTheRearWheel(float radius, float rpm, float expected) =>
        Assert.Equal(expected, AICarScript.SpeedFromWheel(radius, rpm));

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(37.8f, 38f)]
    public void SpeedRoundsHalvesToEven(float raw, float expected) => Assert.Equal(expected, AICarScript.RoundSpeed(raw));

    [Theory]
    // speed, in zone, braking ahead, expected rear motor torque, expected rear brake
    [InlineData(160f, false, false, 0f, 0f)]
    [InlineData(150f, false, false, 50f, 0f)]
    [InlineData(25f, true, false, 0f, 0f)]
    [InlineData(15f, true, false, 50f, 0f)]
    [InlineData(160f, false, true, 0f, 10f)]
    public void MotorIsCutAboveTopSpeedAndCreepsThroughZones(float speed, bool inZone, bool brakeAhead, float motor, float brake)
    {
        using var rig = TrafficRig.Create();
        var car = rig.Car;
        var rr = car.wheelRR!;
        car.wheelRL = null; // keep the test's speed: the read-out comes from the left rear wheel
        car.currentSpeed = speed;
        car.isBreaking = inZone;
        car.isBreakFront = brakeAhead;
        car.Move();
        Assert.Equal(motor, rr.MotorTorque);
        Assert.Equal(brake, rr.BrakeTorque);
    }

    [Fact]
    public void ReversingDrivesBackwards()
    {
        using var rig = TrafficRig.Create();
        rig.Car.wheelRL = null;
        rig.Car.reversing = true;
        rig.Car.Move();
        Assert.Equal(-50f, rig.Car.wheelRR!.MotorTorque);
    }

    [Theory]
    // obstacle centre and size (car at the origin facing +z, defaults: rays start 5 ahead, 5 to each side)
    [InlineData(5f, 7.5f, 1f, 1f, -10f)]    // front-right straight ray only
    [InlineData(-5.5f, 7.5f, 3f, 3f, 15f)]  // both front-left rays
    public void ObstaclesSteerTheCarAway(float x, float z, float sx, float sz, float expected)
    {
        using var rig = TrafficRig.Create(extra: s => TrafficRig.Obstacle(s, new Vector3(x, 1f, z), new Vector3(sx, 2f, sz)));
        rig.Host.Step(); // let the physics world take the obstacle in
        rig.Car.Sensors();
        Assert.Equal(expected, rig.Car.wheelFL!.SteerAngle, 3);
        Assert.True(rig.Car.flag > 0);
    }

    [Theory]
    [InlineData(true, 10f)]  // a wall across the road: the centre ray hits its face (normal x not negative) and picks +1
    [InlineData(false, 0f)]  // only the two straight rays are blocked: the centre ray misses and the wheels go straight
    public void BothStraightRaysBlockedLetTheCentreRayPickTheSide(bool wall, float expected)
    {
        using var rig = TrafficRig.Create(extra: s =>
        {
            if (wall) TrafficRig.Obstacle(s, new Vector3(0f, 1f, 8f), new Vector3(12f, 2f, 1f));
            else
            {
                TrafficRig.Obstacle(s, new Vector3(5f, 1f, 8f), new Vector3(0.6f, 2f, 1f));
                TrafficRig.Obstacle(s, new Vector3(-5f, 1f, 8f), new Vector3(0.6f, 2f, 1f));
            }
        });
        rig.Host.Step();
        rig.Car.Sensors();
        Assert.Equal(2, rig.Car.flag);
        Assert.Equal(expected, rig.Car.wheelFL!.SteerAngle, 3);
    }

    [Fact]
    public void RoadHitsAreNotObstacles()
    {
        using var rig = TrafficRig.Create(extra: s =>
        {
            var ramp = s.Create("Ramp", new Vector3(5f, 1f, 7.5f));
            ramp.Tag = "road";
            ramp.AddComponent(new Kerbside.Engine.Physics.BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        });
        rig.Host.Step();
        rig.Car.Sensors();
        Assert.Equal(0, rig.Car.flag);
        Assert.False(rig.Car.isfrontSTRTsensor);
    }

    [Fact]
    public void AStoppedCarBacksUpAfterTwoSecondsAndStopsAboutThreeQuartersOfASecondLater()
    {
        using var rig = TrafficRig.Create();
        var car = rig.Car;
        float? startedAt = null, endedAt = null;
        for (int i = 0; i < 300 && endedAt == null; i++)
        {
            rig.Host.Step();
            float t = rig.Engine.Clock.Time;
            if (startedAt == null && car.reversing) startedAt = t;
            else if (startedAt != null && !car.reversing) endedAt = t;
        }
        Assert.NotNull(startedAt);
        Assert.InRange(startedAt!.Value, 1.99f, 2.05f);
        Assert.NotNull(endedAt);
        Assert.InRange(endedAt!.Value - startedAt.Value, 0.7f, 0.8f);
    }

    [Fact]
    public void BackingUpHoldsWhileAnObstacleIsReportedAhead()
    {
        // Something right ahead that the front trigger reported: the brake ray keeps seeing it.
        using var rig = TrafficRig.Create(extra: s => TrafficRig.Obstacle(s, new Vector3(0f, 1f, 7f), new Vector3(1f, 2f, 1f)));
        var car = rig.Car;
        car.isBreakFront = true;
        rig.Host.RunFor(4f);
        Assert.True(car.reversing);
        Assert.True(car.isBreakFront);
    }
}
