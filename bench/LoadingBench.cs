using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Kerbside.Desktop;

namespace Kerbside.Bench;

/// <summary>
/// What a player waits for, in the built game in a real window (needs a display; run it under Xvfb): the process
/// start to the first menu frame on screen, then the keyboard way into free driving (PLAY, the garage, the mode
/// list) and, from the pause menu, the level loaded again. Each run is a fresh process on a fresh save, so the
/// just-in-time compiler's first calls count as a player meets them. Prints the median of the runs:
/// <c>start_to_menu_ms</c> (split into <c>start_to_main_ms</c>, the runtime's start-up before our code runs, and
/// <c>main_to_menu_ms</c>), <c>play_to_playable_ms</c> (the frame the mode was chosen in to the first frame that
/// answers the driving keys), <c>loading_longest_frame_ms</c> (the longest wait between two frames on screen
/// meanwhile), and the same two for the second load (<c>second_play_to_playable_ms</c>,
/// <c>second_loading_longest_frame_ms</c>). <c>--game PATH</c> times another build of the game (by default the
/// app's own Release build, as <c>dotnet run -c Release --project app</c> starts it); <c>--baseline PATH</c> times a
/// second build in alternate runs and prints its figures with a <c>baseline_</c> prefix; <c>--runs N</c> (5).
/// </summary>
public static class LoadingBench
{
    // PLAY, the garage's select, the mode list's free drive; then pause, retry.
    private const string Keys = "scene:0,return,return,right,right,right,return,scene:1,escape,down,down,return,wait:5,scene:1,wait:10,quit";

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("loading bench: needs a display (run it under Xvfb)");
            Environment.Exit(2);
        }
        string game = BenchArgs.Text("--game") ?? AppBuild();
        string? baseline = BenchArgs.Text("--baseline");
        int runs = BenchArgs.Int("--runs", 5);
        Console.WriteLine($"load_average_before: {LoadAverage()}");
        var figures = new Dictionary<string, List<double>>();
        for (int run = 0; run < runs; run++)
        {
            if (baseline != null) Collect(figures, "baseline_", baseline, run);
            Collect(figures, "", game, run);
        }
        foreach (var (name, values) in figures)
        {
            values.Sort();
            Measure.Print(name, values[values.Count / 2]);
        }
        Measure.Print("runs", runs);
        Console.WriteLine($"load_average_after: {LoadAverage()}");
    }

    /// <summary>The app project's own Release build beside this checkout, else the copy built next to the bench.</summary>
    private static string AppBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var own = Path.Combine(dir.FullName, "app", "bin", "Release", "net10.0", "linux-x64", "Kerbside");
            if (File.Exists(own)) return own;
        }
        return Path.Combine(AppContext.BaseDirectory, "Kerbside");
    }

    private static void Collect(Dictionary<string, List<double>> figures, string prefix, string game, int run)
    {
        var loading = RunOnce(game);
        double startToMain = (double)loading["startToMainMs"]!, mainToMenu = (double)loading["mainToFirstFrameMs"]!;
        Add(figures, prefix + "start_to_main_ms", startToMain);
        Add(figures, prefix + "main_to_menu_ms", mainToMenu);
        Add(figures, prefix + "start_to_menu_ms", startToMain + mainToMenu);
        var loads = loading["loads"]!.AsArray();
        if (loads.Count < 2) throw new InvalidOperationException($"expected two loads, the game reported {loads.ToJsonString()}");
        Add(figures, prefix + "play_to_playable_ms", (double)loads[0]!["requestToPlayableMs"]!);
        Add(figures, prefix + "loading_longest_frame_ms", (double)loads[0]!["longestFrameMs"]!);
        Add(figures, prefix + "second_play_to_playable_ms", (double)loads[1]!["requestToPlayableMs"]!);
        Add(figures, prefix + "second_loading_longest_frame_ms", (double)loads[1]!["longestFrameMs"]!);
        Console.Error.WriteLine($"run {run + 1} {game}: {loading.ToJsonString()}");
    }

    private static JsonNode RunOnce(string game)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-loading-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["--data-dir", Path.Combine(folder, "data"), "--window", "1280x720", "--keys", Keys, "--frames", "5000", "--report", report])
                info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not finish its run");
            }
            if (process.ExitCode != 0 || !File.Exists(report))
                throw new InvalidOperationException($"the game failed (exit {process.ExitCode}): {output.Result}{errors.Result}");
            return JsonNode.Parse(File.ReadAllText(report))!["loading"] ?? throw new InvalidOperationException("the report has no loading times");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Add(Dictionary<string, List<double>> figures, string name, double value)
    {
        if (!figures.TryGetValue(name, out var list)) figures[name] = list = new List<double>();
        list.Add(value);
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
