using System.Globalization;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;

namespace Kerbside.Game.State;

/// <summary>
/// The ranges the game can use its stored numbers in. A value outside them (a hand-edited or damaged save) is put
/// back to the nearest one the game can play with, once at start, with one log line per value: vehicle 0 for an
/// unknown vehicle, level 0 for an unknown level, unlocked counts within 1 to 11, stars within 0 to 3, coins not
/// below 0, and Arrival for an unknown mode.
/// </summary>
public static class StoredRanges
{
    /// <summary>The garage's vehicles, numbered 0 to 5 in every vehicle list.</summary>
    public const int VehicleCount = 6;

    /// <summary>An unlocked count goes up by one per new level won, from 1 to one past the last level.</summary>
    public const int MaxUnlockedCount = PlayModeRules.LevelsPerMode + 1;

    /// <summary>Puts every stored value the game reads by number back within its range; returns how many were out.</summary>
    public static int Repair(PreferenceStore prefs, Log log)
    {
        int repaired = 0;
        repaired += Reset(prefs, log, PrefKeys.CarID, 0, VehicleCount - 1, outside: 0);
        repaired += Reset(prefs, log, PrefKeys.Mode, 1, 4, outside: 1);
        foreach (var mode in PlayModeRules.GoalModes)
        {
            var keys = ModeKeys.For(mode)!.Value;
            repaired += Reset(prefs, log, keys.LevelId, 0, PlayModeRules.LevelsPerMode - 1, outside: 0);
            repaired += Clamp(prefs, log, keys.UnlockedCount, 1, MaxUnlockedCount);
            for (int n = 0; n < PlayModeRules.LevelsPerMode; n++) repaired += Clamp(prefs, log, PrefKeys.Family(keys.StarPrefix, n), 0, 3);
        }
        repaired += Clamp(prefs, log, PrefKeys.Tcoins, 0, int.MaxValue);
        return repaired;
    }

    /// <summary>A stored value outside [min, max] becomes <paramref name="outside"/>.</summary>
    private static int Reset(PreferenceStore prefs, Log log, string key, int min, int max, int outside)
    {
        if (!prefs.HasKey(key)) return 0;
        int v = prefs.GetInt(key);
        return v >= min && v <= max ? 0 : Write(prefs, log, key, v, min, max, outside);
    }

    /// <summary>A stored value outside [min, max] becomes the nearer end.</summary>
    private static int Clamp(PreferenceStore prefs, Log log, string key, int min, int max)
    {
        if (!prefs.HasKey(key)) return 0;
        int v = prefs.GetInt(key);
        return v >= min && v <= max ? 0 : Write(prefs, log, key, v, min, max, Math.Clamp(v, min, max));
    }

    private static int Write(PreferenceStore prefs, Log log, string key, int was, int min, int max, int now)
    {
        var inv = CultureInfo.InvariantCulture;
        string range = max == int.MaxValue ? $"{min.ToString(inv)} or more" : $"{min.ToString(inv)} to {max.ToString(inv)}";
        log.Write($"The saved \"{key}\" of {was.ToString(inv)} is outside {range}; it now reads {now.ToString(inv)}.");
        prefs.SetInt(key, now);
        return 1;
    }
}
