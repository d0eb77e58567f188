using System.Numerics;
using Kerbside.Content.Levels;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

[Collection(GameplaySceneCollection.Name)]
public class RouteGuideTests
{
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    public enum Left { OtherLane, OtherTurn, TowardsTheBlock }

    /// <summary>
    /// Arrival 3 has a closed road. The car is put down where a player who left the drawn way would be: in the
    /// other lane of the planned street (still on the way), down another road out of the first junction, or on the
    /// closed street heading for the block.
    /// </summary>
    [Theory]
    [InlineData(Left.OtherLane)]
    [InlineData(Left.OtherTurn)]
    [InlineData(Left.TowardsTheBlock)]
    public void TheWayFollowsACarThatTookAnotherTurnAndStillAvoidsTheClosedRoad(Left how)
    {
        const int level = 3;
        var rig = GameplayRig.Start(mode: 1, level: level);
        var target = rig.Level.ArrivalLevels[level];
        var guide = target.FindChild("Route")!.GetComponent<RouteGuide>()!;
        var road = target.FindChild("On the road")!.GetComponent<MeshRenderer>()!;
        var map = target.FindChild("On the map")!.GetComponent<MeshRenderer>()!;
        var planned = guide.Path!;
        var end = planned.Points[^1];

        var layout = LevelLayout.Resolve(LevelTable.Shipped.Of(PlayMode.Arrivial)[level], TownNetwork.Shipped);
        var steps = layout.Plan(guide.graph!)![0].Steps;
        Vector2 at, dir;
        if (how == Left.TowardsTheBlock)
        {
            var block = layout.Blocks[0];
            var e = block.Edge;
            // Coming from the end of the street the way left behind, 30 m short of the block.
            bool fromFrom = block.Along > 40f;
            at = e.LanePoint(fromFrom ? e.From : e.To, (fromFrom ? block.Along : e.Length - block.Along) - 30f);
            dir = fromFrom ? e.Direction : -e.Direction;
        }
        else if (how == Left.OtherTurn)
        {
            // A road out of the first junction the way does not take, driven away from it.
            var node = steps[0].Toward;
            var side = node.Edges.Select(i => guide.graph!.Edges[i])
                .First(e => e != steps[0].Edge && e != steps[1].Edge && e.Length > 60f && layout.Blocks.All(b => b.Edge != e));
            at = side.LanePoint(node, 35f);
            dir = side.From == node ? side.Direction : -side.Direction;
        }
        else
        {
            // The other lane of the street the way runs along, a little further on.
            var first = steps[0];
            dir = first.From == first.Edge.From ? first.Edge.Direction : -first.Edge.Direction;
            at = first.Edge.LanePoint(first.From, first.Enter + 20f) - first.Edge.RightOf(first.From) * first.Edge.LaneWidth;
        }
        var car = rig.Level.playerCar!;
        car.SetPositionAndRotation(new Vector3(at.X, car.Position.Y + 0.3f, at.Y), Euler.FromDegrees(0f, RoadGeometry.Heading(dir), 0f));
        int roadVersion = road.Mesh!.Version, mapVersion = map.Mesh!.Version;
        rig.Host.Step(240);

        if (how == Left.OtherLane)
        {
            Assert.Equal(0, guide.Replans);
            Assert.Same(planned, guide.Path);
            Assert.Equal(roadVersion, road.Mesh!.Version);
            return;
        }
        // Planned again once, from where the car stands, to the same finish, never through the block.
        Assert.Equal(1, guide.Replans);
        var path = guide.Path!;
        var here = Flat(car.Position);
        Assert.True(Vector2.Distance(path.Points[0], here) < 8f, $"the new way starts {Vector2.Distance(path.Points[0], here):0.0} m from the car");
        Assert.True(Vector2.Distance(path.Points[^1], end) < 1f);
        var blockAt = Flat(rig.Level.roadblocks[level - 3].Transform.Position);
        Assert.All(path.Points, p => Assert.True(Vector2.Distance(p, blockAt) > 4f, $"the new way passes the block at {p}"));
        // Both drawings show the new way.
        Assert.NotEqual(roadVersion, road.Mesh!.Version);
        Assert.NotEqual(mapVersion, map.Mesh!.Version);
        Assert.True(Vector2.Distance(Flat(road.Mesh.Positions[0]), here) < 9f);
        Assert.True(Vector2.Distance(Flat(map.Mesh!.Positions[0]), here) < 12f);
    }
}
