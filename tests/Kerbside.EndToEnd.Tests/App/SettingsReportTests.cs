/*
 * Starts the game as a process of its own with command-line video options that contradict a
 * settings.json written beforehand. After the game ends, two files are compared: the report must
 * show the options in force, and settings.json must still hold its earlier values.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kerbside.EndToEnd.Tests.Level;

namespace Kerbside.EndToEnd.Tests.App;

/// <summary>The settings a run uses, from its report, and what it leaves in settings.json.</summary>
public class SettingsReportTests
{
    [Fact]
    public void Command_line_settings_hold_for_the_run_and_leave_the_saved_ones_alone()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-settings-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            string file = Path.Combine(data, "settings.json");
            // Each value checked in both files differs from its option (60 against 30, 1600
            // against 800), so neither check can pass by coincidence.
            File.WriteAllText(file, """{"video": {"frameCap": 60, "vsync": true, "width": 1600, "height": 900}, "audio": {"music": 40}}""");
            string report = Path.Combine(dir.FullName, "report.json");
            var info = new ProcessStartInfo(GameProcess.Executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in (string[])["--headless", "--frames", "5", "--data-dir", data, "--report", report,
                "--fps-cap", "30", "--vsync", "off", "--quality", "low", "--window", "800x600"]) info.ArgumentList.Add(a);
            info.Environment.Remove("DISPLAY");
            using (var game = Process.Start(info)!) GameProcess.Finish(game);

            var video = GameProcess.ReadReport(report)["settings"]!["video"]!;
            Assert.Equal(30, (int)video["frameCap"]!);
            Assert.False((bool)video["vsync"]!);
            Assert.Equal("low", (string?)video["preset"]);
            Assert.Equal(800, (int)video["width"]!);
            // No option touches the music volume, so 40 can only be reported if the settings file
            // was really read.
            Assert.Equal(40, (int)GameProcess.ReadReport(report)["settings"]!["audio"]!["music"]!);

            var saved = JsonNode.Parse(File.ReadAllText(file))!["video"]!;
            Assert.Equal(60, (int)saved["frameCap"]!);
            Assert.True((bool)saved["vsync"]!);
            Assert.Equal(1600, (int)saved["width"]!);
            // The file never had a preset, so finding one here would mean that --quality low had
            // been written back.
            Assert.Null(saved["preset"]);
        }
        finally
        {
            // A failed clean-up is swallowed so that it cannot replace the test's own result.
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
