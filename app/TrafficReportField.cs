using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Traffic;

namespace Kerbside.App;

/// <summary>The "traffic" report field: car counts, respawns, cars below the ground or stuck, mean speed (m/s).</summary>
public sealed class TrafficReportField : IReportField
{
    public string Name => "traffic";

    public JsonNode? Collect(GameEngine engine)
    {
        var watch = engine.ActiveScene.FindFirst<TrafficWatch>();
        if (watch == null) return null;
        return new JsonObject
        {
            ["total"] = watch.Total,
            ["active"] = watch.Active,
            ["respawns"] = watch.Respawns,
            ["belowGround"] = watch.BelowGround,
            ["stuck"] = watch.Stuck,
            ["meanSpeed"] = Math.Round(watch.MeanSpeed, 2),
        };
    }
}
