using Kerbside.EndToEnd.Tests.Harness;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>The demo scene and the front end drawn in a real window, and the window's refusal to start without a display.</summary>
public class DemoSceneRenderTests
{
    [Fact]
    public void DemoSceneDrawsSkyAboveLitGroundWithDetail()
    {
        var run = GameRun.Start(new GameRunOptions { Screenshot = true },
            "--scene", "2", "--window", "1280x720", "--frames", "90", "--frame-time", "0.0166667");
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var shot = run.Shot;
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // A blank or single-colour frame has almost no spread of brightness and few colours.
        Assert.True(shot.BrightnessDeviation() > 20, $"brightness deviation {shot.BrightnessDeviation():0.0}");
        Assert.True(shot.DistinctColors() > 500, $"{shot.DistinctColors()} colours");

        // Sky across the top band (blue over red), ground in the lower right (clear of the demo's menu panels), and
        // the two clearly apart.
        var sky = shot.Mean(0.4, 0.0, 0.7, 0.08);
        var ground = shot.Mean(0.76, 0.8, 0.98, 0.98);
        Assert.True(sky.B > sky.R + 30 && sky.B > 150, $"sky {sky}");
        Assert.False(ground.B > ground.R + 30 && ground.B > 150, $"ground looks like sky {ground}");
        double distance = Math.Abs(sky.R - ground.R) + Math.Abs(sky.G - ground.G) + Math.Abs(sky.B - ground.B);
        Assert.True(distance > 80, $"sky {sky} and ground {ground} are too alike");

        var report = run.Report;
        Assert.Equal(90, (int)report["frames"]!);
        Assert.Equal(2, (int)report["scene"]!);
    }

    [Fact]
    public void GameOpensOnTheMenuOverASunlitStreet()
    {
        var run = GameRun.Start(new GameRunOptions { Screenshot = true }, "--window", "1280x720", "--frames", "120", "--frame-time", "0.0166667");
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var shot = run.Shot;
        Assert.Equal(0, (int)run.Report["scene"]!);
        Assert.True(shot.DistinctColors() > 500, $"{shot.DistinctColors()} colours");
        // Sky on the left under the player card, the road along the bottom edge.
        var sky = shot.Mean(0.01, 0.15, 0.15, 0.3);
        var road = shot.Mean(0.3, 0.94, 0.7, 0.99);
        Assert.True(sky.B > sky.R + 30 && sky.B > 150, $"sky {sky}");
        Assert.True(Math.Abs(road.R - road.B) < 25 && road.R is > 40 and < 160, $"road {road}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")] // named, but no server answers there
    public void WithoutADisplayTheWindowedGameExitsTwoWithOneLine(string? display)
    {
        var env = new Dictionary<string, string>();
        if (display != null) env["DISPLAY"] = display;
        var run = GameRun.Start(new GameRunOptions { WithDisplay = false, Report = false, Environment = env }, "--scene", "2", "--frames", "5");
        Assert.True(run.ExitCode == 2, run.AllOutput);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.DoesNotContain("Exception", run.AllOutput);
    }
}
