/*
 * Holds the shipped level table against the shipped town: places must lie on roads, routes must
 * exist, later levels must be longer, and broken data must be refused with a message that names
 * the field. Definitions hold places in terms of the town, LevelLayout.Resolve turns them into
 * positions, and Plan gives the legs to drive over the road graph. Level names are read from the
 * table itself, so an added level is checked without a change here.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kerbside.Content.Data;
using Kerbside.Content.Levels;
using Kerbside.Content.Tests.Town;
using Kerbside.Content.Town;
using Kerbside.Game.Level;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Tests.Levels;

public class LevelContentTests
{
    private static readonly TownNetwork TownNet = TownNetwork.Shipped;

    public static TheoryData<string> AllLevels()
    {
        var data = new TheoryData<string>();
        foreach (var l in LevelTable.Shipped.All) data.Add(l.Name);
        return data;
    }

    private static LevelLayout Level(string name)
    {
        // Single throws on a missing or a doubled name, so level names have to be unique across
        // the modes.
        var definition = LevelTable.Shipped.All.Single(l => l.Name == name);
        return LevelLayout.Resolve(definition, TownNet);
    }

    private static void AssertOnRoad(Vector2 p, string what)
    {
        // The 10 is a margin kept from the edge of the town, and the 1 below is how far beside the
        // road a point may lie.
        Assert.True(TownNet.Layout.Inside(p, 10f), $"{what} {p} lies outside the town");
        Assert.True(TownNet.Graph.IsOnOrBesideRoad(p, 1f), $"{what} {p} is not on or beside a road");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryPlaceOfALevelIsOnARoadInTownAndReachableInOrder(string name)
    {
        var level = Level(name);
        AssertOnRoad(level.Start.Lane, "start");
        foreach (var g in level.Gates) AssertOnRoad(g.Centre, "gate");
        if (level.Finish is { } f) AssertOnRoad(f.Centre, "finish");
        if (level.Bay is { } bay)
        {
            // A bay lies beside its aisle, within a bay's depth of the aisle's kerb.
            Assert.True(TownNet.Graph.IsOnOrBesideRoad(bay.Centre, TownNetwork.BayDepth), $"bay {bay.Number} is not beside an aisle");
            Assert.True(TownNet.Layout.Inside(bay.Centre, 10f));
        }
        var legs = level.Plan(TownNet.Graph);
        Assert.NotNull(legs);
        // One leg leads to each gate and a last one to the finish or the bay, so three gates give
        // four legs.
        Assert.Equal(level.Gates.Count + 1, legs.Count);
        Assert.NotNull(level.Path(TownNet.Graph, new DrivingLimits()));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void ArrivalRoadBlocksForceADetour(int index)
    {
        var level = LevelLayout.Resolve(LevelTable.Shipped.Arrival[index], TownNet);
        // The same route is planned without and with the road block, which isolates what the block
        // adds. If the open way is 400 m, the detour must be longer than 430 m.
        float open = level.Plan(TownNet.Graph, honourRoadBlock: false)!.Sum(l => l.Length);
        float detour = level.Plan(TownNet.Graph)!.Sum(l => l.Length);
        Assert.True(detour > open + 30f, $"blocked {detour:0} m vs open {open:0} m");
    }

    [Fact]
    public void LevelsGrowInDifficultyAndCoursesHaveTheirSizes()
    {
        var table = LevelTable.Shipped;
        foreach (var kind in PlayModeRules.GoalModes)
        {
            // Lengths stay in table order, so index 0 is the first level and 9 the tenth. Only the
            // ends and the averages of the two halves are compared; a single level may be shorter
            // than the one before it.
            var lengths = table.Of(kind).Select(s => LevelLayout.Resolve(s, TownNet).Plan(TownNet.Graph)!.Sum(l => l.Length)).ToList();
            Assert.True(lengths[9] > lengths[0] * 2f, $"{kind}: {string.Join(", ", lengths.Select(x => x.ToString("0")))}");
            Assert.True(lengths.Take(5).Average() < lengths.Skip(5).Average(), kind.ToString());
        }
        Assert.All(table.Checkpoint, l => Assert.InRange(l.Gates.Count, 3, 8));
        Assert.Equal(3, table.Checkpoint[0].Gates.Count);
        Assert.Equal(8, table.Checkpoint[9].Gates.Count);
        // Gates are demanded of parking levels from index 5 on; the first five are not checked for
        // them.
        Assert.All(table.Parking.Skip(5), l => Assert.InRange(l.Gates.Count, 2, 8));
    }

    [Fact]
    public void TheFreeModeStartsInTheTownCentre()
    {
        var start = LevelLayout.Place(LevelTable.Shipped.FreeStart, TownNet);
        Assert.True(Vector2.Distance(start.Centre, TownNet.Layout.Centre) < 60f);
    }

    [Theory]
    [InlineData("arrival[1].target=[\"D5\",\"Q9\",40]", "levels.json: arrival[1].target: no node 'Q9'")]
    [InlineData("arrival[2].target=[\"B5\",\"C5\",70]", "levels.json: arrival[2].target: no straight street from 'B5' to 'C5'")]
    [InlineData("arrival[2].start=[\"D4\",\"D5\",3]", "levels.json: arrival[2].start: 3 m is inside a junction")]
    [InlineData("remove:arrival[4].roadBlock", "levels.json: arrival[4]: Arrival levels 3 to 9 need a roadBlock")]
    [InlineData("parking[2].bay=9999", "levels.json: parking[2].bay: car park 'station' has bays 0 to")]
    [InlineData("checkpoint[0].reference=500", "levels.json: checkpoint[0].reference: the reference time must be below the time limit")]
    public void ABrokenLevelFileNamesTheFileAndTheField(string edit, string message)
    {
        // The shipped file is read anew for each case and changed only in memory, so one case's
        // edit cannot reach the next.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(DataValue.DataFolder, LevelTable.FileName)))!;
        // An edit is either a path with a new JSON value after the equals sign, or "remove:" and
        // the path to drop.
        TownLayoutTests.Apply(root, edit);
        var error = Assert.Throws<DataError>(() =>
        {
            var table = LevelTable.Parse(DataValue.Parse("levels.json", root.ToJsonString()));
            // Parse is not given the town, so unknown nodes and missing streets can come to light
            // only when a level is resolved. Both steps therefore run inside the expected throw.
            foreach (var l in table.All) LevelLayout.Resolve(l, TownNet);
        });
        // Compares the beginning only, because some messages go on: the bay case leaves the
        // highest bay number open.
        Assert.StartsWith(message, error.Message);
    }
}
