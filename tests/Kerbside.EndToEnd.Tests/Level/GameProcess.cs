/*
 * Starts the built game as a child process and turns its outcome into something a test can assert
 * on. RunForReport takes the whole path: Start launches the game with its output redirected,
 * Finish waits and throws on a timeout or a nonzero exit code, and only then does ReadReport parse
 * the JSON file. A test that must act on the window while the game runs calls those steps itself,
 * with Tool in between.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Kerbside.EndToEnd.Tests.Level;

/// <summary>The real game started as its own process from the test's output folder.</summary>
internal static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Kerbside");

    public static Process Start(string? display, params string[] args)
    {
        var info = new ProcessStartInfo(Executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // A null display removes any DISPLAY inherited from the test run, so the game sees none
        // even on a machine that has one.
        if (display != null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end and returns the report it wrote.</summary>
    public static JsonObject RunForReport(string? display, string report, params string[] args)
    {
        using var game = Start(display, [.. args, "--report", report]);
        Finish(game);
        return ReadReport(report);
    }

    public static void Finish(Process game, int timeoutSeconds = 180)
    {
        // Both pipes are drained while the game runs: if one filled up, the game would block on
        // writing and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(timeoutSeconds * 1000))
        {
            game.Kill();
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s");
        }
        game.WaitForExit();
        if (game.ExitCode != 0) throw new InvalidOperationException($"the game exited with {game.ExitCode}: {errors.Result}{output.Result}");
    }

    public static JsonObject ReadReport(string path) => (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;

    /// <summary>Runs a tool (xdotool) and returns what it printed.</summary>
    public static string Tool(string display, string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30000);
        return text.Trim();
    }
}
