namespace Kerbside.App;

/// <summary>The options and report fields that parts of the game add to the shell: one line each.</summary>
public static class AppExtensions
{
    public static readonly AppOption[] Options =
    [
        new Level.PlayModeOption(), new Level.LevelNumberOption(), new Level.CarOption(), new RecordAudioOption(), new AutopilotOption(),
        new Results.DriveToFinishOption(),
    ];

    public static readonly IReportField[] ReportFields =
    [
        .. Level.LevelReportFields.All,
        LevelReportField.LevelComplete,
        LevelReportField.LevelFailed,
        LevelReportField.Stars,
        LevelReportField.TimeLeft,
        LevelReportField.Bonus,
        new TrafficReportField(),
        new InputReportField(),
        new AudioReportField(),
    ];
}
