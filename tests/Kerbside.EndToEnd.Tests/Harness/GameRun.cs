using System.Diagnostics;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>
/// Starts the real game (the Kerbside executable built next to the tests) as its own process and waits for it.
/// Typical use:
/// <code>
/// var run = GameRun.Start(new GameRunOptions { Screenshot = true }, "--scene", "2", "--frames", "60", "--frame-time", "0.0166");
/// Assert.True(run.ExitCode == 0, run.AllOutput);
/// var shot = run.Shot;          // pixels of the last frame
/// var report = run.Report;      // the --report JSON
/// </code>
/// Each run gets its own folder (data dir, screenshot, report) under the system temp folder; windows open on
/// <see cref="TestDisplay"/>. Give --frames or --seconds so the run ends by itself.
/// </summary>
public static class GameRun
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Kerbside");

    /// <summary>
    /// The game copied to a folder every user may read, for runs as another user: the checkout the tests were built
    /// in may sit below a folder only its owner can enter (a clone in a private temporary folder, say).
    /// </summary>
    private static readonly Lazy<string> UnprivilegedInstall = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kerbside-install-{Environment.ProcessId}");
        CopyFolder(AppContext.BaseDirectory, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return Path.Combine(folder, "Kerbside");
    });

    private static void CopyFolder(string from, string to)
    {
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(to);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, open);
        foreach (var file in Directory.GetFiles(from))
        {
            var copy = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, copy, overwrite: true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(copy, File.GetUnixFileMode(file) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public static GameRunResult Start(params string[] args) => Start(new GameRunOptions(), args);

    public static GameRunResult Start(GameRunOptions options, params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-run-").FullName;
        var info = new ProcessStartInfo(Executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (options.Unprivileged && Environment.UserName == "root")
        {
            info.FileName = "setpriv";
            foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", UnprivilegedInstall.Value]) info.ArgumentList.Add(a);
            info.Environment["HOME"] = Path.GetTempPath();
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        if (options.FreshDataDir && Array.IndexOf(args, "--data-dir") < 0)
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(Path.Combine(folder, "data"));
        }
        string? shot = null, report = null;
        if (options.Screenshot)
        {
            shot = Path.Combine(folder, "shot.png");
            info.ArgumentList.Add("--screenshot");
            info.ArgumentList.Add(shot);
        }
        if (options.Report)
        {
            report = Path.Combine(folder, "report.json");
            info.ArgumentList.Add("--report");
            info.ArgumentList.Add(report);
        }
        if (options.WithDisplay)
        {
            info.Environment["DISPLAY"] = TestDisplay.Name;
        }
        else
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (k, v) in options.Environment) info.Environment[k] = v;

        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(options.TimeoutSeconds * 1000))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {options.TimeoutSeconds} s: {string.Join(' ', args)}");
        }
        game.WaitForExit();
        return new GameRunResult(game.ExitCode, output.Result, errors.Result, folder, shot, report);
    }
}
