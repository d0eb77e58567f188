using Kerbside.Engine.Input;

namespace Kerbside.Game.Replays;

/// <summary>
/// One level run as it reached the game: where it started (seed, level, vehicle, the save, the clock and the input
/// held), then every frame's length and the input events queued for it. Played back through the same input, on the
/// same build, it gives the same run; state hashes taken along the way show where a replay parts from it.
/// It also keeps what a ghost and a results screen need: the vehicle's poses on the level clock, checkpoint splits
/// and how the run ended.
/// </summary>
public sealed class RunRecording
{
    /// <summary>Level-clock seconds between two ghost poses.</summary>
    public const float PoseInterval = 0.25f;

    public string Build { get; set; } = "";

    /// <summary>Tells the runs of a session apart; a run watched and then played on keeps its number.</summary>
    public long RunId { get; set; }

    public int Seed { get; set; }

    /// <summary>The stored mode, 1 Arrival to 4 free.</summary>
    public int Mode { get; set; }

    public int Level { get; set; }

    public int Car { get; set; }

    /// <summary>Paint of the vehicle (0: its own colour).</summary>
    public int Paint { get; set; }

    /// <summary>True when the autopilot drove (it drives through the same keys, so the run replays without it).</summary>
    public bool Autopilot { get; set; }

    public double StartTime { get; set; }

    public double StartUnscaledTime { get; set; }

    public double StartSinceSceneLoad { get; set; }

    /// <summary>The save as the run found it.</summary>
    public List<KeyValuePair<string, object>> Prefs { get; } = new();

    public InputSnapshot StartInput { get; set; } = new();

    /// <summary>Real length of each frame.</summary>
    public List<float> FrameTimes { get; } = new();

    /// <summary>For each frame, the end of its events in <see cref="Events"/> (the first frame's come from <see cref="StartInput"/>).</summary>
    public List<int> FrameEventEnds { get; } = new();

    public List<InputEvent> Events { get; } = new();

    /// <summary>A state hash (low 32 bits) after every <see cref="CheckInterval"/>-th frame, frame 1 first.</summary>
    public List<uint> Checks { get; } = new();

    /// <summary>Frames between two checks: 1 for a determinism corpus, more for everyday runs.</summary>
    public int CheckInterval { get; set; } = 60;

    /// <summary>Physics steps run by the end of each checked frame, to name the step where two runs part.</summary>
    public List<int> CheckSteps { get; } = new();

    public RunOutcome Outcome { get; set; }

    public int Stars { get; set; }

    /// <summary>Level-clock seconds left at the finish (or when the run ended).</summary>
    public float TimeLeft { get; set; }

    /// <summary>Level-clock seconds from the start to the finish, or to the end of the run.</summary>
    public float RunTime { get; set; }

    /// <summary>The full state hash after the last frame.</summary>
    public ulong FinalHash { get; set; }

    /// <summary>Poses every <see cref="PoseInterval"/> of the level clock from the start.</summary>
    public List<GhostPose> Poses { get; } = new();

    /// <summary>Level-clock seconds at each checkpoint passed, in order.</summary>
    public List<float> Splits { get; } = new();

    public int FrameCount => FrameTimes.Count;

    /// <summary>Gives back the room the recorder took for a long run, once the run has ended.</summary>
    public void TrimExcess()
    {
        FrameTimes.TrimExcess();
        FrameEventEnds.TrimExcess();
        Events.TrimExcess();
        Checks.TrimExcess();
        CheckSteps.TrimExcess();
        Poses.TrimExcess();
        Splits.TrimExcess();
    }

    /// <summary>The events of one frame (0-based).</summary>
    public ReadOnlySpan<InputEvent> EventsOf(int frame)
    {
        int start = frame == 0 ? 0 : FrameEventEnds[frame - 1];
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Events)[start..FrameEventEnds[frame]];
    }

    /// <summary>A won goal level is better than another run of it when it had more time left.</summary>
    public bool Beats(RunRecording? other) =>
        Outcome == RunOutcome.Won && (other == null || other.Outcome != RunOutcome.Won || TimeLeft > other.TimeLeft);
}
