namespace Kerbside.Game.Services;

/// <summary>The text table as written in its JSON file: one entry per scene, in scene-number order.</summary>
public sealed class JsonLocalizationModel
{
    public LocalizationScenceDataModel[] AllData { get; set; } = [];
}
