using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.App.Report;

/// <summary>Report fields about the level being played: its mode and index, the start, the player's vehicle, which end panel is up, the stars, the clock and the bonus.</summary>
public sealed class LevelReportField(string name, Func<LevelManager, JsonNode?> read) : IReportField
{
    /// <summary>The running level's mode by name.</summary>
    public static readonly LevelReportField Playmode = new("playmode", lm => JsonValue.Create(lm.playmode.ToString()));

    /// <summary>The level index being played; null in the free mode.</summary>
    public static readonly LevelReportField LevelIndex = new("levelIndex",
        lm => lm.playmode != PlayMode.FreeMode ? JsonValue.Create(lm.LevelIndex) : null);

    /// <summary>Whether driving and timing had begun.</summary>
    public static readonly LevelReportField Ready = new("isReadytoGo", lm => JsonValue.Create(lm.isReadytoGo));

    /// <summary>The player vehicle's world position [x, y, z] and speed.</summary>
    public static readonly LevelReportField Player = new("player", Vehicle);

    public static readonly LevelReportField LevelComplete = new("levelComplete", lm => lm.levcomptObj is { ActiveSelf: true });

    public static readonly LevelReportField LevelFailed = new("levelFailed", lm => lm.levFailedObj is { ActiveSelf: true });

    public static readonly LevelReportField Stars = new("stars", lm => Finish(lm) is { } f ? f.StarCounter : null);

    /// <summary>Seconds left on the level clock.</summary>
    public static readonly LevelReportField TimeLeft = new("timeLeft",
        lm => Finish(lm) is { } f ? Math.Round(Math.Max(0.0, LevelClock.TotalSeconds(f.minutes, f.seconds)), 3) : null);

    public static readonly LevelReportField Bonus = new("bonus", lm => lm.Bonusvalue);

    public string Name { get; } = name;

    /// <summary>Null outside a level (the front end, a demo scene).</summary>
    public JsonNode? Collect(GameEngine engine)
    {
        var lm = LevelManager.StaticInstance;
        if (lm == null || lm.Object.Scene != engine.ActiveScene) return null;
        return read(lm);
    }

    private static JsonNode? Vehicle(LevelManager lm)
    {
        if (lm.playerCar is not { } car) return null;
        var p = car.Position;
        return new JsonObject
        {
            ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            ["speed"] = Round(lm.PlayerSrObj?.speed ?? 0f),
        };
    }

    private static double Round(float v) => Math.Round(v, 4);

    private static FinishLine? Finish(LevelManager lm) => lm.finishlineObj ?? lm.gameFinishedObj;
}
