namespace Kerbside.App.Launch;

/// <summary>The report fields of a level run, in the order they appear.</summary>
public static class LevelReportFields
{
    public static readonly IReportField[] All =
    [
        new PlaymodeReportField(),
        new LevelIndexReportField(),
        new ReadyReportField(),
        new PlayerReportField(),
        new PrefsReportField(),
    ];
}
