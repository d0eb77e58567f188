using System.Globalization;
using System.Runtime.CompilerServices;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.App.Launch;

/// <summary>
/// What --mode, --level and --car asked for in one run, written into the store the way the level page
/// writes it before the gameplay scene loads. Kept per engine, so the options may come in any order.
/// </summary>
internal sealed class LevelLaunch
{
    public const int GameplayScene = 1;

    private static readonly ConditionalWeakTable<GameEngine, LevelLaunch> Launches = new();

    private int? _mode;
    private int? _level;

    public static LevelLaunch For(GameEngine engine) => Launches.GetOrCreateValue(engine);

    /// <summary>The stored "Mode" (1 Arrival, 2 Checkpoint, 3 Parking, 4 free) for a mode name.</summary>
    public static int ParseMode(string? text) => PlayModeRules.ToStored(text?.ToLowerInvariant() switch
    {
        "arrival" => PlayMode.Arrivial,
        "checkpoint" => PlayMode.Checkpoint,
        "parking" => PlayMode.Parking,
        "free" => PlayMode.FreeMode,
        _ => throw new ArgumentException($"--mode expects arrival, checkpoint, parking or free, not '{text}'"),
    });

    public static int ParseNumber(string name, string? text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new ArgumentException($"{name} expects a whole number from {min} to {max}, not '{text}'");
        return v;
    }

    public void SetMode(GameEngine engine, int stored)
    {
        var prefs = engine.Preferences;
        _mode = stored;
        prefs.SetInt(PrefKeys.Mode, stored);
        // The level page draws a parking level for Parking and the free mode.
        if (_level == null && PlayModeRules.PlaysDrawnParkingLevel(PlayModeRules.FromStored(stored, PlayMode.Arrivial)))
            PlayModeRules.DrawParkingLevel(prefs, RunRandom.For(engine).Draws);
        WriteLevel(prefs);
    }

    public void SetLevel(PreferenceStore prefs, int level)
    {
        _level = level;
        WriteLevel(prefs);
    }

    private void WriteLevel(PreferenceStore prefs)
    {
        if (_level is not int n) return;
        int stored = _mode ?? prefs.GetInt(PrefKeys.Mode);
        // The free mode has no levels of its own: its level number picks the parking level it starts from.
        var mode = PlayModeRules.FromStored(stored, PlayMode.Arrivial);
        prefs.SetInt(PlayModeRules.LevelIndexKey(mode) ?? PrefKeys.ParkingLevelID, n);
    }
}
