namespace Kerbside.Engine.Timing;

/// <summary>Game time, frame time, unscaled time and the fixed physics step.</summary>
public sealed class Clock
{
    /// <summary>The game's fixed step; per-step constants in the game assume it.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>
    /// A stall runs at most this many fixed steps in one frame, so a hitch never snowballs; game time in a frame is
    /// capped to the same length, so it never runs ahead of the physics.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float _timeScale = 1f;

    // The running totals are kept in double: a float sum of 1/60 s steps is already 1.5 % out after ten hours.
    private double _time;
    private double _unscaledTime;
    private double _sinceSceneLoad;

    /// <summary>
    /// Sets the running totals (a replay starts at the times its run started at, so timers fall alike). Delayed
    /// calls and waits already pending keep the time they had left.
    /// </summary>
    public void SetTotals(double time, double unscaledTime, double sinceSceneLoad)
    {
        double moved = time - _time, movedUnscaled = unscaledTime - _unscaledTime;
        Moved?.Invoke(moved, movedUnscaled);
        _time = time;
        _unscaledTime = unscaledTime;
        _sinceSceneLoad = sinceSceneLoad;
    }

    /// <summary>Raised when the totals are set, with how far game time and real time moved.</summary>
    internal event Action<double, double>? Moved;

    /// <summary>Seconds since the scene was loaded, unrounded.</summary>
    public double TimeSinceSceneLoadAsDouble => _sinceSceneLoad;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time => (float)_time;

    /// <summary><see cref="Time"/> at full precision, for comparing moments far into a run.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Scaled length of the current frame; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the running scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)_sinceSceneLoad;

    public long FrameCount { get; internal set; }

    /// <summary>True while fixed steps run; <see cref="DeltaTime"/> is then the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Global time scale: 0 stops fixed steps, delayed calls and waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Adds one frame's scaled and real lengths to the running totals.</summary>
    internal void Advance(float scaled, float real)
    {
        _time += scaled;
        _sinceSceneLoad += scaled;
        _unscaledTime += real;
    }

    internal void ResetSceneTime() => _sinceSceneLoad = 0.0;

    /// <summary>How far the frame is between the last fixed step and the next one (0 to 1), for interpolating bodies when drawing.</summary>
    public float FixedStepAlpha { get; internal set; }
}
