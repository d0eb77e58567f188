using Kerbside.EndToEnd.Tests.Harness;

namespace Kerbside.EndToEnd.Tests.FrontEnd;

/// <summary>
/// The game's loop played with the keyboard alone in a real window, from a fresh save: the garage, a purchase paid
/// for with rewarded videos, the Arrival list, a level won (the autopilot drives), the results panel's level-page
/// button, and a second start that keeps the purchase and quits through the exit confirmation.
/// </summary>
public class FrontEndLoopTests
{
    private const string Window = "640x360";

    // Home: PLAY (a first Enter presses the highlighted default). Garage: to the next-vehicle arrow, round all six and on to vehicle 1; buy it with
    // 200 coins (refused); the coins button, four videos; back to the garage, buy, select. Level page: Arrival, level 1.
    // The results panel: show the focus (next level), left to retry, left to the level page.
    private const string Loop =
        "scene:0,return," +
        "right,return,return,return,return,return,return,return," +
        "down,return," +
        "up,up,return,return,wait:220,return,wait:220,return,wait:220,return,wait:220,escape," +
        "return,return,return,return,return," +
        "scene:1,won,left,left,left,return," +
        "scene:0,wait:30,quit";

    [Fact]
    public void A_new_player_buys_a_vehicle_wins_a_level_and_comes_back_to_its_list_with_the_keyboard_alone()
    {
        var data = Directory.CreateTempSubdirectory("kerbside-loop-");
        try
        {
            var first = GameRun.Start(new GameRunOptions { Screenshot = true, TimeoutSeconds = 600 },
                "--data-dir", data.FullName, "--window", Window, "--frame-time", "0.0166667", "--autopilot", "--keys", Loop, "--frames", "40000");
            Assert.True(first.ExitCode == 0, first.AllOutput);
            var report = first.Report;
            Assert.True((int)report["frames"]! < 40000, "the script did not reach its end");
            Assert.Equal(0, (int)report["scene"]!);
            Assert.Equal(3, (int)report["homeMode"]!);      // back on the Arrival list
            // The load times the window saw: the menu first, then the level built behind the loading screen.
            var loading = report["loading"]!;
            Assert.Equal(0, (int)loading["firstFrameScene"]!);
            Assert.True((double)loading["mainToFirstFrameMs"]! > 0, loading.ToJsonString());
            var toLevel = loading["loads"]!.AsArray().First(l => (int)l!["from"]! == 0 && (int)l["to"]! == 1)!;
            Assert.InRange((double)toLevel["longestFrameMs"]!, 0.001, (double)toLevel["requestToPlayableMs"]!);
            var prefs = report["prefs"]!.AsObject();
            Assert.Equal(3, (int)prefs["Car1"]!);
            Assert.Equal(1, (int)prefs["CarID"]!);
            Assert.Equal(2, (int)prefs["ArrivalLevelNum"]!);
            int stars = (int)prefs["LevelStarAR0"]!;
            Assert.InRange(stars, 1, 3);
            Assert.True(prefs.ContainsKey("ArrivalMinutes0"));
            // 200 to start, four videos, the vehicle, the level's pay.
            Assert.True((int)prefs["Tcoins"]! >= 200 + 4 * 8000 - 25000 + 500 * stars, $"coins {prefs["Tcoins"]}");

            // The list as the player sees it: level 1 open with its stars, level 2 newly open, level 3 still locked.
            var shot = first.Shot;
            var level2 = shot.Mean(0.3, 0.42, 0.4, 0.56);
            var level3 = shot.Mean(0.45, 0.42, 0.55, 0.56);
            Assert.True(level2.G > level2.R + 40, $"level 2 looks locked {level2}");
            Assert.True(level3.G < level3.R + 40 && level3.B < 120, $"level 3 looks open {level3}");

            // A second start keeps the purchase and quits through the exit confirmation.
            var second = GameRun.Start(new GameRunOptions { TimeoutSeconds = 180 },
                "--data-dir", data.FullName, "--window", Window, "--frame-time", "0.0166667", "--keys", "scene:0,escape,right,right,return", "--frames", "5000");
            Assert.True(second.ExitCode == 0, second.AllOutput);
            Assert.True((int)second.Report["frames"]! < 5000, "the exit confirmation did not quit");
            Assert.Equal(1, (int)second.Report["garageCarId"]!);
            Assert.Equal(3, (int)second.Report["prefs"]!["Car1"]!);
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
