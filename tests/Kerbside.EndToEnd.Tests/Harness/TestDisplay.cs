using System.Diagnostics;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>
/// The X display the game's windows open on: $DISPLAY when the test run has one, otherwise one private Xvfb for the
/// whole test run, started on the first free display number and stopped when the test process exits.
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
        for (int n = 100; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1920x1080x24 -nolisten tcp")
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
            if (!server.HasExited) server.Kill();
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :100 to :199");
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
