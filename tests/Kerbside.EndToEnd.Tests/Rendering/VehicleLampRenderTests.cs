using Kerbside.EndToEnd.Tests.Harness;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>The test track's car standing at the start, drawn in a real window: its brake lamps are lit.</summary>
public class VehicleLampRenderTests
{
    [Fact]
    public void A_standing_car_lights_the_road_behind_it_red()
    {
        var run = GameRun.Start(new GameRunOptions { Screenshot = true },
            "--scene", "3", "--window", "1280x720", "--frames", "150", "--frame-time", "0.0166667");
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var shot = run.Shot;
        // The chase camera looks over the car's tail: the road just behind it, left of the car, and a stretch of
        // road well off to the side that no lamp reaches.
        var behind = shot.Mean(0.3, 0.86, 0.38, 0.95);
        var aside = shot.Mean(0.86, 0.62, 0.96, 0.7);
        Assert.True(behind.R > behind.G + 40, $"road behind the car {behind}");
        Assert.True(Math.Abs(aside.R - aside.G) < 15, $"road aside {aside}");
    }
}
