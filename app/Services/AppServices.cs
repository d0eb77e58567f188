using Kerbside.Engine.Hosting;
using Kerbside.Engine.Settings;
using Kerbside.Engine.Storage;
using Kerbside.Game.State;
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
        // The stored "Quality" (2 on the first start) is the graphics preset until the player picks one.
        engine.PlayerSettings = new PlayerSettings(engine.Settings, () => QualityPreset(engine.Preferences.HasKey(PrefKeys.Quality) ? engine.Preferences.GetInt(PrefKeys.Quality) : 2));
        GameLanguage.Start(engine, Environment.GetEnvironmentVariable);
        var host = new DesktopAdHost(engine);
        OpenAD.Instance.currentActivity = host;
        return host;
    }

    /// <summary>--window and --fullscreen: the window's size and mode for this run, not saved.</summary>
    public static void OverrideWindow(GameEngine engine, WindowSize? size, bool fullscreen)
    {
        var settings = engine.PlayerSettings;
        if (size is { } s)
        {
            settings.OverrideForRun(VideoSettings.Section, VideoSettings.WidthKey, s.Width);
            settings.OverrideForRun(VideoSettings.Section, VideoSettings.HeightKey, s.Height);
            if (!fullscreen) settings.OverrideForRun(VideoSettings.Section, VideoSettings.ModeKey, "windowed");
        }
        if (fullscreen) settings.OverrideForRun(VideoSettings.Section, VideoSettings.ModeKey, "borderless");
    }

    public static GraphicsPreset QualityPreset(int quality) => quality switch
    {
        <= 0 => GraphicsPreset.Low,
        1 => GraphicsPreset.Medium,
        _ => GraphicsPreset.High,
    };
}
