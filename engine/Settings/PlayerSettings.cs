using System.Text.Json.Nodes;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Settings;

/// <summary>
/// The video, audio, control and game settings in effect: what settings.json holds (one object per section),
/// with this run's command-line overrides on top. <see cref="Set"/> stores a value (and drops an override of it);
/// <see cref="OverrideForRun"/> changes a value for this run only and is never written.
/// </summary>
public sealed class PlayerSettings
{
    private readonly SettingsStore _store;
    private readonly Func<GraphicsPreset> _defaultPreset;
    private readonly Dictionary<string, JsonNode?> _overrides = new();

    public PlayerSettings(SettingsStore store, Func<GraphicsPreset>? defaultPreset = null)
    {
        _store = store;
        _defaultPreset = defaultPreset ?? (() => GraphicsPreset.High);
        Reload();
    }

    public VideoSettings Video { get; private set; } = null!;

    public AudioSettings Audio { get; private set; } = null!;

    public ControlSettings Controls { get; private set; } = null!;

    public GameSettings Game { get; private set; } = null!;

    /// <summary>Goes up at every change, so readers can tell they need to apply the settings again.</summary>
    public int Version { get; private set; }

    public static readonly string[] Sections = [VideoSettings.Section, AudioSettings.Section, ControlSettings.Section, GameSettings.Section];

    /// <summary>Stores one value ("section", "key") in settings.json; false when the file could not be written (the value holds for this run).</summary>
    public bool Set(string section, string key, JsonNode? value)
    {
        var o = Stored(section);
        o[key] = value?.DeepClone();
        _overrides.Remove(Path(section, key));
        bool saved = _store.Set(section, o);
        Reload();
        return saved;
    }

    /// <summary>Stores a whole section's defaults, keeping keys this version does not know.</summary>
    public bool Reset(string section, params string[] keys)
    {
        var o = Stored(section);
        foreach (var k in keys)
        {
            o.Remove(k);
            _overrides.Remove(Path(section, k));
        }
        bool saved = _store.Set(section, o);
        Reload();
        return saved;
    }

    public void OverrideForRun(string section, string key, JsonNode? value)
    {
        _overrides[Path(section, key)] = value?.DeepClone();
        Reload();
    }

    /// <summary>The values in effect, every section with all its keys.</summary>
    public JsonObject InEffect() => new()
    {
        [VideoSettings.Section] = Video.ToJson(),
        [AudioSettings.Section] = Audio.ToJson(),
        [ControlSettings.Section] = Controls.ToJson(),
        [GameSettings.Section] = Game.ToJson(),
    };

    /// <summary>Hands the sliders to the sound state: master and the three channels, and the mute while the window is not focused.</summary>
    public void ApplyAudio(AudioSystem audio, bool windowFocused)
    {
        var a = Audio;
        audio.MasterVolume = a.Master / 100f;
        audio.SetChannelVolume(AudioChannel.Music, a.Music / 100f);
        audio.SetChannelVolume(AudioChannel.Effects, a.Effects / 100f);
        audio.SetChannelVolume(AudioChannel.Engine, a.Engine / 100f);
        audio.FocusMuted = !windowFocused && a.MuteWhenUnfocused;
    }

    private JsonObject Stored(string section)
    {
        if (Array.IndexOf(Sections, section) < 0) throw new ArgumentException($"no settings section is named '{section}'", nameof(section));
        return _store.Get(section) as JsonObject ?? new JsonObject();
    }

    private JsonObject Effective(string section)
    {
        var o = Stored(section);
        var prefix = section + ".";
        foreach (var (path, value) in _overrides)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal)) o[path[prefix.Length..]] = value?.DeepClone();
        }
        return o;
    }

    private void Reload()
    {
        Video = VideoSettings.Read(Effective(VideoSettings.Section), _defaultPreset());
        Audio = AudioSettings.Read(Effective(AudioSettings.Section));
        Controls = ControlSettings.Read(Effective(ControlSettings.Section));
        Game = GameSettings.Read(Effective(GameSettings.Section));
        Version++;
    }

    private static string Path(string section, string key) => section + "." + key;
}
