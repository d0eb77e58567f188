using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.App.Launch;

/// <summary>"playmode": the running level's mode by name, or null outside a level.</summary>
public sealed class PlaymodeReportField : IReportField
{
    public string Name => "playmode";

    public JsonNode? Collect(GameEngine engine) => LevelReport.Live(engine) is { } lm ? JsonValue.Create(lm.playmode.ToString()) : null;
}
