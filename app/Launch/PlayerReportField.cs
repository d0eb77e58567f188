using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;

namespace Kerbside.App.Launch;

/// <summary>"player": the player vehicle's world position [x, y, z] and speed; null outside a level.</summary>
public sealed class PlayerReportField : IReportField
{
    public string Name => "player";

    public JsonNode? Collect(GameEngine engine)
    {
        if (LevelReport.Live(engine) is not { playerCar: { } car } lm) return null;
        var p = car.Position;
        return new JsonObject
        {
            ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            ["speed"] = Round(lm.PlayerSrObj?.speed ?? 0f),
        };
    }

    private static double Round(float v) => Math.Round(v, 4);
}
