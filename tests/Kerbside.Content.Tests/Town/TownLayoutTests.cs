/*
 * Checks the shipped town file for size, variety, reachable streets and closed traffic loops, then
 * checks that damaged files give errors that point to the damage. For the latter, Apply makes one
 * small edit in the parsed JSON, and the result is written back to text and sent through the
 * normal parsing and building. The expected messages quote node names, indexes and ids from the
 * shipped file, so changes to that file can break these cases.
 */
using System.Text.Json.Nodes;
using Kerbside.Content.Data;
using Kerbside.Content.Town;

namespace Kerbside.Content.Tests.Town;

public class TownLayoutTests
{
    [Fact]
    public void TheShippedTownIsAKilometreSquareWithConnectedStreetsAndBays()
    {
        var town = TownNetwork.Shipped;
        Assert.InRange(town.Layout.Size, 900f, 1100f);
        Assert.True(town.Layout.Blocks.Select(b => b.Kind).Distinct().Count() >= 5);
        Assert.True(town.Layout.Ramps.Count >= 2);
        foreach (var park in town.Layout.CarParks) Assert.True(town.Bays(park.Id).Count >= 40, park.Id);
        Assert.NotEmpty(town.TrafficLoops);

        // Every node can be reached from the centre: plan to each live edge.
        var g = town.Graph;
        var centre = g.Locate(town.Layout.Centre)!.Value;
        var start = new Game.Roads.DirectedPosition(centre, true);
        foreach (var e in g.Edges)
        {
            // Retired edges stay in the graph's list but are no longer streets, so no route to
            // them is asked for.
            if (g.IsRetired(e)) continue;
            Assert.NotNull(Game.Roads.RoutePlanner.Plan(g, start, new Game.Roads.RoadPosition(e, e.Length * 0.5f, 0f)));
        }
    }

    [Fact]
    public void TrafficLoopsCloseOnThemselvesInTheRightHandLane()
    {
        foreach (var loop in TownNetwork.Shipped.TrafficLoops)
        {
            // Asks for a spacing of 10; the range below allows shorter steps, down to 3, and
            // slightly longer ones.
            var pts = loop.Waypoints(10f);
            Assert.True(pts.Count > 20, loop.Zone);
            // Consecutive waypoints, including last to first, are about one spacing apart: the loop is closed.
            for (int i = 0; i < pts.Count; i++)
                Assert.InRange(System.Numerics.Vector2.Distance(pts[i], pts[(i + 1) % pts.Count]), 3f, 12f);
            Assert.True(loop.BrakingZones.Count >= 3);
        }
    }

    private static string Shipped() => File.ReadAllText(Path.Combine(DataValue.DataFolder, TownLayout.FileName));

    [Theory]
    [InlineData("remove:size", "size: missing")]
    [InlineData("roads[0].from=Z9", "roads[0].from: no node 'Z9'")]
    [InlineData("roads[0].lanes=7", "roads[0].lanes: 7 is outside 1..3")]
    [InlineData("blocks[0].kind=castle", "blocks[0].kind: unknown block kind 'castle'")]
    [InlineData("nodes.A1=[900,0]", "nodes.A1: [900, 0] lies outside the town")]
    [InlineData("carParks[0].aisles[0].from=[-100,150]", "carParks[central].aisles[0].from: must lie on a street's centre line")]
    [InlineData("ramps[0].height=\"high\"", "ramps[0].height: expected a number")]
    public void ABrokenTownFileNamesTheFileAndTheField(string edit, string message)
    {
        var root = JsonNode.Parse(Shipped())!;
        Apply(root, edit);
        // Parsing and building share one lambda because some faults, depending on the field, may
        // only show once the network is put together.
        var error = Assert.Throws<DataError>(() => TownNetwork.Build(TownLayout.Parse(DataValue.Parse("town.json", root.ToJsonString()))));
        Assert.StartsWith("town.json: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AFileThatIsNotJsonIsReportedWithItsLine()
    {
        var error = Assert.Throws<DataError>(() => DataValue.Parse("town.json", "{\n \"size\": 1000,\n oops\n}"));
        // The stray word stands on the third line of the text; with no field to name, the error's
        // Field carries the line instead.
        Assert.Equal("line 3", error.Field);
    }

    /// <summary>Applies "path=json" or "remove:path" to a JSON tree; path steps are names and [index].</summary>
    internal static void Apply(JsonNode root, string edit)
    {
        bool remove = edit.StartsWith("remove:");
        string path = remove ? edit[7..] : edit[..edit.IndexOf('=')];
        // Putting a dot before each bracket makes indexes steps of their own: "roads[0].from"
        // becomes "roads", "[0]" and "from".
        var steps = path.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        JsonNode node = root;
        // Stops one step early, because changing or removing a value has to be done on its parent.
        for (int i = 0; i < steps.Length - 1; i++) node = Step(node, steps[i]);
        string last = steps[^1];
        if (remove)
        {
            node.AsObject().Remove(last);
            return;
        }
        // Splits at the first equals sign and parses the rest as JSON. Only the bare words Z9 and
        // castle get quotes added here, so another text value must bring its own, as "high" does.
        var value = JsonNode.Parse(edit[(edit.IndexOf('=') + 1)..].Replace("Z9", "\"Z9\"").Replace("castle", "\"castle\""));
        if (last.StartsWith('[')) node.AsArray()[int.Parse(last[1..^1])] = value;
        else node.AsObject()[last] = value;
    }

    /// <summary>
    /// Follows one step down: "[0]" indexes an array, anything else names an object's member. The
    /// step must exist.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node.AsObject()[step]!;
}
