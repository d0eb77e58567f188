using System.Diagnostics;
using System.Text.Json.Nodes;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;

namespace Kerbside.App.Report;

/// <summary>
/// Watches the frames a window presents and times what the player waits for: the process start to the first frame
/// on screen (split into the runtime's start-up before our code runs and our own work after), and every scene load.
/// </summary>
public sealed class LoadTimes
{
    private readonly GameEngine _engine;
    private readonly long _mainTicks;
    private readonly List<SceneLoadTime> _loads = new();
    private long _lastPresent;
    private Scene? _lastScene;
    private bool _lastHidden, _ranHidden;
    private SceneLoad? _load;
    private bool _timing;
    private Scene? _from;
    private long _requestedAt;
    private long _longest;

    private LoadTimes(GameEngine engine, long mainTicks, double startToMainMs)
    {
        _engine = engine;
        _mainTicks = mainTicks;
        StartToMainMs = startToMainMs;
    }

    /// <summary>The watch of the last window run; null before one ran.</summary>
    public static LoadTimes? Last { get; private set; }

    /// <summary>Process start to the first line of our code: the runtime's own start-up.</summary>
    public double StartToMainMs { get; }

    /// <summary>The first line of our code to the first frame on screen.</summary>
    public double? MainToFirstFrameMs { get; private set; }

    /// <summary>The build index of the scene the first frame showed.</summary>
    public int? FirstFrameScene { get; private set; }

    public IReadOnlyList<SceneLoadTime> Loads => _loads;

    /// <summary>Times the window's frames from now on; <paramref name="mainTicks"/> is the Stopwatch time our code began.</summary>
    public static LoadTimes Watch(DesktopHost host, GameEngine engine, long mainTicks, DateTime mainStarted)
    {
        double startToMain;
        try
        {
            startToMain = (mainStarted - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            startToMain = double.NaN;
        }
        var watch = new LoadTimes(engine, mainTicks, startToMain);
        host.Presented += watch.OnPresented;
        Last = watch;
        return watch;
    }

    private void OnPresented(long now)
    {
        var scene = _engine.ActiveScene;
        bool holding = _engine.Scenes.IsHolding, hidden = holding || _engine.Scenes.IsCovered;
        if (MainToFirstFrameMs == null)
        {
            MainToFirstFrameMs = Ms(now - _mainTicks);
            FirstFrameScene = scene.BuildIndex;
        }
        else if (_timing) _longest = Math.Max(_longest, now - _lastPresent);

        if (!_timing && (_engine.Scenes.PendingLoad ?? _engine.Scenes.StartingLoad) is { IsDone: false } pending)
        {
            // Asked for during the frame just shown, which began as the previous one went on screen.
            Begin(pending, now);
        }
        else if (!_timing && _lastScene != null && scene != _lastScene)
        {
            // Asked for and swapped in by one frame, not shown (the scene was built and readied ahead), which also
            // began as the previous frame on screen went there.
            Begin(null, now);
        }
        else if (_timing && (_load?.Error != null || (scene != _from && scene == _lastScene && !hidden && (!_lastHidden || _ranHidden))))
        {
            // The second frame of the new scene to run, the first on show when it started in steps behind the loading
            // screen (and ran its first frame there): its objects have run their first step and answer input.
            if (_load?.Error == null) _loads.Add(new SceneLoadTime(_from?.BuildIndex ?? -1, scene.BuildIndex, Ms(now - _requestedAt), Ms(_longest)));
            _timing = false;
            _load = null;
        }
        _lastPresent = now;
        _lastScene = scene;
        _lastHidden = hidden;
        if (_timing && hidden && !holding) _ranHidden = true;
    }

    private void Begin(SceneLoad? load, long now)
    {
        _timing = true;
        _ranHidden = false;
        _load = load;
        _from = _lastScene;
        _requestedAt = _lastPresent;
        _longest = now - _lastPresent;
    }

    private static double Ms(long ticks) => Math.Round(ticks * 1000.0 / Stopwatch.Frequency, 2);

    /// <summary>"loading": start-up and scene-load times of the window run, in milliseconds; null without a window.</summary>
    public static readonly ReportField Field = new("loading", _ => Last?.ToJson());

    private JsonObject ToJson()
    {
        var loads = new JsonArray();
        foreach (var l in _loads)
        {
            loads.Add(new JsonObject
            {
                ["from"] = l.FromScene,
                ["to"] = l.ToScene,
                ["requestToPlayableMs"] = l.RequestToPlayableMs,
                ["longestFrameMs"] = l.LongestFrameMs,
            });
        }
        return new JsonObject
        {
            ["startToMainMs"] = double.IsFinite(StartToMainMs) ? Math.Round(StartToMainMs, 2) : null,
            ["mainToFirstFrameMs"] = MainToFirstFrameMs,
            ["firstFrameScene"] = FirstFrameScene,
            ["loads"] = loads,
        };
    }
}
