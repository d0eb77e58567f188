using Kerbside.EndToEnd.Tests.Harness;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>
/// The minimap in a real window draws the town from pictures made once; the same frame with the map drawn from the
/// town's geometry (KERBSIDE_MAP_PICTURES=0) must look the same: streets, parked cars and the route band in place.
/// </summary>
public class MinimapRenderTests
{
    private static readonly string[] Args =
        ["--mode", "arrival", "--level", "9", "--car", "0", "--autopilot", "--seed", "7",
         "--window", "1280x720", "--frames", "300", "--frame-time", "0.0166667"];

    [Fact]
    public void TheMapFromPicturesMatchesTheMapFromGeometryWithTheRouteOnIt()
    {
        var pictured = GameRun.Start(new GameRunOptions { Screenshot = true }, Args);
        var geometry = GameRun.Start(new GameRunOptions
        {
            Screenshot = true,
            Environment = new Dictionary<string, string> { ["KERBSIDE_MAP_PICTURES"] = "0" },
        }, Args);
        Assert.True(pictured.ExitCode == 0, pictured.AllOutput);
        Assert.True(geometry.ExitCode == 0, geometry.AllOutput);
        var a = pictured.Shot;
        var b = geometry.Shot;

        // The round map at the top right: 180 px across, its centre 116 px in from the right and 198 px down.
        int cx = a.Width - 116, cy = 198, radius = 84;
        int inside = 0, differing = 0, routeA = 0, routeB = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
        {
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius) continue;
                inside++;
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) differing++;
                if (IsRoute(p)) routeA++;
                if (IsRoute(q)) routeB++;
            }
        }
        // Tall walls seen at a slant from the map's camera are what may differ; a map moved, turned or missing would
        // differ over much of the disc.
        double share = differing / (double)inside;
        Assert.True(share < 0.12, $"{share:P1} of the map differs between pictures and geometry");
        Assert.True(routeB > 200, $"the route band covers {routeB} px of the map drawn from geometry");
        Assert.InRange(routeA, routeB * 0.9, routeB * 1.1);
    }

    private static bool IsRoute((int R, int G, int B) c) => c.B > 200 && c.G > 140 && c.R < 90;
}
