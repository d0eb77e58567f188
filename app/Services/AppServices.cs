using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Ads;
using Kerbside.Game.Services;

namespace Kerbside.App.Services;

/// <summary>
/// The run's settings, language and advert host. Settings live in settings.json of the config folder, or of the
/// data folder when one is given (so a run on its own data folder shares nothing with the player's).
/// </summary>
public static class AppServices
{
    public static DesktopAdHost Wire(GameEngine engine, string? dataDir)
    {
        engine.Settings = new SettingsStore(engine.Log, dataDir ?? SettingsFolder.Default());
        GameLanguage.Start(engine, Environment.GetEnvironmentVariable);
        var host = new DesktopAdHost(engine);
        OpenAD.Instance.currentActivity = host;
        return host;
    }
}
