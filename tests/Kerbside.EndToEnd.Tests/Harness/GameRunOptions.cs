namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>How <see cref="GameRun"/> starts the game.</summary>
public sealed record GameRunOptions
{
    /// <summary>Open the window on <see cref="TestDisplay"/>; false runs with DISPLAY and WAYLAND_DISPLAY unset.</summary>
    public bool WithDisplay { get; init; } = true;

    /// <summary>Add --screenshot with a file in the run's folder (windowed runs).</summary>
    public bool Screenshot { get; init; }

    /// <summary>Add --report with a file in the run's folder; the result parses it.</summary>
    public bool Report { get; init; } = true;

    /// <summary>Add --data-dir with a fresh folder (unless the arguments name one).</summary>
    public bool FreshDataDir { get; init; } = true;

    /// <summary>Extra environment variables for the game process.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();

    public int TimeoutSeconds { get; init; } = 180;

    /// <summary>
    /// Run as an unprivileged user (nobody, through setpriv) when the tests run as root, so file permissions
    /// apply to the game as they do on a player's machine. Give --data-dir; such a run writes no report.
    /// </summary>
    public bool Unprivileged { get; init; }
}
