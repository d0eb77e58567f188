using Kerbside.Engine.Storage;
using Kerbside.Game.State;

namespace Kerbside.Game.Level;

/// <summary>
/// The rules of the play modes, written once for the level controller, the launch options, the autopilot and
/// the menus: how many levels a goal mode has, how the stored "Mode" 1 to 4 reads, which key holds a mode's
/// level, and the parking level drawn at random for Parking and the free mode.
/// </summary>
public static class PlayModeRules
{
    /// <summary>Levels in each goal mode.</summary>
    public const int LevelsPerMode = 10;

    /// <summary>The three goal modes, in the order of the level page.</summary>
    public static readonly IReadOnlyList<PlayMode> GoalModes = [PlayMode.Arrivial, PlayMode.Checkpoint, PlayMode.Parking];

    /// <summary>The stored "Mode" 1 to 4 as a play mode; any other value gives <paramref name="fallback"/>.</summary>
    public static PlayMode FromStored(int stored, PlayMode fallback) => stored switch
    {
        1 => PlayMode.Arrivial,
        2 => PlayMode.Checkpoint,
        3 => PlayMode.Parking,
        4 => PlayMode.FreeMode,
        _ => fallback,
    };

    /// <summary>The stored "Mode" of a play mode: 1 Arrival, 2 Checkpoint, 3 Parking, 4 free.</summary>
    public static int ToStored(PlayMode mode) => (int)mode + 1;

    /// <summary>The key holding the level index of a goal mode; none for the free mode.</summary>
    public static string? LevelIndexKey(PlayMode mode) => ModeKeys.For(mode)?.LevelId;

    /// <summary>Parking and the free mode play a parking level drawn at random when the level starts from a menu.</summary>
    public static bool PlaysDrawnParkingLevel(PlayMode mode) => mode is PlayMode.Parking or PlayMode.FreeMode;

    /// <summary>Draws the parking level to play next.</summary>
    public static void DrawParkingLevel(PreferenceStore prefs, Random draw) =>
        prefs.SetInt(PrefKeys.ParkingLevelID, draw.Next(0, LevelsPerMode));
}
