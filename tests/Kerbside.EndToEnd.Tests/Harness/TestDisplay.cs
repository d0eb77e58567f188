using System.Diagnostics;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>
/// The X display the game's windows open on: $DISPLAY when the test run has one, otherwise one private Xvfb for the
/// whole test run, on a display number Xvfb picks, stopped when the test process exits.
/// </summary>
public static class TestDisplay
{
    private static readonly Lazy<string> Shared = new(StartOrInherit, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _server;

    /// <summary>The DISPLAY value, e.g. ":0" or ":57".</summary>
    public static string Name => Shared.Value;

    private static string StartOrInherit()
    {
        var inherited = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(inherited)) return inherited;
        // Xvfb picks a free display number itself and reports it (-displayfd), so test runs started together on
        // one machine never race for the same number.
        Process server;
        try
        {
            server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is not installed (the CI script installs it: apt-get install xvfb)", e);
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result?.Trim(), out int n))
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    _server = server;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    return $":{n}";
                }
                Thread.Sleep(50);
            }
        }
        if (!server.HasExited) server.Kill();
        throw new InvalidOperationException("could not start Xvfb");
    }

    private static void Stop()
    {
        try
        {
            if (_server is { HasExited: false }) _server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
