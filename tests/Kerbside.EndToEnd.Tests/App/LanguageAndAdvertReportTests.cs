/*
 * Runs the game headless with a chosen locale, saved settings and arguments, then reads language,
 * scene and advert requests from its report. Run prepares a temporary folder, waits for the game
 * and adds one figure of its own to the report, the number of damaged settings files set aside.
 * The tests only compare that JSON with what they expect.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kerbside.EndToEnd.Tests.Level;

namespace Kerbside.EndToEnd.Tests.App;

/// <summary>The language a run starts in (command line, saved choice, system locale) and the adverts it asked for, from its report.</summary>
public class LanguageAndAdvertReportTests
{
    private static JsonObject Run(string lang, string? settings, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-language-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            // With null no file is written, so the game starts as on a folder without saved
            // settings.
            if (settings != null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
            string report = Path.Combine(dir.FullName, "report.json");
            var info = new ProcessStartInfo(GameProcess.Executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in (string[])[.. args, "--headless", "--data-dir", data, "--report", report]) info.ArgumentList.Add(a);
            info.Environment.Remove("DISPLAY");
            // LC_ALL and LC_MESSAGES take precedence over LANG, so values inherited from the
            // machine would hide the locale under test.
            info.Environment.Remove("LC_ALL");
            info.Environment.Remove("LC_MESSAGES");
            info.Environment["LANG"] = lang;
            using (var game = Process.Start(info)!) GameProcess.Finish(game);
            var result = GameProcess.ReadReport(report);
            // Counted here because the finally block deletes the folder before the caller sees the
            // result.
            result["damagedSettingsSetAside"] = Directory.GetFiles(data, "settings.json.damaged-*").Length;
            return result;
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The option and the saved choice each win over LANG. In the last row the JSON is cut short:
    /// the file is set aside, counted once, and LANG decides.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, null, "zh", 0)]
    [InlineData("C.UTF-8", null, "zh", "zh", 0)]
    [InlineData("zh_CN.UTF-8", null, "en", "en", 0)]
    [InlineData("en_GB.UTF-8", """{"language":"zh","video":{"vsync":true}}""", null, "zh", 0)]
    [InlineData("zh_CN.UTF-8", """{"language":"en"}""", null, "en", 0)]
    [InlineData("zh_CN.UTF-8", """{"language": """, null, "zh", 1)]
    public void The_front_end_starts_in_the_language_asked_for_and_requests_its_start_up_advert(
        string lang, string? settings, string? option, string language, int setAside)
    {
        string[] args = option == null ? ["--seconds", "3"] : ["--seconds", "3", "--lang", option];
        var report = Run(lang, settings, args);
        Assert.Equal(0, (int)report["scene"]!);
        Assert.Equal(language, (string?)report["language"]);
        Assert.Equal(["HomePage"], report["adRequests"]!.AsArray().Select(n => (string?)n));
        Assert.Equal(setAside, (int)report["damagedSettingsSetAside"]!);
    }

    [Fact]
    public void Forty_seconds_of_play_request_the_play_time_advert()
    {
        // The whole list must match, so a run that goes straight into a level must not request the
        // front end's "HomePage" as well.
        var report = Run("C.UTF-8", null, "--mode", "free", "--seconds", "40");
        Assert.Equal(1, (int)report["scene"]!);
        Assert.Equal(["Show30s"], report["adRequests"]!.AsArray().Select(n => (string?)n));
    }
}
