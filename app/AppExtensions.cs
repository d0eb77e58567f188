namespace Kerbside.App;

/// <summary>The options and report fields that parts of the game add to the shell: one line each.</summary>
public static class AppExtensions
{
    public static readonly AppOption[] Options =
    [
    ];

    public static readonly IReportField[] ReportFields =
    [
        LevelReportField.LevelComplete,
        LevelReportField.LevelFailed,
        LevelReportField.Stars,
        LevelReportField.TimeLeft,
        LevelReportField.Bonus,
    ];
}
