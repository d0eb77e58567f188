/*
 * Checks how labels get their text in the chosen language and how that language is settled at the
 * start. Labels built in a test scene look themselves up in the rig's text table, under the table
 * index they were given, and change when the language is chosen or toggled. At the start a valid
 * saved setting decides; without one the locale variables do. The language is kept in a shared
 * CommonConst instance, which the rig resets before each test.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.Tests.Services;

public class LocalTextTests
{
    /// <summary>
    /// Builds one label for each way a lookup can go: found by its text, found by its object's
    /// name, not in the table, and not yet shown.
    /// </summary>
    private static (ServiceRig Rig, UIText ByText, UIText ByName, UIText Missing, UIText Later) Labels()
    {
        UIText? byText = null, byName = null, missing = null, later = null;
        var rig = ServiceRig.Start(scene =>
        {
            var canvas = UIBuild.Canvas(scene).Object;
            byText = UIBuild.Label(canvas, "Play button", "PLAY", UIAnchor.Center, new(100f, 40f)).Localized(0);
            byName = UIBuild.Label(canvas, "Title", "placeholder", UIAnchor.Center, new(100f, 40f));
            // The text "placeholder" is not in the table, so only the object's name, "Title", can
            // lead to an entry.
            byName.Object.AddComponent<LocalText>();
            missing = UIBuild.Label(canvas, "Unlisted", "NOT IN THE TABLE", UIAnchor.Center, new(100f, 40f)).Localized(0);
            later = UIBuild.Label(canvas, "Hidden", "PLAY", UIAnchor.Center, new(100f, 40f)).Localized(1);
            // Hidden before the first step, so it has not looked itself up when the language
            // changes.
            later.Object.SetActive(false);
        });
        rig.Host.Step();
        return (rig, byText!, byName!, missing!, later!);
    }

    [Fact]
    public void Labels_take_the_chosen_language_from_their_scene_table_and_all_change_together()
    {
        var (rig, byText, byName, missing, later) = Labels();
        // The rig starts in Chinese. PLAY is listed twice in the first table scene and takes the
        // first entry; a label without an entry keeps its own text.
        Assert.Equal(("开始", "标题", "NOT IN THE TABLE"), (byText.Text, byName.Text, missing.Text));

        GameLanguage.Choose(rig.Engine, chinese: false);
        Assert.Equal(("PLAY", "Title", "NOT IN THE TABLE"), (byText.Text, byName.Text, missing.Text));
        Assert.Equal("en", rig.Engine.Settings.GetString(GameLanguage.SettingKey));

        // A label shown for the first time looks itself up in the language of the moment.
        later.Object.SetActive(true);
        rig.Host.Step();
        // The same PLAY gives DRIVE here because this label uses table index 1.
        Assert.Equal("DRIVE", later.Text);

        GameLanguage.Toggle(rig.Engine);
        Assert.Equal(("开始", "标题", "驾驶"), (byText.Text, byName.Text, later.Text));
        Assert.Contains("PLAY\n", LocalText2.log.ToString());
    }

    /// <summary>
    /// LC_ALL and LC_MESSAGES each outrank LANG: a Chinese LANG under LC_ALL "C" gives English, and
    /// an English LANG under a Chinese LC_MESSAGES gives Chinese.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, null, true)]
    [InlineData("zh_TW", null, null, true)]
    [InlineData("en_GB.UTF-8", null, null, false)]
    [InlineData("zh_CN.UTF-8", null, "C", false)]
    [InlineData("en_US", "zh_CN", null, true)]
    [InlineData(null, null, null, false)]
    public void The_system_locale_gives_the_first_language(string? lang, string? messages, string? all, bool chinese)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(chinese, GameLanguage.LocaleIsChinese(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// An unknown saved value is logged and then passed over, so "klingon" with en_US ends in
    /// English by way of the locale.
    /// </summary>
    [Theory]
    [InlineData("en", "zh_CN.UTF-8", false, false)]
    [InlineData("zh", "en_US", true, false)]
    [InlineData(null, "zh_CN.UTF-8", true, false)]
    [InlineData("klingon", "en_US", false, true)]
    public void A_saved_choice_outranks_the_locale_and_a_bad_one_is_logged(string? saved, string lang, bool chinese, bool logged)
    {
        var rig = ServiceRig.Start(_ => { });
        if (saved != null) rig.Engine.Settings.SetString(GameLanguage.SettingKey, saved);
        GameLanguage.Start(rig.Engine, name => name == "LANG" ? lang : null);
        Assert.Equal(chinese, CommonConst.Instance.isChinesization);
        Assert.Equal(logged, rig.Log.Exists(l => l.Contains("klingon")));
    }
}
