namespace Kerbside.Game.Services;

/// <summary>The texts of one scene; the scene's number is its place in the table.</summary>
public sealed class LocalizationScenceDataModel
{
    public string ScenceName { get; set; } = "";

    public LocalizationDataModel[] Data { get; set; } = [];
}
