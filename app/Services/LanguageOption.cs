using Kerbside.Engine.Hosting;
using Kerbside.Game.Services;

namespace Kerbside.App.Services;

/// <summary>--lang zh|en: the language of this run, over the saved choice and the system locale (not saved).</summary>
public sealed class LanguageOption : AppOption
{
    public override string Name => "--lang";

    public override string? ValueName => "zh|en";

    public override string Help => "show the texts in Chinese (zh) or English (en) for this run";

    public override void Apply(GameEngine engine, string? value)
    {
        CommonConst.Instance.isChinesization = GameLanguage.ParseChinese(value)
            ?? throw new ArgumentException($"--lang takes zh or en, not '{value}'");
    }
}
