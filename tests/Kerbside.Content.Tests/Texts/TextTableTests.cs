/*
 * Guards the translations, first in the table file itself and then on the labels of the built
 * scenes. The file test parses the JSON and looks for missing or repeated entries. The scene test
 * loads the front end and the gameplay scene in each language and collects their text objects.
 * Those with a LocalTextBase must be found in the table, while the rest are scanned for characters
 * of the wrong language. Language and level manager are static state, hence the shared collection
 * and the resets.
 */
using Kerbside.Content.Scenes.FrontEnd;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Content.Texts;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Services;

namespace Kerbside.Content.Tests.Texts;

[Collection(GameplaySceneCollection.Name)]
public class TextTableTests
{
    [Fact]
    public void The_table_file_gives_every_text_in_Chinese_and_English_and_lists_each_name_once_per_scene()
    {
        var log = new Kerbside.Engine.Diagnostics.Log { WriteToConsole = false };
        // Capturing starts before the table is read, so problems logged during parsing land in
        // this list.
        var problems = log.Capture();
        var table = new JsonDataManager(File.ReadAllText(TextTable.FilePath), log);

        Assert.Empty(problems);
        Assert.Equal(2, table.LocalizationData.AllData.Length);
        foreach (var scene in table.LocalizationData.AllData)
        {
            Assert.NotEmpty(scene.Data);
            Assert.All(scene.Data, e => Assert.True(e.TextLanguage.Length == 2 && e.TextLanguage.All(t => !string.IsNullOrWhiteSpace(t)),
                $"{scene.ScenceName}: \"{e.TextName}\" needs a Chinese and an English text"));
            var twice = scene.Data.GroupBy(e => e.TextName).Where(g => g.Count() > 1).Select(g => g.Key);
            Assert.True(!twice.Any(), $"{scene.ScenceName} lists {string.Join(", ", twice)} more than once");
        }
    }

    public static TheoryData<int, bool> ScenesAndLanguages => new()
    {
        { FrontEndScene.BuildIndex, true }, { FrontEndScene.BuildIndex, false },
        { GameplayScene.BuildIndex, true }, { GameplayScene.BuildIndex, false },
    };

    /// <summary>
    /// Every text object of the scene, shown or not: a fixed label must be listed in its scene's table in both
    /// languages, and any other text must not show words of the other language (a label that escaped the table).
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndLanguages))]
    public void Every_label_of_a_scene_comes_from_its_table_in_both_languages(int buildIndex, bool chinese)
    {
        // Clears a level manager that an earlier test may have left in the static field, so this
        // scene starts without it.
        LevelManager.StaticInstance = null;
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        // The language is set before the scene loads, so labels that pick their text while loading
        // see the right one.
        CommonConst.Instance.isChinesization = chinese;
        try
        {
            engine.Scenes.LoadNow(buildIndex);
            new HeadlessHost(engine, 1f / 60f).Step(3);
            var texts = new List<UIText>();
            // Inactive objects are included because hidden panels hold labels too.
            foreach (var root in engine.ActiveScene.Roots) root.CollectInChildren(texts, includeInactive: true);
            Assert.NotEmpty(texts);

            var table = JsonDataManager.Instance;
            foreach (var text in texts)
            {
                string where = $"'{text.Object.Name}' under '{text.Object.Parent?.Name}'";
                if (text.GetComponent<LocalTextBase>() is { } local)
                {
                    Assert.Equal(buildIndex, local.scenceID);
                    // Without a TextName the text on show serves as the key into the table.
                    string name = local.TextName ?? text.Text;
                    var found = table.FindLocalizationText(name, buildIndex);
                    // The pattern needs exactly two non-empty strings; null, a missing language or
                    // an empty text fails it.
                    Assert.True(found is [{ Length: > 0 }, { Length: > 0 }], $"{where}: \"{name}\" has no Chinese and English text in table {buildIndex}");
                }
                else if (chinese)
                {
                    Assert.False(HasLatinWord(text.Text), $"{where} shows \"{text.Text}\" in the Chinese game");
                }
                else
                {
                    Assert.False(text.Text.Any(IsChinese), $"{where} shows \"{text.Text}\" in the English game");
                }
            }
        }
        finally
        {
            // The setting outlives the engine, so it goes back to Chinese even when an assertion
            // above throws.
            CommonConst.Instance.isChinesization = true;
        }
    }

    // Read-outs hold numbers, units and single letters (the gear); two letters in a row make a word.
    private static bool HasLatinWord(string text)
    {
        // The unit is removed first, since the "km" in "80 km/h" would count as a word; a gear
        // such as "R" passes because a lone letter has no letter beside it.
        var rest = text.Replace("km/h", "");
        for (int i = 1; i < rest.Length; i++)
        {
            if (char.IsAsciiLetter(rest[i]) && char.IsAsciiLetter(rest[i - 1])) return true;
        }
        return false;
    }

    /// <summary>
    /// The ranges are the common Chinese characters, Chinese punctuation and full-width forms, so a
    /// stray full-width comma is caught as well.
    /// </summary>
    private static bool IsChinese(char c) => c is >= '\u4e00' and <= '\u9fff' or >= '\u3000' and <= '\u303f' or >= '\uff00' and <= '\uffef';
}
