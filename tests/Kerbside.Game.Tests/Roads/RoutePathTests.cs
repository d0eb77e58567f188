using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Game.Tests.Roads;

public class RoutePathTests
{
    private static (RoadGraph, RoutePath) LPath(Vector2? final = null, Vector2? facing = null)
    {
        var g = new RoadGraph();
        g.AddNode("s", new Vector2(0, 0));
        g.AddNode("c", new Vector2(0, 100));
        g.AddNode("e", new Vector2(100, 100));
        g.AddEdge("s-c", "s", "c", 1, 3.5f);
        g.AddEdge("c-e", "c", "e", 1, 3.5f);
        var start = new DirectedPosition(new RoadPosition(g.FindEdge("s-c")!, 10f, 0f), true);
        var route = RoutePlanner.Plan(g, start, new RoadPosition(g.FindEdge("c-e")!, 80f, 0f))!;
        return (g, RoutePath.Build([route], new DrivingLimits(), final, facing));
    }

    [Fact]
    public void KeepsToTheRightHandLaneAndSlowsForTheCorner()
    {
        var (_, path) = LPath();
        // Northbound on x = 0: the right-hand lane is at x = +1.75; eastbound on z = 100 it is z = 98.25.
        Assert.Equal(1.75f, path.Points[0].X, 0.01f);
        Assert.Equal(98.25f, path.Points[^1].Y, 0.01f);
        float straight = path.Speed[2];
        int corner = path.Nearest(new Vector2(3, 97), 0, float.MaxValue);
        Assert.True(path.Speed[corner] < straight * 0.7f, $"corner {path.Speed[corner]} vs straight {straight}");
        for (int i = 1; i < path.Points.Length; i++)
            Assert.True(Vector2.Distance(path.Points[i - 1], path.Points[i]) < 6f);
    }

    [Fact]
    public void EndsAtAnOffLanePointSlowly()
    {
        var bay = new Vector2(80, 106);
        var (_, path) = LPath(bay);
        Assert.Equal(bay, path.Points[^1]);
        Assert.True(path.Speed[^1] <= new DrivingLimits().FinalSpeed + 1e-3f);
    }

    /// <summary>
    /// A bay off the eastbound road (z = 100, one 3.5 m lane each way, kerb lines at z = 96.5 and 103.5), on the
    /// driver's left or right. The way in ends straight down the bay's middle: nothing of it lies past the kerb line
    /// more than a little to the side of the bay's axis, where the bays beside it are.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TurnsIntoABayStraightAndStaysOutOfTheBaysBeside(float side)
    {
        var bay = new Vector2(80, 100 + side * 6.25f);
        var facing = new Vector2(0, side);
        var (_, path) = LPath(bay, facing);
        Assert.Equal(bay, path.Points[^1]);
        var inLast = Vector2.Normalize(path.Points[^1] - path.Points[^2]);
        Assert.True(Vector2.Dot(inLast, facing) > 0.99f, $"the last stretch runs {inLast}, not into the bay");
        foreach (var p in path.Points)
        {
            if (p.X > 50f && (p.Y - 100f) * side > 3.5f) Assert.True(MathF.Abs(p.X - 80f) < 0.5f, $"{p} cuts into the bay beside");
        }
        // Round the turn in, the path bends no tighter than a car can follow.
        for (int i = path.Points.Length - 20; i < path.Points.Length - 1; i++)
        {
            var a = path.Points[i] - path.Points[i - 1];
            var b = path.Points[i + 1] - path.Points[i];
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f));
            Assert.True(turn / ((a.Length() + b.Length()) * 0.5f) < 1f / 4f, $"too tight a bend at {path.Points[i]}");
        }
    }
}
