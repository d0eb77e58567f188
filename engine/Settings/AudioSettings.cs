/*
 * Turns the audio section's JSON into an unchanging set of percentages and back. Read builds the
 * object and ToJson writes the same keys; PlayerSettings replaces the whole object on each reload
 * and divides the volumes by 100 for the sound system.
 */
using System.Text.Json.Nodes;

namespace Kerbside.Engine.Settings;

/// <summary>Volume sliders (0 to 100 %) and muting while another window has the focus.</summary>
public sealed class AudioSettings
{
    public const string Section = "audio";
    public const string MasterKey = "master", MusicKey = "music", EffectsKey = "effects", EngineKey = "engine", MuteUnfocusedKey = "muteWhenUnfocused";

    public static readonly string[] VolumeKeys = [MasterKey, MusicKey, EffectsKey, EngineKey];

    public int Master { get; private init; } = 100;

    public int Music { get; private init; } = 100;

    public int Effects { get; private init; } = 100;

    public int Engine { get; private init; } = 100;

    public bool MuteWhenUnfocused { get; private init; } = true;

    /// <summary>
    /// Needs a case for each entry of VolumeKeys, or looking up a listed key would throw.
    /// </summary>
    public int Volume(string key) => key switch
    {
        MasterKey => Master,
        MusicKey => Music,
        EffectsKey => Effects,
        EngineKey => Engine,
        _ => throw new ArgumentException($"no volume is named '{key}'", nameof(key)),
    };

    /// <summary>
    /// A missing or non-numeric volume becomes 100; others are rounded and clamped, so 130 reads as
    /// 100 and -5 as 0.
    /// </summary>
    public static AudioSettings Read(JsonObject o) => new()
    {
        Master = SettingsJson.Int(o, MasterKey, 100, 0, 100),
        Music = SettingsJson.Int(o, MusicKey, 100, 0, 100),
        Effects = SettingsJson.Int(o, EffectsKey, 100, 0, 100),
        Engine = SettingsJson.Int(o, EngineKey, 100, 0, 100),
        MuteWhenUnfocused = SettingsJson.Bool(o, MuteUnfocusedKey, true),
    };

    public JsonObject ToJson() => new()
    {
        [MasterKey] = Master, [MusicKey] = Music, [EffectsKey] = Effects, [EngineKey] = Engine, [MuteUnfocusedKey] = MuteWhenUnfocused,
    };
}
