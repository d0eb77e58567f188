using Kerbside.Engine.Hosting;
using Kerbside.Game.Ads;
using Kerbside.Game.Level;
using Kerbside.Game.Services;
using Kerbside.Game.State;

namespace Kerbside.TestSupport;

/// <summary>
/// Puts what the game keeps once per process back to how a fresh run finds it: the language, the named resources
/// and the text table read from them, and the components that publish themselves in static fields. Tests run in
/// an order of the runner's choosing, so none may see what an earlier one left behind (a text table with English
/// texts and the language switched to English, say).
/// </summary>
public static class FreshSharedState
{
    /// <summary>An engine with no resources at all, so the text table is empty until a test gives it one.</summary>
    private static readonly GameEngine NoResources = Quiet(new GameEngine());

    public static void Restore()
    {
        CommonConst.Instance.isChinesization = true;
        AssetsManager.Instance.Use(NoResources);
        JsonDataManager.Rebuild();
        LevelManager.StaticInstance = null;
        LevelManager.isToLevelPage = false;
        LevelManager.isFromPlayMenu = false;
        SoundController.Static = null;
        ErrorHandle.instance = null;
        VideoManager.instance = null;
        OpenAD.Instance.currentActivity = null;
    }

    private static GameEngine Quiet(GameEngine engine)
    {
        engine.Log.WriteToConsole = false;
        return engine;
    }
}
