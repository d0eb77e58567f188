using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.App.Launch;

/// <summary>"levelIndex": the level index being played; null in the free mode and outside a level.</summary>
public sealed class LevelIndexReportField : IReportField
{
    public string Name => "levelIndex";

    public JsonNode? Collect(GameEngine engine) =>
        LevelReport.Live(engine) is { playmode: not PlayMode.FreeMode } lm ? JsonValue.Create(lm.LevelIndex) : null;
}
