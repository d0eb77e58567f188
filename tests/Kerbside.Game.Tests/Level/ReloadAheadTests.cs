/*
 * Checks when a level scene is built a second time ahead of need, and that loading the scene again
 * uses that build. A component in the scene reacts to the clock standing still, so the test drives
 * it through TimeScale and steps of a headless host. A counter in the scene's build callback tells
 * the first load from the build ahead.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class ReloadAheadTests
{
    private const int LevelScene = 3;

    /// <summary>A level scene of a controller alone, loaded in an engine that builds scenes ahead; counts its builds.</summary>
    private static GameEngine LevelEngine(Action built)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(LevelScene, "level", s =>
        {
            built();
            s.Create("Level Manager").AddComponent<ReloadAhead>();
        }, buildsAhead: true);
        engine.Scenes.BuildsAhead = true;
        engine.Scenes.LoadNow(LevelScene);
        return engine;
    }

    [Fact]
    public void Once_a_level_stands_still_its_scene_is_built_again_ahead_and_playing_it_again_takes_that_build()
    {
        int builds = 0;
        // Interlocked here and Volatile at the reads let the build run on another thread than the
        // test's.
        using var engine = LevelEngine(() => Interlocked.Increment(ref builds));
        var host = new HeadlessHost(engine, 0.1f);
        host.Step(30);   // driving: nothing is built meanwhile
        Assert.Equal(1, Volatile.Read(ref builds));
        Assert.Null(engine.Scenes.BuiltAhead);

        engine.Clock.TimeScale = 0f;   // the pause menu
        host.Step();
        Assert.True(SpinWait.SpinUntil(() => engine.Scenes.BuiltAhead != null, TimeSpan.FromSeconds(10)));
        var ahead = engine.Scenes.BuiltAhead!;
        engine.Clock.TimeScale = 1f;
        host.Step();
        engine.Clock.TimeScale = 0f;
        host.Step(5);
        // Two builds are the first load and the one ahead; the second pause adds none.
        Assert.Equal(2, Volatile.Read(ref builds));   // asked for once

        engine.Scenes.LoadInBackground(LevelScene);
        host.Step();
        Assert.Same(ahead, engine.ActiveScene);
        Assert.Equal(2, Volatile.Read(ref builds));
    }
}
