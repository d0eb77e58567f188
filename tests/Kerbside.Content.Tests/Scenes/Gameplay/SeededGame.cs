using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

/// <summary>A fresh engine with the game's content and a first run's save, its random choices seeded, a play mode stored.</summary>
internal static class SeededGame
{
    public static GameEngine Start(int mode, bool autopilot)
    {
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        if (autopilot) AutopilotSetup.Enable(engine);
        RunRandom.For(engine).SeedSession(0);
        FirstRunValues.Ensure(engine.Preferences, engine.Log);
        engine.Preferences.SetInt(PrefKeys.Mode, mode);
        return engine;
    }
}
