/*
 * Shows that a fault in a data file ends the game with exit code 1 and one readable line. The
 * fixture copies the installed game once; each case then breaks a file in that copy with Break,
 * starts the copied executable with Run, checks the output and puts the original text back. Since
 * the cases share the copy, that restoring step is what keeps them independent. Saves go to a new
 * folder for each run.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kerbside.EndToEnd.Tests.Harness;

namespace Kerbside.EndToEnd.Tests.App;

/// <summary>A copy of the installed game whose data files are broken one way at a time, started headless on a level.</summary>
public sealed class BrokenDataTests : IClassFixture<BrokenDataTests.Install>
{
    /// <summary>The game and its data folder copied once, so each case may break a file of its own copy.</summary>
    public sealed class Install : IDisposable
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("kerbside-install-").FullName;

        /// <summary>
        /// The test output folder holds the executable and its data next to the test assemblies, so
        /// all of it is copied with its subfolders. File.Copy does not overwrite, which suits a
        /// folder that starts empty.
        /// </summary>
        public Install()
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Folder, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public string Data(string file) => Path.Combine(Folder, "data", file);

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    private readonly Install _install;

    /// <summary>
    /// The test framework makes a new instance of this class for each case but passes the same
    /// Install to them, and runs the cases of one class one after another.
    /// </summary>
    public BrokenDataTests(Install install) => _install = install;

    // file, the breakage (applied to the parsed file, or "text:..." for the raw text), the message expected after "Kerbside: "
    public static TheoryData<string, string, string> Breakages => new()
    {
        { "levels.json", "text:{\"free\": oops}", "levels.json: line 1: not valid JSON" },
        { "levels.json", "arrival[0].target=", "levels.json: arrival[0].target: missing" },
        { "levels.json", "arrival[0].timeLimit=\"25\"", "levels.json: arrival[0].timeLimit: expected a whole number" },
        { "levels.json", "arrival[0].timeLimit=-5", "levels.json: arrival[0].timeLimit: -5 is outside" },
        { "levels.json", "arrival[0].target=[\"Q9\",\"D6\",70]", "levels.json: arrival[0].target: no node 'Q9'" },
        { "levels.json", "missing", "levels.json: (file): cannot be read" },
        { "town.json", "folder", "town.json: (file): cannot be read" },
        { "town.json", "text:{\"size\": 1000, \"size\": 1000}", "town.json: line 1: not valid JSON" },
        { "town.json", "roads[1].id=\"A1-B1\"", "town.json: roads[1].id: road 'A1-B1' is listed twice" },
        { "vehicles.json", "vehicles[6]=", "vehicles.json: vehicles: expected 6 vehicles, found 5" },
        { "vehicles.json", "vehicles[0].tuning.frontWheelDrive=1", "vehicles.json: vehicles[0].tuning.frontWheelDrive: expected true or false" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenDataFileEndsTheRunWithOneLineNamingFileAndField(string file, string breakage, string expected)
    {
        var path = _install.Data(file);
        // The text is read before anything is broken, because the "missing" and "folder" cases
        // delete the file.
        var original = File.ReadAllText(path);
        try
        {
            Break(path, original, breakage);
            var (code, errors) = Run("--headless", "--mode", "arrival", "--level", "0", "--frames", "30");
            Assert.True(code == 1, $"exit {code}: {errors}");
            // Exactly one line may carry the prefix; a second one, such as the same fault reported
            // again by a caller, fails the test.
            var line = Assert.Single(errors.Split('\n'), l => l.StartsWith("Kerbside: "));
            Assert.StartsWith("Kerbside: " + expected, line);
            // Lines starting with "at " would be stack frames, a sign that the exception escaped
            // instead of being turned into a message.
            Assert.DoesNotContain(errors.Split('\n'), l => l.TrimStart().StartsWith("at ") || l.Contains("Unhandled"));
        }
        finally
        {
            // The "folder" case leaves an empty directory under the file's name, which has to go
            // before the text can be written back.
            if (Directory.Exists(path)) Directory.Delete(path);
            File.WriteAllText(path, original);
        }
    }

    [Fact]
    public void ABrokenDataFileEndsAWindowedRunWithTheSameLine()
    {
        // The window opens while the level builds on a worker thread; the build's fault still ends the run in one line.
        var path = _install.Data("levels.json");
        var original = File.ReadAllText(path);
        try
        {
            Break(path, original, "arrival[0].target=");
            var (code, errors) = Run(windowed: true, "--window", "640x360", "--mode", "arrival", "--level", "0", "--frames", "30");
            Assert.True(code == 1, $"exit {code}: {errors}");
            var line = Assert.Single(errors.Split('\n'), l => l.StartsWith("Kerbside: "));
            Assert.StartsWith("Kerbside: levels.json: arrival[0].target: missing", line);
        }
        finally
        {
            File.WriteAllText(path, original);
        }
    }

    /// <summary>
    /// Applies one breakage to the file. The whole-file forms are handled first and return;
    /// anything else is taken as a path, '=' and a JSON value, and is applied to the parsed
    /// original, so the result is valid JSON with one wrong member.
    /// </summary>
    private static void Break(string path, string original, string breakage)
    {
        if (breakage == "missing") { File.Delete(path); return; }
        if (breakage == "folder") { File.Delete(path); Directory.CreateDirectory(path); return; }
        if (breakage.StartsWith("text:")) { File.WriteAllText(path, breakage["text:".Length..]); return; }
        // "a[1].b=value" sets the member (or removes it when nothing follows the '='; a list entry is removed from the list).
        var root = JsonNode.Parse(original)!;
        // Only the first '=' separates path and value.
        int eq = breakage.IndexOf('=');
        // Dropping "]" and splitting on '.' and '[' turns "arrival[0].target" into the steps
        // "arrival", "0" and "target".
        var steps = breakage[..eq].Replace("]", "").Split('.', '[');
        JsonNode node = root;
        // Walks to the parent of the last step; a step that reads as a number indexes a list, any
        // other names a member. The last step is kept back because setting or removing is done on
        // the parent.
        for (int i = 0; i < steps.Length - 1; i++) node = int.TryParse(steps[i], out int k) ? node[k]! : node[steps[i]]!;
        string last = steps[^1];
        string value = breakage[(eq + 1)..];
        if (int.TryParse(last, out int index))
        {
            var list = node.AsArray();
            // The index is held to the last entry: "vehicles[6]=" on six rows removes index 5 and
            // leaves five. An index past the end thus means "drop the last one".
            if (value.Length == 0) list.RemoveAt(Math.Min(index, list.Count - 1));
            else list[index] = JsonNode.Parse(value);
        }
        else if (value.Length == 0) node.AsObject().Remove(last);
        else node[last] = JsonNode.Parse(value);
        File.WriteAllText(path, root.ToJsonString());
    }

    private (int Code, string Errors) Run(params string[] args) => Run(windowed: false, args);

    /// <summary>
    /// Starts the copied game with a data folder of its own and returns its exit code with error
    /// and standard output joined, so a message is found on either stream.
    /// </summary>
    private (int Code, string Errors) Run(bool windowed, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("kerbside-broken-").FullName;
        var info = new ProcessStartInfo(Path.Combine(_install.Folder, "Kerbside")) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        // Without DISPLAY a headless run cannot lean on a display that happens to be present on
        // the machine running the tests.
        if (windowed) info.Environment["DISPLAY"] = TestDisplay.Name;
        else info.Environment.Remove("DISPLAY");
        using var game = Process.Start(info)!;
        // Both streams are read from the start; if one were left until after the exit, a game
        // filling that pipe would block and never end.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(120_000))
        {
            game.Kill();
            throw new TimeoutException("the game did not end: " + string.Join(' ', args));
        }
        game.WaitForExit();
        Directory.Delete(data, recursive: true);
        return (game.ExitCode, errors.Result + output.Result);
    }
}
