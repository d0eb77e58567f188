using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class ReloadAheadTests
{
    [Fact]
    public void A_second_into_a_level_its_scene_is_built_again_ahead_and_playing_it_again_takes_that_build()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        int builds = 0;
        engine.Scenes.Register(3, "level", s =>
        {
            Interlocked.Increment(ref builds);
            s.Create("Level Manager").AddComponent<ReloadAhead>();
        }, buildsAhead: true);
        engine.Scenes.BuildsAhead = true;
        engine.Scenes.LoadNow(3);
        var host = new HeadlessHost(engine, 0.1f);
        engine.Clock.TimeScale = 0f;   // paused: real time still counts
        host.Step(5);
        Assert.Equal(1, Volatile.Read(ref builds));

        host.Step(10);
        Assert.True(SpinWait.SpinUntil(() => engine.Scenes.BuiltAhead != null, TimeSpan.FromSeconds(10)));
        var ahead = engine.Scenes.BuiltAhead!;
        host.Step(5);
        Assert.Equal(2, Volatile.Read(ref builds));   // asked for once

        engine.Scenes.LoadInBackground(3);
        host.Step();
        Assert.Same(ahead, engine.ActiveScene);
        Assert.Equal(2, Volatile.Read(ref builds));
    }
}
