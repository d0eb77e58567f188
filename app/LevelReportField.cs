using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.App;

/// <summary>Report fields about the level being played: which end panel is up, the stars, the clock and the bonus.</summary>
public sealed class LevelReportField(string name, Func<LevelManager, JsonNode?> read) : IReportField
{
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

    private static FinishLine? Finish(LevelManager lm) => lm.finishlineObj ?? lm.gameFinishedObj;
}
