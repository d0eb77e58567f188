using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

[Collection(GameplaySceneCollection.Name)]
public class WarmPlayAllocationTests
{
    [Fact]
    public void FreeDrivingWithAllTheTrafficAwakeAllocatesNothingOnceWarm()
    {
        using var engine = SeededGame.Start(mode: 4, autopilot: true);
        var host = new HeadlessHost(engine, 1f / 60f);
        // A first drive does what only the first time in the process does (setting up types, binding delayed
        // calls); the second, in a fresh scene, is what a player meets each time a level starts.
        FreeDriving(engine);
        host.RunFor(40f);
        FreeDriving(engine);
        host.RunFor(20f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(20f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The run is recorded all along (its lists took their room at the start).
        Assert.True(engine.ActiveScene.FindFirst<RunRecorder>()!.Recording.FrameCount > 2390);
        Assert.Equal(0, allocated);
    }

    /// <summary>The free mode's scene, every traffic zone awake and the autopilot touring.</summary>
    private static void FreeDriving(GameEngine engine)
    {
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var level = LevelManager.StaticInstance!;
        foreach (var zone in level.carAIZone1) zone.SetActive(true);
        level.carAIZone1 = [];
    }
}
