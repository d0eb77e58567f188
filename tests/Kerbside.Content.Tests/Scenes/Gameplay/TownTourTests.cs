using System.Numerics;
using Kerbside.Content.Levels;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Town;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

public class TownTourTests
{
    [Fact]
    public void The_free_mode_tour_goes_round_again_each_lap_from_where_the_last_ended()
    {
        var tour = TownTour.Plan(TownNetwork.Shipped, LevelTable.Shipped, AutopilotSetup.Limits);
        var laps = new RoutePath[4];
        laps[0] = tour.NextLap()!;
        // The laps are planned with the first: the next ones, handed out minutes into a drive, cost nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < laps.Length; i++) laps[i] = tour.NextLap()!;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, tour.Laps);
        // From the second lap on the tour runs between the same two places: the same lap, planned once.
        Assert.Same(laps[1], laps[2]);
        Assert.Same(laps[1], laps[3]);
        for (int i = 1; i < laps.Length; i++)
        {
            Assert.True(Vector2.Distance(laps[i - 1].Points[^1], laps[i].Points[0]) < 5f, $"lap {i + 1} starts away from where lap {i} ended");
            // A lap passes every Arrival target: several kilometres, never an empty path.
            Assert.True(laps[i].Length > 2000f, $"lap {i + 1} is {laps[i].Length:0} m");
        }
    }
}
