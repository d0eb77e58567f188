using System.Text.Json.Nodes;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>What one run of the game left: exit code, what it printed, and the files it wrote.</summary>
public sealed record GameRunResult(int ExitCode, string Output, string Errors, string Folder, string? ScreenshotPath, string? ReportPath)
{
    /// <summary>Everything printed, standard output then standard error, for assertion messages.</summary>
    public string AllOutput => Output + Errors;

    /// <summary>The parsed --report JSON (throws when the run wrote none).</summary>
    public JsonObject Report => ReportPath != null && File.Exists(ReportPath)
        ? (JsonObject)JsonNode.Parse(File.ReadAllText(ReportPath))!
        : throw new InvalidOperationException($"the run wrote no report (exit {ExitCode}): {AllOutput}");

    /// <summary>The screenshot's pixels (throws when the run wrote none).</summary>
    public Screenshot Shot => ScreenshotPath != null && File.Exists(ScreenshotPath)
        ? Screenshot.Load(ScreenshotPath)
        : throw new InvalidOperationException($"the run wrote no screenshot (exit {ExitCode}): {AllOutput}");
}
