using System.Diagnostics;

namespace Kerbside.EndToEnd.Tests.Level;

/// <summary>A private X server (Xvfb) on a free display number for one test, stopped when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(90);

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
        // The server picks a free display itself and reports it (-displayfd), so tests starting together never share one;
        // -noreset keeps it from resetting when its last client leaves, which fails a window opened meanwhile.
        var server = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -noreset -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        // The bounds only stop a server that hangs: on a loaded machine a healthy one can take many seconds to start.
        if (line.Wait(StartBound) && int.TryParse(line.Result?.Trim(), out int n))
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < StartBound && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(server, $":{n}");
                Thread.Sleep(50);
            }
        }
        if (!server.HasExited) server.Kill();
        throw new InvalidOperationException("could not start Xvfb");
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
