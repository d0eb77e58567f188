using System.Diagnostics;

namespace Kerbside.EndToEnd.Tests.Level;

/// <summary>A private X server (Xvfb) on a free display number for one test, stopped when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":57".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(int width = 1280, int height = 720)
    {
        for (int n = 50; n < 100; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(server, $":{n}");
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :50 to :99");
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
