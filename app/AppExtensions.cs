/*
 * Holds the two static tables the shell works from: AppMain hands Options to AppOptions for
 * parsing and for the help text, and ReportFields to RunReport.Build when a report was asked for.
 */
using Kerbside.App.Report;

namespace Kerbside.App;

/// <summary>The options and report fields that parts of the game add to the shell: one line each.</summary>
public static class AppExtensions
{
    /// <summary>
    /// Table order sets the order in --help, and the first entry wins if two share a name. Apply
    /// runs in command-line order instead, so moving an entry here does not change what takes
    /// effect first.
    /// </summary>
    public static readonly AppOption[] Options =
    [
        new Launch.PlayModeOption(), new Launch.LevelNumberOption(), new Launch.CarOption(), new RecordAudioOption(), new AutopilotOption(),
        new Launch.DriveToFinishOption(), new Launch.KeyScriptOption(), new Replays.ReplayOption(), new Replays.RecordOption(), new Services.LanguageOption(),
        Services.VideoOption.Vsync, Services.VideoOption.FrameCap, Services.VideoOption.Quality, Services.VideoOption.Mode,
        new Monkey.MonkeyOption(),
    ];

    public static readonly IReportField[] ReportFields =
    [
        LevelReportField.Playmode,
        LevelReportField.LevelIndex,
        LevelReportField.Ready,
        LevelReportField.Player,
        RunReportFields.Prefs,
        LevelReportField.LevelComplete,
        LevelReportField.LevelFailed,
        LevelReportField.Stars,
        LevelReportField.TimeLeft,
        LevelReportField.Bonus,
        RunReportFields.Traffic,
        RunReportFields.Input,
        RunReportFields.Audio,
        RunReportFields.Language,
        RunReportFields.AdRequests,
        FrontEndReportFields.HomeMode,
        FrontEndReportFields.GarageCarId,
        RunReportFields.Settings,
        LoadTimes.Field,
    ];
}
