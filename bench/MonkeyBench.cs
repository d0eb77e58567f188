using System.Diagnostics;
using Kerbside.App.Monkey;
using Kerbside.Game.Monkey;

namespace Kerbside.Bench;

/// <summary>
/// 100,000 random player events over several seeds, headless, through the whole game: menus, garage, levels, quits
/// and restarts. Each seed plays on a fresh data folder. Prints the events played, the exceptions and broken
/// invariants found (the first with its seed and event number), and the levels entered and won.
/// </summary>
public static class MonkeyBench
{
    private static readonly int[] Seeds = [1, 2, 3, 4, 5];
    private const long EventsPerSeed = 20_000;

    public static void Run()
    {
        var total = new MonkeyTally();
        var watch = Stopwatch.StartNew();
        foreach (int seed in Seeds)
        {
            var dir = MonkeySession.FreshDataDir(seed);
            var tally = MonkeySession.Run(seed, EventsPerSeed, dir);
            Console.WriteLine($"seed {seed}: {tally}");
            total.Add(tally);
            if (tally.Failure == null) MonkeySession.TryDelete(dir);
        }
        watch.Stop();
        Console.WriteLine($"monkey_events: {total.Events}");
        Console.WriteLine($"monkey_exceptions: {total.Exceptions}");
        Console.WriteLine($"monkey_invariant_failures: {total.InvariantFailures}");
        Console.WriteLine($"monkey_levels_entered: {total.LevelsEntered}");
        Console.WriteLine($"monkey_levels_won: {total.LevelsWon}");
        Console.WriteLine($"monkey_restarts: {total.Restarts}");
        Console.WriteLine($"monkey_frames: {total.Frames}");
        Console.WriteLine($"monkey_car_checks: {total.CarChecks}");
        Console.WriteLine($"monkey_events_per_second: {total.Events / Math.Max(1e-9, watch.Elapsed.TotalSeconds):0}");
        // The checks' share of the run's time: the rest is the game's own frames.
        Console.WriteLine($"monkey_check_share: {total.CheckTicks / (double)Stopwatch.Frequency / Math.Max(1e-9, watch.Elapsed.TotalSeconds):0.0000}");
        Console.WriteLine($"monkey_check_microseconds: {total.CheckTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, total.Frames):0.0}");
        if (total.Failure != null) Console.WriteLine($"monkey_first_failure: {total.Failure}");
    }
}
