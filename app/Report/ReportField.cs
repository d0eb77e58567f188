using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;

namespace Kerbside.App.Report;

/// <summary>A report field from its name and how its value is read from the engine at exit.</summary>
public sealed class ReportField(string name, Func<GameEngine, JsonNode?> collect) : IReportField
{
    public string Name { get; } = name;

    public JsonNode? Collect(GameEngine engine) => collect(engine);
}
