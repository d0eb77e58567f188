using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;

namespace Kerbside.App.Launch;

/// <summary>"isReadytoGo": whether driving and timing had begun; null outside a level.</summary>
public sealed class ReadyReportField : IReportField
{
    public string Name => "isReadytoGo";

    public JsonNode? Collect(GameEngine engine) => LevelReport.Live(engine) is { } lm ? JsonValue.Create(lm.isReadytoGo) : null;
}
