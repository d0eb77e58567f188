using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Services;

/// <summary>
/// The language of the game's texts, Chinese ("zh") or English ("en"): chosen by the player and kept in the
/// settings under "language"; before any choice the system locale decides (a zh locale gives Chinese).
/// <see cref="CommonConst.isChinesization"/> follows it.
/// </summary>
public static class GameLanguage
{
    public const string SettingKey = "language";
    public const string Chinese = "zh";
    public const string English = "en";

    /// <summary>"zh" or "en", as the texts are shown now.</summary>
    public static string Code => CommonConst.Instance.isChinesization ? Chinese : English;

    /// <summary>True for "zh", false for "en", none for anything else.</summary>
    public static bool? ParseChinese(string? code) => code switch
    {
        Chinese => true,
        English => false,
        _ => null,
    };

    /// <summary>Whether a POSIX locale (LC_ALL, then LC_MESSAGES, then LANG) asks for Chinese.</summary>
    public static bool LocaleIsChinese(Func<string, string?> environment)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value)) return value.StartsWith(Chinese, StringComparison.OrdinalIgnoreCase);
        }
        return false;
    }

    /// <summary>Sets the language at start: the saved choice, else the system locale. A bad saved value is logged and ignored.</summary>
    public static void Start(GameEngine engine, Func<string, string?> environment)
    {
        var saved = engine.Settings.GetString(SettingKey);
        var chinese = ParseChinese(saved);
        if (saved != null && chinese == null) engine.Log.Write($"settings: language \"{saved}\" is neither \"zh\" nor \"en\"; the system locale decides.");
        CommonConst.Instance.isChinesization = chinese ?? LocaleIsChinese(environment);
    }

    /// <summary>The player's choice: every label changes at once and the choice is saved.</summary>
    public static void Choose(GameEngine engine, bool chinese)
    {
        CommonConst.Instance.isChinesization = chinese;
        engine.Settings.SetString(SettingKey, Code);
    }

    /// <summary>Switches to the other language and saves the choice.</summary>
    public static void Toggle(GameEngine engine) => Choose(engine, !CommonConst.Instance.isChinesization);
}
