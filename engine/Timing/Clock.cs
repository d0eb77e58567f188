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

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled length of the current frame; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the running scene was loaded.</summary>
    public float TimeSinceSceneLoad { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>True while fixed steps run; <see cref="DeltaTime"/> is then the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Global time scale: 0 stops fixed steps, delayed calls and waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>How far the frame is between the last fixed step and the next one (0 to 1), for interpolating bodies when drawing.</summary>
    public float FixedStepAlpha { get; internal set; }
}
