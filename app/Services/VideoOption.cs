/*
 * Turns a command-line flag for a video setting into an override that lasts for one run. The
 * private constructor leaves the four static instances as the whole set, each pairing a flag with
 * a settings key and a parser. Apply runs the parser and hands its result to the player settings
 * under that key. A parser answers null for text it refuses, and Apply turns that into an
 * exception.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Settings;

namespace Kerbside.App.Services;

/// <summary>A video setting for this run only, over settings.json (never saved): --vsync, --fps-cap, --quality, --window-mode.</summary>
public sealed class VideoOption : AppOption
{
    private readonly string _name, _valueName, _help, _key;
    private readonly Func<string, JsonNode?> _parse;

    private VideoOption(string name, string valueName, string help, string key, Func<string, JsonNode?> parse)
    {
        _name = name;
        _valueName = valueName;
        _help = help;
        _key = key;
        _parse = parse;
    }

    public static readonly VideoOption Vsync = new("--vsync", "on|off", "wait for the monitor's refresh (this run only)", VideoSettings.VsyncKey,
        v => v switch { "on" => true, "off" => false, _ => null });

    /// <summary>
    /// Only 0 or a number listed in VideoSettings.FrameCaps passes, so "abc" gives null and is
    /// refused. "0" becomes a JSON number, not null, so it is accepted as a value.
    /// </summary>
    public static readonly VideoOption FrameCap = new("--fps-cap", "30|60|120|0", "at most this many frames a second, 0 for no cap (this run only)", VideoSettings.FrameCapKey,
        v => int.TryParse(v, out int n) && (n == 0 || Array.IndexOf(VideoSettings.FrameCaps, n) >= 0) ? n : null);

    public static readonly VideoOption Quality = new("--quality", "low|medium|high", "graphics preset (this run only)", VideoSettings.PresetKey,
        v => v is "low" or "medium" or "high" ? v : null);

    public static readonly VideoOption Mode = new("--window-mode", "windowed|borderless|fullscreen", "screen mode (this run only)", VideoSettings.ModeKey,
        v => v is "windowed" or "borderless" or "fullscreen" ? v : null);

    public override string Name => _name;

    public override string? ValueName => _valueName;

    public override string Help => _help;

    public override void Apply(GameEngine engine, string? value)
    {
        // A missing value is parsed as empty text, which all four parsers refuse. "off" parses to
        // a JSON false, which is not null and so passes.
        var parsed = _parse(value ?? "") ?? throw new ArgumentException($"{_name} takes {_valueName}, not '{value}'");
        engine.PlayerSettings.OverrideForRun(VideoSettings.Section, _key, parsed);
    }
}
