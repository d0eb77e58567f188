/*
 * Drives the same level twice and requires a hash of the simulation state to match after every
 * frame. Each drive builds a new engine with the autopilot on, the same session seed and the same
 * stored choices, then steps it with a fixed frame time. The level manager is static and outlives
 * an engine, so it is cleared before each drive.
 */
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.Content.Tests.Replays;

[Collection(GameplaySceneCollection.Name)]
public class DeterminismTests
{
    // Arrival 9 starts with cones touching the kerb and a road block; Parking 4 and the free mode meet traffic.
    [Theory]
    [InlineData(1, 9, 6)]
    [InlineData(3, 4, 30)]
    [InlineData(4, 0, 30)]
    public void TheSameLevelDrivenTwiceGivesTheSameStateEveryFrame(int mode, int level, int seconds)
    {
        var first = Drive(mode, level, seconds);
        var second = Drive(mode, level, seconds);
        // The shared prefix length is also the index of the first differing frame: 6 seconds give
        // 360 hashes, and only a result of 360 means the runs never part.
        int diverged = first.AsSpan().CommonPrefixLength(second);
        Assert.True(diverged == first.Length, $"the runs part at frame {diverged}");
    }

    private static ulong[] Drive(int mode, int level, int seconds)
    {
        LevelManager.StaticInstance = null;
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        AutopilotSetup.Enable(engine);
        RunRandom.For(engine).SeedSession(0);
        var prefs = engine.Preferences;
        FirstRunValues.Ensure(prefs, engine.Log);
        prefs.SetInt(PrefKeys.Mode, mode);
        prefs.SetInt(PrefKeys.ArrivalLevelID, level);
        prefs.SetInt(PrefKeys.ParkingLevelID, level);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var host = new HeadlessHost(engine, 1f / 60f);
        var hashes = new ulong[seconds * 60];
        for (int i = 0; i < hashes.Length; i++)
        {
            host.Step();
            hashes[i] = SimulationHash.Of(engine.ActiveScene);
        }
        return hashes;
    }
}
