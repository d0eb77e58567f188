using Kerbside.Content;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>The gameplay scene in a play mode, run headless for a while and then held still, ready to be drawn in a window.</summary>
public static class FrozenGameplay
{
    /// <summary>A new engine in <paramref name="mode"/> (Arrival on level <paramref name="arrivalLevel"/> if given), run for <paramref name="seconds"/>, its clock then stopped.</summary>
    public static GameEngine Start(PlayMode mode, float seconds, int? arrivalLevel = null)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        engine.Preferences.SetInt(PrefKeys.Mode, PlayModeRules.ToStored(mode));
        if (arrivalLevel is { } level) engine.Preferences.SetInt(PrefKeys.ArrivalLevelID, level);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        new HeadlessHost(engine, 1f / 60f).RunFor(seconds);
        engine.Clock.TimeScale = 0f;
        return engine;
    }
}
