using System.Runtime.CompilerServices;
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Replays;

/// <summary>
/// Every random choice the game makes comes from here, so a run can be played again exactly. A session draws one
/// seed per run from its own seed; within a run every draw (the parking level of the next run, a siren sound)
/// comes from the run's seed, which its recording keeps.
/// </summary>
public sealed class RunRandom
{
    private static readonly ConditionalWeakTable<GameEngine, RunRandom> ByEngine = new();

    private Random _session;
    private Random _run;

    private RunRandom()
    {
        SessionSeed = Random.Shared.Next();
        _session = new Random(SessionSeed);
        RunSeed = _session.Next();
        _run = new Random(RunSeed);
    }

    public static RunRandom For(GameEngine engine) => ByEngine.GetValue(engine, _ => new RunRandom());

    /// <summary>The seed the session's run seeds come from: drawn at start, or given (--seed) to repeat a session.</summary>
    public int SessionSeed { get; private set; }

    /// <summary>The seed of the run being played.</summary>
    public int RunSeed { get; private set; }

    /// <summary>Starts the session over from a given seed.</summary>
    public void SeedSession(int seed)
    {
        SessionSeed = seed;
        _session = new Random(seed);
        BeginRun();
    }

    /// <summary>A new run: its seed is the next one of the session.</summary>
    public int BeginRun() => BeginRun(_session.Next());

    /// <summary>A run with a known seed (a replay).</summary>
    public int BeginRun(int seed)
    {
        RunSeed = seed;
        _run = new Random(seed);
        return seed;
    }

    /// <summary>The run's draws.</summary>
    public Random Draws => _run;
}
