using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;

namespace Kerbside.App.Report;

/// <summary>The JSON object --report writes at exit: the run's own figures, then every <see cref="IReportField"/>.</summary>
public static class RunReport
{
    public static JsonObject Build(GameEngine engine, IReadOnlyList<IReportField> fields, TextWriter errors)
    {
        var clock = engine.Clock;
        var report = new JsonObject
        {
            ["frames"] = clock.FrameCount,
            ["gameTime"] = Math.Round(clock.Time, 4),
            ["realTime"] = Math.Round(clock.UnscaledTime, 4),
            ["scene"] = engine.Scenes.ActiveBuildIndex,
            ["sceneName"] = engine.ActiveScene.Name,
            ["quitRequested"] = engine.QuitRequested,
        };
        foreach (var field in fields)
        {
            try
            {
                report[field.Name] = field.Collect(engine);
            }
            catch (Exception e)
            {
                // One broken field must not cost the rest of the report.
                errors.WriteLine($"Kerbside: report field '{field.Name}' failed: {e.Message}");
                report[field.Name] = null;
            }
        }
        return report;
    }

    /// <summary>Writes the report atomically (temporary file, then rename).</summary>
    public static void Write(string path, JsonObject report)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + Environment.NewLine);
        File.Move(tmp, path, overwrite: true);
    }
}
