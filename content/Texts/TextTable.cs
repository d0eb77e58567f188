using Kerbside.Content.Data;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Services;

namespace Kerbside.Content.Texts;

/// <summary>The text table "UILanguageTextConfig": every fixed label of both scenes in Chinese and English, from <c>data/UILanguageTextConfig.json</c>.</summary>
public static class TextTable
{
    public const string FileName = "UILanguageTextConfig.json";

    /// <summary>Table scene numbers: a label's texts are listed under the scene it is shown in.</summary>
    public const int FrontEnd = 0;
    public const int Gameplay = 1;

    public static string FilePath => Path.Combine(DataValue.DataFolder, FileName);

    /// <summary>Registers the table as a named text resource and points the resource cache at this engine.</summary>
    public static void Register(GameEngine engine)
    {
        engine.Resources.RegisterText(JsonDataManager.TableResource, () => File.ReadAllText(FilePath));
        AssetsManager.Instance.Use(engine);
    }
}
