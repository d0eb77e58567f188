using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>
/// The X display the game's windows open on: $DISPLAY when the test run has one, otherwise a private Xvfb for the
/// test run, on a display number Xvfb picks itself, started again should it die, stopped when the tests exit.
/// </summary>
public static class TestDisplay
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(90);
    private static readonly object Gate = new();
    private static Process? _server;
    private static string? _name;
    private static bool _hooked;

    /// <summary>The DISPLAY value, e.g. ":0" or ":57".</summary>
    public static string Name
    {
        get
        {
            var inherited = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(inherited)) return inherited;
            lock (Gate)
            {
                if (_name != null && _server is { HasExited: false } && Answers(_name)) return _name;
                Stop();
                for (int attempt = 0; attempt < 3; attempt++)
                {
                    if (TryStart(out _name)) return _name!;
                }
                throw new InvalidOperationException("could not start Xvfb");
            }
        }
    }

    private static bool TryStart(out string? name)
    {
        name = null;
        Process server;
        try
        {
            // -displayfd: Xvfb picks a free number and reports it, so runs started together never race for one.
            // -noreset: otherwise the server resets whenever its last client leaves (the game's display probe,
            // a finished run), and a window opened during the reset fails.
            server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -noreset -screen 0 1920x1080x24 -nolisten tcp")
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
        // The bounds only stop a server that hangs: on a loaded machine a healthy one can take many seconds to start.
        if (line.Wait(StartBound) && int.TryParse(line.Result?.Trim(), out int n))
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < StartBound && !server.HasExited)
            {
                // A socket file can be left over from a server that was killed: wait until ours answers.
                if (Answers($":{n}"))
                {
                    _server = server;
                    name = $":{n}";
                    if (!_hooked)
                    {
                        _hooked = true;
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (Gate) Stop(); };
                    }
                    return true;
                }
                Thread.Sleep(50);
            }
        }
        try
        {
            if (!server.HasExited) server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        return false;
    }

    private static bool Answers(string display)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{display.TrimStart(':')}"));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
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
        _server = null;
        _name = null;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNative(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNative(string name);

    /// <summary>
    /// Runs <paramref name="body"/> with this process's DISPLAY set to the test display, for a window opened in the
    /// test process itself (the window library reads the native environment); DISPLAY is put back afterwards.
    /// </summary>
    public static void InThisProcess(Action body)
    {
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        string display = Name;
        Environment.SetEnvironmentVariable("DISPLAY", display);
        SetNative("DISPLAY", display, 1);
        try
        {
            body();
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
            if (before == null) UnsetNative("DISPLAY");
            else SetNative("DISPLAY", before, 1);
        }
    }
}
