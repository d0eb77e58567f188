/*
 * Runs the game headless in this process for five frames with different command-line options and
 * checks what it stored and reported. The tests go through Run, which gives each call a fresh data
 * directory, so no save carries over from one run to the next. They then compare the report's
 * fields and its prefs object, or check that a bad value yields a failure code and a message
 * instead of a report.
 */
using System.Text.Json.Nodes;
using Kerbside.App;

namespace Kerbside.EndToEnd.Tests.Level;

/// <summary>--mode, --level and --car write what the level page would and start the gameplay scene; the report describes the level.</summary>
[Collection(InProcessGameCollection.Name)]
public class LevelOptionsTests
{
    private static (int Code, JsonObject? Report, string Errors) Run(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-options-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = AppMain.Run([.. args, "--headless", "--frames", "5", "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report],
                output, errors);
            // The report is null when the run wrote no file, which is how a refused option shows.
            // It is parsed here because the finally block deletes the directory on the way out.
            return (code, File.Exists(report) ? GameProcess.ReadReport(report) : null, errors.ToString());
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The rows vary the syntax as well as the level: options in either order, the mode in
    /// capitals, and --level=9 joined by an equals sign. "Arrivial" is the spelling the report uses
    /// for the mode given as arrival.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mode", "checkpoint", "--level", "7", "--car", "2" }, "Checkpoint", 2, "CkPointLevelID", 7)]
    [InlineData(new[] { "--level", "4", "--mode", "arrival" }, "Arrivial", 1, "ArrivalLevelID", 4)]
    [InlineData(new[] { "--mode", "parking", "--level", "6" }, "Parking", 3, "ParkingLevelID", 6)]
    [InlineData(new[] { "--mode", "ARRIVAL", "--level=9" }, "Arrivial", 1, "ArrivalLevelID", 9)]
    public void TheChosenLevelIsStoredAndPlayed(string[] args, string playmode, int mode, string levelKey, int level)
    {
        var (code, report, errors) = Run(args);
        Assert.True(code == 0, errors);
        Assert.Equal(1, (int)report!["scene"]!);
        Assert.Equal(playmode, (string?)report["playmode"]);
        Assert.Equal(level, (int)report["levelIndex"]!);
        var prefs = report["prefs"]!.AsObject();
        Assert.Equal(mode, (int)prefs["Mode"]!);
        Assert.Equal(level, (int)prefs[levelKey]!);
        Assert.Equal(0, (int)prefs["pauseback"]!);
        // A fresh save that never saw the front end still gets its starting values.
        Assert.Equal(3, (int)prefs["FirstRun"]!);
        Assert.Equal(2, (int)prefs["controll"]!);
        Assert.Equal(3, (int)prefs["Car0"]!);
        Assert.Equal(200, (int)prefs["Tcoins"]!);
        Assert.Equal(3, report["player"]!["position"]!.AsArray().Count);
    }

    [Fact]
    public void ParkingWithoutALevelDrawsOneAndTheFreeModeHasNoLevelIndex()
    {
        var (_, parking, _) = Run("--mode", "parking", "--car", "1");
        int drawn = (int)parking!["prefs"]!["ParkingLevelID"]!;
        // The draw is random, so only its range can be checked; the next line ties the stored
        // number to the level actually played.
        Assert.InRange(drawn, 0, 9);
        Assert.Equal(drawn, (int)parking["levelIndex"]!);
        Assert.Equal(1, (int)parking["prefs"]!["CarID"]!);
        Assert.True((bool)parking["isReadytoGo"]!);

        var (_, free, _) = Run("--mode", "free");
        Assert.Equal("FreeMode", (string?)free!["playmode"]);
        Assert.Null(free["levelIndex"]);
        Assert.True((bool)free["isReadytoGo"]!);
        Assert.Equal(4, (int)free["prefs"]!["Mode"]!);
    }

    /// <summary>
    /// After the same five frames the parking and free runs report isReadytoGo as true; here it
    /// must still be false.
    /// </summary>
    [Fact]
    public void AnArrivalLevelWaitsForItsHelpPanel()
    {
        var (_, report, _) = Run("--mode", "arrival", "--level", "0");
        Assert.False((bool)report!["isReadytoGo"]!);
        Assert.Equal("Arrivial", (string?)report["playmode"]);
    }

    /// <summary>
    /// Levels -1 and 10 lie just outside the range 0 to 9, and "two" is not a number. The message
    /// must name the offending option.
    /// </summary>
    [Theory]
    [InlineData("--mode", "race")]
    [InlineData("--level", "10")]
    [InlineData("--level", "-1")]
    [InlineData("--car", "6")]
    [InlineData("--car", "two")]
    public void BadValuesAreRefusedWithAMessage(string option, string value)
    {
        var (code, report, errors) = Run(option, value);
        Assert.Equal(AppMain.ExitFailure, code);
        Assert.Null(report);
        Assert.Contains(option, errors);
    }
}
