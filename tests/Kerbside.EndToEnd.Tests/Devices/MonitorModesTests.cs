using Kerbside.Desktop;

namespace Kerbside.EndToEnd.Tests.Devices;

/// <summary>The monitor's raw mode list becomes the resolutions offered, and a monitor that cannot be asked still gets a list.</summary>
public class MonitorModesTests
{
    private static readonly (int W, int H)[] CommonFor1920 =
        [(800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080)];

    public static TheoryData<(int W, int H)[]?, (int W, int H)[]> Lists => new()
    {
        // Modes repeat (one per refresh rate) and come largest first: each once, smallest first, the monitor's own last.
        { [(1920, 1080), (1920, 1080), (1280, 1024), (1024, 768), (1280, 720), (1024, 768), (1440, 900)],
          [(1024, 768), (1280, 720), (1440, 900), (1280, 1024), (1920, 1080)] },
        // Modes larger than the monitor's present size and empty ones are left out.
        { [(2560, 1440), (0, 0), (1600, 1200), (1680, 1050), (1920, 1080)], [(1680, 1050), (1920, 1080)] },
        // Nothing read, nothing that fits, or only the monitor's own size (a virtual screen): the common sizes that
        // fit, then the monitor's own.
        { [(1920, 1080)], CommonFor1920 },
        { null, CommonFor1920 },
        { [], CommonFor1920 },
        { [(3840, 2160)], CommonFor1920 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void RawModesBecomeTheOfferedSizes((int W, int H)[]? modes, (int W, int H)[] offered) =>
        Assert.Equal(offered, MonitorModes.Sizes(modes, 1920, 1080));

    [Fact]
    public void AnUnreachableDisplayFallsBackToTheCommonSizesWithOneLogLine()
    {
        var lines = new List<string>();
        // No X server answers on this display number (and without libX11 the same list must come back).
        var sizes = MonitorModes.For(1920, 1080, lines.Add, ":4711");
        Assert.Equal(CommonFor1920, sizes);
        Assert.Single(lines);
        Assert.Equal([(800, 600), (1280, 720)], MonitorModes.For(1280, 720, _ => { }, ":4711"));
    }
}
