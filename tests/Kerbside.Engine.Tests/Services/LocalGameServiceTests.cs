/*
 * Checks how LocalGameService takes a progress report and passes the outcome to the callback, the
 * log, the Progress map and a file. The tests name a temporary folder without creating it. Where
 * persistence matters, a second service is built over the same folder, because it can know only
 * what the first one wrote there.
 */
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Services;

namespace Kerbside.Engine.Tests.Services;

public class LocalGameServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-gs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test may end without the folder ever having been made, and deleting an absent folder
    /// throws, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Progress_is_kept_in_the_data_folder_logged_and_never_lowered()
    {
        var log = new Log { WriteToConsole = false };
        var lines = log.Capture();
        var service = new LocalGameService(log, _folder);
        bool? result = null;
        service.ReportProgress("fly_high", 100.0, ok => result = ok);
        // Comes after the 100, so a service that kept the latest report instead of the highest
        // would read back 40.
        service.ReportProgress("fly_high", 40.0, _ => { });
        service.ReportProgress("other", 250.0, _ => { });

        Assert.True(service.IsSignedIn);
        Assert.True(result);
        Assert.Contains(lines, l => l.Contains("fly_high") && l.Contains("100%"));

        var again = new LocalGameService(log, _folder);
        Assert.Equal(100.0, again.Progress["fly_high"]);
        Assert.Equal(100.0, again.Progress["other"]);        // clamped to a percentage
    }

    /// <summary>
    /// NaN fails every ordered comparison, so clamping to a range would not catch it; it has to be
    /// refused by itself.
    /// </summary>
    [Theory]
    [InlineData("", 100.0)]
    [InlineData("two\nlines", 100.0)]
    [InlineData("nan", double.NaN)]
    public void Unusable_reports_are_refused(string id, double percent)
    {
        var service = new LocalGameService(new Log { WriteToConsole = false }, _folder);
        bool? result = null;
        service.ReportProgress(id, percent, ok => result = ok);
        Assert.False(result);
        Assert.Empty(service.Progress);
    }

    [Fact]
    public void Damaged_lines_are_skipped_and_without_a_folder_nothing_is_written()
    {
        Directory.CreateDirectory(_folder);
        // Only "ok", a tab and 50 makes a usable line: "garbage" has no tab and "x" is no number.
        File.WriteAllText(Path.Combine(_folder, LocalGameService.FileName), "garbage\nok\t50\nbad\tx\n");
        var service = new LocalGameService(new Log { WriteToConsole = false }, _folder);
        Assert.Equal(50.0, Assert.Single(service.Progress).Value);

        var memory = new LocalGameService(new Log { WriteToConsole = false }, null);
        bool? result = null;
        memory.ReportProgress("a", 10.0, ok => result = ok);
        Assert.True(result);
        Assert.Null(memory.FilePath);
    }
}
