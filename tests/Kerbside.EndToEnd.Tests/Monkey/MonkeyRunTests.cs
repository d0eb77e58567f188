/*
 * Plays seeded random events through the game in this process and checks the tally that comes
 * back. Play wraps one session: it takes a fresh data directory for the seed, runs the requested
 * number of events, and deletes the directory even if the run throws. The tests check that short
 * runs finish without a failure, that a seed is repeatable, and that the command line offers the
 * same kind of run.
 */
using Kerbside.App;
using Kerbside.App.Monkey;
using Kerbside.Game.Monkey;

namespace Kerbside.EndToEnd.Tests.Monkey;

/// <summary>Random player events through the whole game in this process, the save checked after each.</summary>
[Collection(InProcessGameCollection.Name)]
public class MonkeyRunTests
{
    private static MonkeyTally Play(int seed, long events, List<MonkeyEvent>? sequence = null)
    {
        var dir = MonkeySession.FreshDataDir(seed);
        try
        {
            // The callback is passed only when the caller wants the events, which are then
            // appended to its list in the order played.
            return MonkeySession.Run(seed, events, dir, onEvent: sequence == null ? null : (_, e) => sequence.Add(e));
        }
        finally
        {
            MonkeySession.TryDelete(dir);
        }
    }

    // Seed 1 found the garage handing over a vehicle that was only browsed: "CarID" named an unowned vehicle.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_short_run_breaks_no_invariant_and_throws_nothing(int seed)
    {
        var tally = Play(seed, 1200);
        Assert.True(tally.Failure == null, tally.ToString());
        Assert.Equal(1200, tally.Events);
        Assert.Equal(0, tally.Exceptions);
    }

    [Fact]
    public void The_same_seed_plays_the_same_events_and_ends_with_the_same_report()
    {
        var first = new List<MonkeyEvent>();
        var second = new List<MonkeyEvent>();
        var a = Play(3, 400, first);
        var b = Play(3, 400, second);
        Assert.Equal(first, second);
        Assert.Equal(a.ToString(), b.ToString());
        // Without this check, a generator that ignored its seed would pass the two comparisons
        // above.
        Assert.NotEqual(a.SequenceHash, Play(4, 400).SequenceHash);
    }

    [Fact]
    public void The_command_line_run_prints_the_event_count_and_fails_on_a_bad_seed()
    {
        var dir = MonkeySession.FreshDataDir(5);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(AppMain.ExitOk, AppMain.Run(["--headless", "--monkey", "5", "--frames", "300", "--data-dir", dir], output, errors));
        Assert.Matches(@"monkey: \d+ events, 300 frames \(\d+ with the car checked\)", output.ToString());
        // "five" is not a number, so this run must fail; its message lands in the same errors
        // writer the first run used.
        Assert.Equal(AppMain.ExitFailure, AppMain.Run(["--headless", "--monkey", "five"], output, errors));
        Assert.Contains("--monkey expects a whole number seed", errors.ToString());
        MonkeySession.TryDelete(dir);
    }
}
