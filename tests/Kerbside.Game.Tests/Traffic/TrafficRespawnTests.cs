/*
 * Runs traffic cars from TrafficRig until they are put back on their path, either because they
 * stood still too long or because a vehicle landed on their roof. The rig's cars are kinematic, so
 * their wheels cannot move them and a change of place comes from a respawn. RespawnCount tells
 * when that happened, and the static PathScripts.isreadytospawn spaces respawns across cars.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class TrafficRespawnTests
{
    [Fact]
    public void StuckCarsArePutBackOnTheirPathsAtLeastFiveSecondsApart()
    {
        using var rig = TrafficRig.Create(cars: [new Vector3(-50f, 1f, -50f), new Vector3(50f, 1f, -50f)]);
        var times = new float?[2];
        // The limit of 2000 steps of 0.02 s is 40 s of game time, enough for a first respawn near
        // 25 s and a second about 5 s later.
        for (int i = 0; i < 2000 && (times[0] == null || times[1] == null); i++)
        {
            rig.Host.Step();
            for (int c = 0; c < 2; c++)
            {
                if (times[c] == null && rig.Cars[c].RespawnCount > 0) times[c] = rig.Engine.Clock.Time;
            }
        }
        Assert.All(times, t => Assert.NotNull(t));
        float first = Math.Min(times[0]!.Value, times[1]!.Value);
        float second = Math.Max(times[0]!.Value, times[1]!.Value);
        // 20 s slow, then 5 s more standing still.
        Assert.InRange(first, 24.9f, 25.2f);
        // The 0.03 s allowance covers times that are sampled once per 0.02 s step.
        Assert.True(second - first >= 5f - 0.03f, $"second respawn only {second - first:0.00} s later");
        // Put on the waypoint it last passed (the last one, as it was heading for the first), turned as it is.
        var last = rig.Car.path[^1];
        var car = rig.Cars[times[0] <= times[1] ? 0 : 1];
        Assert.Equal(last.Position.X, car.Transform.Position.X, 3);
        Assert.Equal(last.Position.Z, car.Transform.Position.Z, 3);
        Assert.Equal(last.LocalEulerAngles.Y, car.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void AVehicleLandingOnTheRoofMovesTheCarToItsNextWaypoint()
    {
        using var rig = TrafficRig.Create(extra: s =>
        {
            // The box's underside starts at 3.75 and the roof trigger's top is at 2.3, so it falls
            // about 1.45 units before touching.
            var falling = s.Create("Player", new Vector3(0f, 4f, 0f));
            falling.AddComponent(new RigidBody { Mass = 1000f });
            var collider = falling.AddChild("Collider");
            collider.Tag = "playercollider";
            collider.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 0.5f, 2f) });
        });
        var car = rig.Car;
        rig.Host.RunFor(1.5f);
        Assert.Equal(1, car.RespawnCount);
        Assert.Equal(1, car.currentPathObj);
        var w0 = car.path[0];
        Assert.Equal(w0.Position.X, car.Transform.Position.X, 3);
        Assert.Equal(w0.Position.Z, car.Transform.Position.Z, 3);
        // The flag is true during the wait after a respawn and false once about 5 s have passed,
        // so read it by these values and not by its name.
        Assert.True(PathScripts.isreadytospawn);
        rig.Host.RunFor(5.1f);
        Assert.False(PathScripts.isreadytospawn);
    }

    [Fact]
    public void TheCarsOwnCollidersDoNotTriggerItsRoof()
    {
        using var rig = TrafficRig.Create();
        // One second is far below the 25 s a standing car needs, so a respawn counted here could
        // not come from being stuck.
        rig.Host.RunFor(1f);
        Assert.Equal(0, rig.Car.RespawnCount);
    }
}
