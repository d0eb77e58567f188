/*
 * Runs the game inside the test process through AppMain.Run, on a prefs.json prepared with chosen
 * integers. SaveWith writes that file into a new folder, Run plays ten headless frames on it, and
 * SavedInts then reads the same file again. The tests compare what the run reported with what it
 * left on disk, so SavedInts has to come after Run.
 */
using System.Text.Json.Nodes;
using Kerbside.App;
using Kerbside.EndToEnd.Tests.Level;

namespace Kerbside.EndToEnd.Tests.App;

/// <summary>The whole game in this process, started on saves holding values it cannot use as they are.</summary>
[Collection(InProcessGameCollection.Name)]
public class StoredValueTests
{
    private static JsonObject SavedInts(string data) =>
        ((JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!)["ints"]!.AsObject();

    /// <summary>
    /// The report goes beside the data folder, in the temporary folder SaveWith makes anew for each
    /// call, so one test cannot read another's report.
    /// </summary>
    private static (int Code, JsonObject Report, string Errors) Run(string data, params string[] args)
    {
        string report = Path.Combine(data, "..", "report.json");
        var errors = new StringWriter();
        int code = AppMain.Run([.. args, "--headless", "--frames", "10", "--data-dir", data, "--report", report], new StringWriter(), errors);
        return (code, GameProcess.ReadReport(report), errors.ToString());
    }

    /// <summary>
    /// The argument is spliced in as raw JSON after "Car0":3 and a comma, so it must hold at least
    /// one pair and have no comma at either end.
    /// </summary>
    private static string SaveWith(string ints)
    {
        var data = Path.Combine(Directory.CreateTempSubdirectory("kerbside-values-").FullName, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"FirstRun\":3,\"Car0\":3," + ints + "},\"floats\":{}}");
        return data;
    }

    [Fact]
    public void ALevelStartedOnOutOfRangeValuesHasItsCarAndTargetAndTheSaveIsMended()
    {
        var data = SaveWith("\"CarID\":99,\"Mode\":99,\"ArrivalLevelID\":-1,\"ArrivalLevelNum\":0,\"Tcoins\":-5");
        var (code, report, errors) = Run(data, "--scene", "1");
        Assert.True(code == 0, errors);
        Assert.NotNull(report["player"]);
        Assert.Equal("Arrivial", (string?)report["playmode"]);
        var saved = SavedInts(data);
        // The expected values follow the order of the keys: CarID 99 becomes 0, Mode 99 becomes 1,
        // and Tcoins -5 becomes 0.
        Assert.Equal([0, 1, 0, 1, 0], new[] { "CarID", "Mode", "ArrivalLevelID", "ArrivalLevelNum", "Tcoins" }.Select(k => (int)saved[k]!));
    }

    [Theory]
    [InlineData(false, 1)]   // not owned: driven this once, the garage's choice (vehicle 1) stays
    [InlineData(true, 3)]    // owned: it becomes the choice, as the garage would make it
    public void CarOptionStoresOnlyAnOwnedVehicleAsTheChoice(bool owned, int savedChoice)
    {
        // Car3 is stored as 3 only in the owned case; otherwise the key is absent, and that is the
        // only difference between the two saves.
        var data = SaveWith("\"Car1\":3,\"CarID\":1" + (owned ? ",\"Car3\":3" : ""));
        var (code, report, errors) = Run(data, "--mode", "arrival", "--level", "0", "--car", "3");
        Assert.True(code == 0, errors);
        Assert.Equal(3, (int)report["prefs"]!["CarID"]!);
        Assert.Equal(savedChoice, (int)SavedInts(data)["CarID"]!);
    }
}
