namespace Kerbside.Game.Services;

/// <summary>One text of the table: its name and its texts, Chinese first, then English.</summary>
public sealed class LocalizationDataModel
{
    public string TextName { get; set; } = "";

    public string[] TextLanguage { get; set; } = [];
}
