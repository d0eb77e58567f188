/*
 * Closes the loop between AutopilotBrain and a simple car model: the brain turns position,
 * direction and speed into a command, the model moves by it, and the result feeds the next step.
 * Path supplies a route with one left turn for the brain to follow. The tests check that the car
 * stays near the path and stops at its end, that it reverses when held, and that a restarted brain
 * gives the same commands as a new one. Time advances in steps of a sixtieth of a second.
 */
using System.Numerics;
using Kerbside.Game.Autopilot;
using Kerbside.Game.Roads;

namespace Kerbside.Game.Tests.Autopilot;

public class AutopilotBrainTests
{
    /// <summary>A kinematic bicycle: throttle accelerates or brakes, steering turns the front wheels.</summary>
    private sealed class Bicycle(Vector2 position, float heading)
    {
        public Vector2 Position = position;
        public float Heading = heading;
        public float Speed;
        public bool Blocked;

        public Vector2 Forward => RoadGeometry.Direction(Heading);

        public void Step(DriverCommand c, float dt)
        {
            // Negative throttle means two things: braking at up to 8 while rolling forwards faster
            // than 0.2, and otherwise reversing at up to 2.
            float accel = c.Throttle >= 0f ? c.Throttle * 4f : (Speed > 0.2f ? c.Throttle * 8f : c.Throttle * 2f);
            Speed = Math.Clamp(Speed + accel * dt, -4f, 25f);
            // Takes away forward speed only, so a held car can still back out.
            if (Blocked && Speed > 0f) Speed = 0f;
            float steerDeg = c.Steer * 25f;
            // Yaw rate is speed over wheelbase times the tangent of the wheel angle, in radians.
            // At speed 10 and full steer, 10 / 2.5 × tan 25° is about 1.87 radians, or 107
            // degrees, a second. The 2.5 and the 25 must match what the tests pass to
            // AutopilotBrain.
            float yawRate = Speed / 2.5f * MathF.Tan(steerDeg * MathF.PI / 180f);
            Heading += yawRate * dt * 180f / MathF.PI;
            Position += Forward * Speed * dt;
        }
    }

    /// <summary>
    /// Runs up the first road from (0, 0) to (0, 120), then turns left towards (-120, 120). A given
    /// final point is handed to RoutePath.Build and yields a different path for the restart test.
    /// </summary>
    private static RoutePath Path(Vector2? final = null)
    {
        var g = new RoadGraph();
        g.AddNode("s", new Vector2(0, 0));
        g.AddNode("c", new Vector2(0, 120));
        g.AddNode("e", new Vector2(-120, 120));
        g.AddEdge("s-c", "s", "c", 1, 3.5f);
        g.AddEdge("c-e", "c", "e", 1, 3.5f);
        var start = new DirectedPosition(new RoadPosition(g.FindEdge("s-c")!, 5f, 0f), true);
        var route = RoutePlanner.Plan(g, start, new RoadPosition(g.FindEdge("c-e")!, 100f, 0f))!;
        return RoutePath.Build([route], new DrivingLimits(), final);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 1.5f)]   // starts skewed and off the lane
    public void Drives_a_left_turn_to_the_end_of_the_path_and_stops(float heading, float offset)
    {
        var path = Path();
        var brain = new AutopilotBrain(path, 2.5f, 25f);
        var car = new Bicycle(path.Points[0] + new Vector2(offset, 0), heading);
        float worst = 0f;
        // Gives up after 3600 steps, one minute of driving, so a brain that never finishes fails
        // the assertion instead of hanging the run.
        for (int i = 0; i < 60 * 60 && !brain.Finished; i++)
        {
            car.Step(brain.Step(car.Position, car.Forward, car.Speed, 1f / 60f), 1f / 60f);
            // The first two seconds are left out, because the skewed case starts 1.5 off the lane
            // and would break the limit before it had a chance to steer back.
            if (i > 120) worst = Math.Max(worst, DistanceToPath(path, car.Position));
        }
        Assert.True(brain.Finished);
        Assert.True(Vector2.Distance(car.Position, path.Points[^1]) < 4f);
        Assert.True(worst < 1.5f, $"strayed {worst} m from the lane");
    }

    /// <summary>
    /// Takes the nearest of all segments rather than of the points, as a car midway between two
    /// distant points is still on the path.
    /// </summary>
    private static float DistanceToPath(RoutePath path, Vector2 p)
    {
        float best = float.MaxValue;
        for (int k = 0; k < path.Points.Length - 1; k++)
            best = Math.Min(best, RoadGeometry.DistanceToSegment(p, path.Points[k], path.Points[k + 1], out _));
        return best;
    }

    [Fact]
    public void Backs_up_when_pushing_against_something_that_does_not_give()
    {
        var path = Path();
        var brain = new AutopilotBrain(path, 2.5f, 25f);
        var car = new Bicycle(path.Points[0], 0f) { Blocked = true };
        bool reversed = false;
        // Four seconds in which the car cannot gain forward speed; the brain has to notice the
        // lack of progress and ask for negative throttle within them.
        for (int i = 0; i < 60 * 4; i++)
        {
            var c = brain.Step(car.Position, car.Forward, car.Speed, 1f / 60f);
            if (c.Throttle < 0f) reversed = true;
            car.Step(c, 1f / 60f);
        }
        Assert.True(reversed);
    }

    /// <summary>The commands of a drive from the path's start with the car held for its first seconds (stuck, backing out), then let go.</summary>
    private static List<DriverCommand> Drive(AutopilotBrain brain, RoutePath path)
    {
        var car = new Bicycle(path.Points[0], 0f) { Blocked = true };
        var commands = new List<DriverCommand>();
        for (int i = 0; i < 60 * 60 && !brain.Finished; i++)
        {
            // The hold ends after five seconds, by which time the brain has built up state from
            // being stuck, and Restart must clear that too.
            if (i == 60 * 5) car.Blocked = false;
            var c = brain.Step(car.Position, car.Forward, car.Speed, 1f / 60f);
            commands.Add(c);
            car.Step(c, 1f / 60f);
        }
        return commands;
    }

    [Fact]
    public void A_restarted_driver_drives_its_path_again_as_a_new_one_would()
    {
        var path = Path();
        var brain = new AutopilotBrain(path, 2.5f, 25f);
        var first = Drive(brain, path);
        Assert.True(brain.Finished);
        brain.Restart();
        Assert.False(brain.Finished);
        // The lists are compared command by command, so anything left over from the earlier drive
        // shows as a difference. A brain that stayed finished would return an empty list.
        Assert.Equal(Drive(new AutopilotBrain(path, 2.5f, 25f), path), Drive(brain, path));
        // Ties the very first drive to a new brain's as well, which shows that the drive is
        // repeatable and the comparison above means something.
        Assert.Equal(first, Drive(new AutopilotBrain(path, 2.5f, 25f), path));
        // Restarted on another path (the next lap of a tour), it drives that one as a new driver of it would.
        var other = Path(new Vector2(-60, 120));
        Assert.True(brain.Finished);
        brain.Restart(other);
        Assert.Equal(Drive(new AutopilotBrain(other, 2.5f, 25f), other), Drive(brain, other));
    }
}
