using Kerbside.App;

namespace Kerbside.EndToEnd.Tests.Level;

/// <summary>The whole game, headless: Arrival level 0 driven by scripted input into its finish zone.</summary>
[Collection(InProcessGameCollection.Name)]
public class DriveToFinishTests
{
    [Fact]
    public void ScriptedDriveWinsTheLevelAndTheReportShowsTheResults()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-finish-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            var errors = new StringWriter();
            int code = AppMain.Run(["--headless", "--mode", "arrival", "--level", "0", "--drive-to-finish", "--frames", "1800",
                "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report], new StringWriter(), errors);
            Assert.True(code == 0, errors.ToString());

            var r = GameProcess.ReadReport(report);
            Assert.True((bool)r["levelComplete"]!);
            Assert.False((bool)r["levelFailed"]!);
            int stars = (int)r["stars"]!;
            Assert.InRange(stars, 0, 3);
            double left = (double)r["timeLeft"]!;
            Assert.True(left > 0);
            var prefs = r["prefs"]!.AsObject();
            Assert.Equal(stars, (int)prefs["LevelStarAR0"]!);
            // The record is the time left at the finish, which the clock still shows on the results panel.
            Assert.Equal(left, 60.0 * (double)prefs["ArrivalMinutes0"]! + (double)prefs["ArrivalSeconds0"]!, 2);
            Assert.True((int)prefs["Tcoins"]! >= 500 * stars + (int)r["bonus"]!);
            // Level 0 was the last one open, so the win opens level 1 (two levels open).
            Assert.Equal(2, (int)prefs["ArrivalLevelNum"]!);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Checkpoint 2's gates lie round corners: the script keeps to the lanes and gets past a car that holds it up.</summary>
    [Fact]
    public void ScriptedDriveTakesACheckpointCourseRoundItsCorners()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-course-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            var errors = new StringWriter();
            int code = AppMain.Run(["--headless", "--mode", "checkpoint", "--level", "2", "--drive-to-finish", "--frames", "5400",
                "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report], new StringWriter(), errors);
            Assert.True(code == 0, errors.ToString());
            var r = GameProcess.ReadReport(report);
            Assert.True((bool)r["levelComplete"]!, $"the run ended at {r["player"]!["position"]} with {r["timeLeft"]} s left");
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
