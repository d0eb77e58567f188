/*
 * Tests how progress is kept when a run ends abruptly or its folder refuses writes. One test waits
 * for the win line on the error stream, sends a signal and then reads the saved preferences from
 * disk. The others take away write permission from the data folder and start the game as an
 * unprivileged user: it must play on without saving, unless another process holds the lock. Folder
 * permissions are given back in finally, as the folder could not be emptied otherwise.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.EndToEnd.Tests.Level;

namespace Kerbside.EndToEnd.Tests.App;

/// <summary>The real executable stopped by signals right after a win, and started on folders it cannot write.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class QuitAndSaveFaultTests
{
    /// <summary>
    /// Matched against the game's error output; if the logged wording changes, the signal test
    /// waits its full 150 seconds and fails.
    /// </summary>
    private const string WinLine = "Level Completed Call";

    private static readonly GameRunOptions Headless = new() { WithDisplay = false, Report = false, FreshDataDir = false };

    /// <summary>
    /// Root is not bound by permission bits, so a folder made read-only would still accept its
    /// writes if the tests themselves run as root.
    /// </summary>
    private static readonly GameRunOptions Unprivileged = Headless with { Unprivileged = true };

    /// <summary>
    /// KILL cannot be caught and is sent with no delay, so the win has to be saved without any help
    /// from quitting code. The other signals come 0.2 s later and must end in an orderly exit.
    /// </summary>
    [Theory]
    [InlineData("TERM", 0.2)]
    [InlineData("INT", 0.2)]
    [InlineData("HUP", 0.2)]
    [InlineData("KILL", 0.0)]
    public async Task AWinSurvivesASignalJustAfterIt(string signal, double afterSeconds)
    {
        var data = Directory.CreateTempSubdirectory("kerbside-signal-").FullName;
        // A million frames of 0.0166 s are about 16,600 s of game time, so the run does not reach
        // its own end before the signal.
        using var game = GameProcess.Start(null, "--headless", "--mode", "arrival", "--level", "0", "--drive-to-finish",
            "--frames", "1000000", "--frame-time", "0.0166", "--data-dir", data);
        var won = new TaskCompletionSource();
        var errors = new System.Text.StringBuilder();
        // Called on other threads, hence the lock around the builder. Null data marks the end of
        // the stream, and TrySetResult allows the line to appear more than once.
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
            if (e.Data.Contains(WinLine)) won.TrySetResult();
        };
        game.BeginErrorReadLine();
        // Nothing handles standard output, but it must still be drained or a full pipe would stall
        // the game.
        game.BeginOutputReadLine();
        try
        {
            await won.Task.WaitAsync(TimeSpan.FromSeconds(150));
            if (afterSeconds > 0) await Task.Delay(TimeSpan.FromSeconds(afterSeconds));
            // A signal this process ignores (SIGINT in a background job, SIGHUP under nohup) is ignored by the game
            // it starts too, as a program should; the quit then comes by SIGTERM.
            if (IgnoredHere(signal)) signal = "TERM";
            Signal(game.Id, signal);
            Assert.True(game.WaitForExit(30_000), "the game did not quit on SIG" + signal);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        // The wait with a timeout can return before the last lines are delivered; this one also
        // waits for the end of both streams, so the text checked below is complete.
        game.WaitForExit();
        // From here signal is the one really sent, which may be TERM in place of INT or HUP. A
        // killed game has neither exit code 0 nor a quit line, so only its save is checked.
        if (signal != "KILL")
        {
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errors}");
            Assert.Contains($"Quitting on SIG{signal}", errors.ToString());
        }

        var ints = ((JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!)["ints"]!.AsObject();
        Assert.True(ints.ContainsKey("LevelStarAR0"), ints.ToJsonString());
        Assert.Equal(2, (int)ints["ArrivalLevelNum"]!);
        Assert.True((int)ints["Tcoins"]! > 200);
        // The lock is free again: the next start plays on the same folder.
        var next = GameRun.Start(Headless, "--headless", "--frames", "2", "--data-dir", data);
        Assert.True(next.ExitCode == 0, next.AllOutput);
    }

    public static TheoryData<string, string?> UnwritableFolders => new()
    {
        { "an empty folder", null },
        { "a damaged save and an old lock", "{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":[1,2],\"floats\":{}}" },
        { "a good save and an old lock", "{\"format\":\"kerbside-prefs\",\"version\":1,\"ints\":{\"FirstRun\":3,\"Tcoins\":4321},\"floats\":{}}" },
    };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void AFolderThatCannotBeWrittenPlaysWithoutSavingAndSaysWhy(string what, string? save)
    {
        var data = Directory.CreateTempSubdirectory("kerbside-readonly-").FullName;
        var prefs = Path.Combine(data, "prefs.json");
        // The files have to be made before the folder loses its write permission.
        if (save != null)
        {
            File.WriteAllText(prefs, save);
            File.WriteAllText(Path.Combine(data, "kerbside.lock"), "");
        }
        // Read and execute without write lets the game list the folder and open files in it, but
        // not create, rename or delete any.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var run = GameRun.Start(Unprivileged, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(run.ExitCode == 0, $"{what}: exit {run.ExitCode}: {run.AllOutput}");
            Assert.DoesNotContain("already running", run.Errors);
            Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("Progress is not saved in this run: ") && l.Contains("cannot be written"));
            if (save != null) Assert.Equal(save, File.ReadAllText(prefs));
            // The listing must be just what the test put there: no new lock, temporary file or
            // renamed save.
            Assert.Equal(save == null ? [] : ["kerbside.lock", "prefs.json"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
        }
        finally
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AnotherCopyHoldingAnUnwritableFolderIsStillRefused()
    {
        var data = Directory.CreateTempSubdirectory("kerbside-readonly-held-").FullName;
        var lockFile = Path.Combine(data, "kerbside.lock");
        File.WriteAllText(lockFile, "");
        // The flock command keeps the lock while sleep runs. Its 60 seconds outlast the 30 allowed
        // for the retries below.
        var holder = Process.Start(new ProcessStartInfo("flock", [lockFile, "sleep", "60"]))!;
        try
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            GameRunResult? run = null;
            // Process.Start returns before flock has surely taken the lock, so an early run may
            // find the folder free. The game is started again until it exits with 3 or the time is
            // up; the last result is then checked.
            SpinWait.SpinUntil(() => (run = GameRun.Start(Unprivileged, "--headless", "--frames", "2", "--data-dir", data)).ExitCode == 3,
                TimeSpan.FromSeconds(30));
            Assert.Equal(3, run!.ExitCode);
            Assert.Contains("already running", run.Errors);
        }
        finally
        {
            holder.Kill();
            holder.WaitForExit();
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Tells whether this process ignores the signal, a state that child processes inherit. TERM
    /// and KILL map to 0 and are reported as not ignored.
    /// </summary>
    private static bool IgnoredHere(string signal)
    {
        int number = signal switch { "HUP" => 1, "INT" => 2, _ => 0 };
        if (number == 0) return false;
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:"));
        ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        // SigIgn is a hexadecimal mask in which signal n has bit n − 1: HUP is value 1, INT is
        // value 2, so a mask ending in 3 ignores both.
        return (mask & (1UL << (number - 1))) != 0;
    }

    /// <summary>
    /// Uses the kill command because Process.Kill can only send SIGKILL on Linux.
    /// </summary>
    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]))!;
        kill.WaitForExit();
    }
}
