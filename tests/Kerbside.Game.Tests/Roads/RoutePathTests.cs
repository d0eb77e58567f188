using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Game.Tests.Roads;

public class RoutePathTests
{
    private static (RoadGraph, RoutePath) LPath(Vector2? final = null)
    {
        var g = new RoadGraph();
        g.AddNode("s", new Vector2(0, 0));
        g.AddNode("c", new Vector2(0, 100));
        g.AddNode("e", new Vector2(100, 100));
        g.AddEdge("s-c", "s", "c", 1, 3.5f);
        g.AddEdge("c-e", "c", "e", 1, 3.5f);
        var start = new DirectedPosition(new RoadPosition(g.FindEdge("s-c")!, 10f, 0f), true);
        var route = RoutePlanner.Plan(g, start, new RoadPosition(g.FindEdge("c-e")!, 80f, 0f))!;
        return (g, RoutePath.Build([route], new DrivingLimits(), final));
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
}
