/*
 * Starts the executable through GameRun and judges it from outside, by exit code, error text and
 * JSON report. Exit 0 is a finished run, 1 a bad argument and 3 a data folder already in use. The
 * headless cases use no display and turn seconds into a fixed number of frames.
 */
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.Engine.Hosting;

namespace Kerbside.EndToEnd.Tests.App;

/// <summary>The real executable's exit codes and headless runs.</summary>
public class AppShellTests
{
    [Fact]
    public void HeadlessRunStopsAtTheGameTimeAskedForAndReportsIt()
    {
        var run = GameRun.Start(new GameRunOptions { WithDisplay = false }, "--headless", "--scene", "2", "--seconds", "2");
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var report = run.Report;
        // No frame time is given, so headless steps are 1/60 s and 2 s makes 2 × 60 = 120 frames.
        Assert.Equal(120, (int)report["frames"]!);
        Assert.Equal(2.0, (double)report["gameTime"]!, 2);
        Assert.Equal(2, (int)report["scene"]!);
    }

    [Fact]
    public void ASecondsLimitEndsTheRunWhileAHelpPanelHoldsTheGameStill()
    {
        var run = GameRun.Start(new GameRunOptions { WithDisplay = false, TimeoutSeconds = 90 },
            "--headless", "--mode", "arrival", "--level", "0", "--seconds", "6");
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var report = run.Report;
        // The level runs its first two seconds, then stands still under the help panel until START.
        Assert.False((bool)report["isReadytoGo"]!);
        Assert.InRange((double)report["gameTime"]!, 1.9, 2.1);
        // The limit counts frames, not game time: 6 s × 60 = 360 frames pass although the game
        // clock stops near 2 s. A limit on game time would never be reached here.
        Assert.InRange((int)report["frames"]!, 358, 362);
    }

    [Fact]
    public void AFolderHeldByAnotherGameIsRefusedWithExitThree()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-locked-").FullName;
        // The engine in this process holds the folder until the using block ends, so the second
        // game has to run inside it.
        using (new GameEngine(dir))
        {
            var run = GameRun.Start(new GameRunOptions { WithDisplay = false, Report = false }, "--headless", "--frames", "1", "--data-dir", dir);
            Assert.Equal(3, run.ExitCode);
            Assert.Contains("already running", run.Errors);
        }
    }

    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--scene", "77", "--headless", "--frames", "1")]
    public void BadArgumentsExitOneWithAMessage(params string[] args)
    {
        var run = GameRun.Start(new GameRunOptions { WithDisplay = false, Report = false }, args);
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("Kerbside: ", run.Errors);
    }
}
