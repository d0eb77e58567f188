using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;

namespace Kerbside.App.Report;

/// <summary>
/// One field of the --report JSON, written at exit: a <see cref="ReportField"/> or, for the level being played, a
/// <see cref="LevelReportField"/>, listed in <see cref="AppExtensions.ReportFields"/>.
/// </summary>
public interface IReportField
{
    /// <summary>The JSON property name ("playmode", "player" …).</summary>
    string Name { get; }

    /// <summary>The value at exit (a JsonValue, JsonObject or JsonArray), or null to write JSON null.</summary>
    JsonNode? Collect(GameEngine engine);
}
