using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Game.Tests.Roads;

public class RoutePlannerTests
{
    // A 3 × 2 grid, 100 m apart:
    //   a1 — b1 — c1      (z = 100)
    //   |    |    |
    //   a0 — b0 — c0      (z = 0)
    private static RoadGraph Grid()
    {
        var g = new RoadGraph();
        foreach (var (id, x, z) in new[] { ("a0", 0, 0), ("b0", 100, 0), ("c0", 200, 0), ("a1", 0, 100), ("b1", 100, 100), ("c1", 200, 100) })
            g.AddNode(id, new Vector2(x, z));
        foreach (var (a, b) in new[] { ("a0", "b0"), ("b0", "c0"), ("a1", "b1"), ("b1", "c1"), ("a0", "a1"), ("b0", "b1"), ("c0", "c1") })
            g.AddEdge(a + "-" + b, a, b, 1, 3.5f);
        return g;
    }

    private static DirectedPosition At(RoadGraph g, string from, string to, float along)
    {
        var e = g.FindEdge(g.FindNode(from)!, g.FindNode(to)!)!;
        float a = e.From.Id == from ? along : e.Length - along;
        return new DirectedPosition(new RoadPosition(e, a, 0f), e.From.Id == from);
    }

    private static string Nodes(RoadRoute r) => string.Join(" ", r.Steps.Select(s => s.From.Id));

    [Theory]
    // start heading, target, expected stretches (their From nodes), expected length
    [InlineData("a0", "b0", 20, "b0", "c0", 50, "a0 b0", 130)]      // straight on, across a junction
    [InlineData("a0", "b0", 20, "a0", "b0", 60, "a0", 40)]          // further along the same road
    [InlineData("a0", "b0", 60, "a0", "b0", 20, "a0 b0 b1 a1 a0", 360)] // behind: no U-turn, round the block
    [InlineData("b0", "a0", 10, "c0", "c1", 30, "b0 a0 a1 b1 c1", 460)] // facing away: round the block, then from c1
    public void PlansTheShortestDriveWithoutTurningBack(string f, string t, float along, string tf, string tt, float talong,
        string expected, float length)
    {
        var g = Grid();
        var target = At(g, tf, tt, talong).Position;
        var route = RoutePlanner.Plan(g, At(g, f, t, along), target);
        Assert.NotNull(route);
        Assert.Equal(expected, Nodes(route));
        Assert.Equal(length, route.Length, 0.01f);
    }

    [Fact]
    public void AClosedRoadForcesADetourAndACutOffTargetIsUnreachable()
    {
        var g = Grid();
        var start = At(g, "a0", "b0", 20);
        var target = At(g, "b0", "c0", 50).Position;
        // A block behind the start changes nothing.
        Assert.Equal(130, RoutePlanner.Plan(g, start, target, [At(g, "a0", "b0", 5).Position])!.Length, 0.01f);

        // A block between the junction and the target: come in from the far end.
        var detour = RoutePlanner.Plan(g, start, target, [At(g, "b0", "c0", 25).Position])!;
        Assert.Equal("a0 b0 b1 c1 c0", Nodes(detour));
        Assert.Equal(80 + 100 + 100 + 100 + 50, detour.Length, 0.01f);

        // A block beyond the target on the same road does not matter.
        Assert.Equal(130, RoutePlanner.Plan(g, start, target, [At(g, "b0", "c0", 75).Position])!.Length, 0.01f);

        var island = At(g, "c0", "c1", 50).Position;
        Assert.Null(RoutePlanner.Plan(g, start, island, [At(g, "b0", "c0", 25).Position, At(g, "c1", "c0", 25).Position]));
    }

    [Fact]
    public void ACourseIsPlannedLegByLegCarryingOnTheSameWay()
    {
        var g = Grid();
        var start = At(g, "a0", "b0", 10);
        var gates = new List<RoadPosition> { At(g, "b0", "b1", 50).Position, At(g, "b1", "a1", 50).Position, At(g, "a1", "a0", 50).Position };
        var legs = RoutePlanner.PlanThrough(g, start, gates)!;
        Assert.Equal(3, legs.Count);
        Assert.Equal(90 + 50 + 50 + 50 + 50 + 50, legs.Sum(l => l.Length), 0.01f);
        Assert.False(legs[2].End.TowardTo); // heading back down to a0
    }

    [Fact]
    public void SplittingARoadKeepsRoutesThroughIt()
    {
        var g = Grid();
        var e = g.FindEdge("a0-b0")!;
        var mid = g.SplitEdge(e, 40f, "gate");
        g.AddNode("lot", new Vector2(40, -50));
        g.AddEdge("aisle", "gate", "lot", 1, 3.5f, RoadKind.Aisle);
        Assert.True(g.IsRetired(e));
        Assert.Equal(3, mid.Edges.Count);
        var aisle = g.FindEdge("aisle")!;
        var route = RoutePlanner.Plan(g, At(g, "a1", "a0", 10), new RoadPosition(aisle, 30f, 0f))!;
        Assert.Equal(90 + 40 + 30, route.Length, 0.01f);
        Assert.Equal("a0-b0/b", g.Locate(new Vector2(70, 1))!.Value.Edge.Id);
    }
}
