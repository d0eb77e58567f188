using System.Text.Json;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Diagnostics;

namespace Kerbside.Game.Services;

/// <summary>
/// The text table: from the text resource "UILanguageTextConfig", per scene number (the scene's place in the file)
/// a map from text name to its texts (Chinese, English). A name listed twice in a scene keeps its first entry.
/// </summary>
public sealed class JsonDataManager : Singleton2<JsonDataManager>
{
    public const string TableResource = "UILanguageTextConfig";

    public JsonLocalizationModel LocalizationData { get; private set; } = new();

    public readonly Dictionary<int, Dictionary<string, string[]>> LocalizationDic = new();

    private JsonDataManager()
    {
        var log = AssetsManager.Instance.Log;
        if (AssetsManager.Instance.GetAsset(TableResource) is TextResource table) Read(table.Text, log);
        else log?.Write($"The text table \"{TableResource}\" is missing; every label keeps its built-in text.");
    }

    /// <summary>A table read from JSON text instead of the resource (tools and tests).</summary>
    public JsonDataManager(string json, Log? log = null) => Read(json, log);

    /// <summary>The texts (Chinese, English) of a name in a scene, or none when the scene or the name is missing.</summary>
    public string[]? FindLocalizationText(string TextName, int scenceID) =>
        LocalizationDic.TryGetValue(scenceID, out var texts) && texts.TryGetValue(TextName, out var found) ? found : null;

    /// <summary>The text of a name in the chosen language, or none when the table has no such text.</summary>
    public string? Localize(string textName, int scenceID)
    {
        var texts = FindLocalizationText(textName, scenceID);
        int column = CommonConst.Instance.isChinesization ? 0 : 1;
        return texts != null && column < texts.Length && !string.IsNullOrEmpty(texts[column]) ? texts[column] : null;
    }

    /// <summary>The text of a name in the chosen language, or the name itself when the table lacks it.</summary>
    public string LocalizeOr(string textName, int scenceID) => Localize(textName, scenceID) ?? textName;

    /// <summary>The next use reads the table again (its resources came from another engine).</summary>
    internal static void Rebuild() => Forget();

    private void Read(string json, Log? log)
    {
        try
        {
            LocalizationData = JsonSerializer.Deserialize<JsonLocalizationModel>(json) ?? new JsonLocalizationModel();
        }
        catch (JsonException e)
        {
            log?.Write($"The text table \"{TableResource}\" is damaged ({e.Message}); every label keeps its built-in text.");
            LocalizationData = new JsonLocalizationModel();
        }
        var scenes = LocalizationData.AllData ?? [];
        for (int i = 0; i < scenes.Length; i++)
        {
            var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var entry in scenes[i]?.Data ?? [])
            {
                if (entry?.TextName is { } name && entry.TextLanguage is { } texts) map.TryAdd(name, texts);
            }
            LocalizationDic[i] = map;
        }
    }
}
