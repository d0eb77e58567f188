/*
 * Plays 120 headless frames inside the test process and reads the report to check the scene, home
 * page, garage vehicle and preferences of a new player. The run must return before the report is
 * read, and its exit code is checked first so that a failed start shows the game's own error text.
 */
using Kerbside.App;
using Kerbside.EndToEnd.Tests.Level;

namespace Kerbside.EndToEnd.Tests.FrontEnd;

/// <summary>The report of a short run on the front end from a fresh save.</summary>
[Collection(InProcessGameCollection.Name)]
public class FrontEndReportTests
{
    [Fact]
    public void A_fresh_start_reports_the_home_page_the_garages_vehicle_and_the_first_run_values()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-front-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            var errors = new StringWriter();
            // The data folder is named but not created here, so the game finds no earlier save in
            // it.
            int code = AppMain.Run(["--headless", "--frames", "120", "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report], new StringWriter(), errors);
            Assert.True(code == 0, errors.ToString());
            var r = GameProcess.ReadReport(report);
            Assert.Equal(0, (int)r["scene"]!);
            Assert.Equal(0, (int)r["homeMode"]!);
            Assert.Equal(0, (int)r["garageCarId"]!);
            var prefs = r["prefs"]!.AsObject();
            (string Key, int Value)[] firstRun =
            [
                ("FirstRun", 3), ("ArrivalLevelNum", 1), ("CkPointLevelNum", 1), ("ParkingLevelNum", 1), ("controll", 2), ("Car0", 3),
                ("Tcoins", 200), ("GMusic", 0), ("VSound", 0), ("vibration", 0), ("Quality", 2), ("pauseback", 0),
            ];
            // A missing key gives null, which fails the comparison with a message naming the key
            // instead of throwing on the cast.
            foreach (var (key, value) in firstRun) Assert.True((int?)prefs[key] == value, $"{key} is {prefs[key]}");
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
