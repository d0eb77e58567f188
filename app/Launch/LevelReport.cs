using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.App.Launch;

/// <summary>The level controller of the engine's running scene, if that scene is a level.</summary>
internal static class LevelReport
{
    public static LevelManager? Live(GameEngine engine)
    {
        var lm = LevelManager.StaticInstance;
        return lm != null && lm.Object.Scene == engine.ActiveScene ? lm : null;
    }
}
