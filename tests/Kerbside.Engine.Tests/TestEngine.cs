using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tests;

/// <summary>A headless engine with one registered scene built by the test.</summary>
public static class TestEngine
{
    public static (GameEngine Engine, HeadlessHost Host) With(Action<Scene> build, float frameTime = 0.02f)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "test", build);
        engine.Scenes.LoadNow(0);
        return (engine, new HeadlessHost(engine, frameTime));
    }
}
