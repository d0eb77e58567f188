using System.Globalization;
using System.Text.Json.Nodes;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Ads;
using Kerbside.Game.Services;
using Kerbside.Game.Traffic;

namespace Kerbside.App.Report;

/// <summary>The report fields about the run as a whole: saved values, traffic, input, sound, language and adverts.</summary>
public static class RunReportFields
{
    /// <summary>"prefs": every stored key with its value, integers as integers and floats as numbers.</summary>
    public static readonly ReportField Prefs = new("prefs", StoredValues);

    /// <summary>"traffic": car counts, respawns, cars below the ground or stuck, mean speed (m/s); null without traffic.</summary>
    public static readonly ReportField Traffic = new("traffic", TrafficFigures);

    /// <summary>"input": how many key presses, mouse button presses and touches the game saw.</summary>
    public static readonly ReportField Input = new("input", engine => new JsonObject
    {
        ["keysPressed"] = engine.Input.KeyPressCount,
        ["mouseButtonsPressed"] = engine.Input.MouseButtonPressCount,
        ["touchesBegan"] = engine.Input.TouchBeganCount,
    });

    /// <summary>"audio": the sound device, the listener settings and the sources at exit.</summary>
    public static readonly ReportField Audio = new("audio", Sound);

    /// <summary>"language": "zh" or "en", as the texts were shown at exit.</summary>
    public static readonly ReportField Language = new("language", _ => GameLanguage.Code);

    /// <summary>"adRequests": the placements asked of the advert host so far, in order.</summary>
    public static readonly ReportField AdRequests = new("adRequests", AdvertRequests);

    /// <summary>"settings": the video, audio, control and game settings in effect, and the frames a second the window ran at.</summary>
    public static readonly ReportField Settings = new("settings", engine =>
    {
        var o = engine.PlayerSettings.InEffect();
        o["measuredFps"] = DesktopHost.MeasuredFramesPerSecond is double fps ? Math.Round(fps, 1) : null;
        return o;
    });

    private static JsonNode? StoredValues(GameEngine engine)
    {
        var prefs = new JsonObject();
        foreach (var (key, value) in engine.Preferences.Entries())
        {
            prefs[key] = value switch
            {
                int i => JsonValue.Create(i),
                float f when float.IsFinite(f) => JsonValue.Create(f),
                float f => JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)),
                _ => null,
            };
        }
        return prefs;
    }

    private static JsonNode? TrafficFigures(GameEngine engine)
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

    private static JsonNode? Sound(GameEngine engine)
    {
        var audio = engine.Audio;
        int playing = 0;
        for (int i = 0; i < audio.Sources.Count; i++) if (audio.Sources[i].IsPlaying) playing++;
        return new JsonObject
        {
            ["device"] = DesktopAudio.Status,
            ["listenerVolume"] = audio.ListenerVolume,
            ["listenerPaused"] = audio.ListenerPaused,
            ["sources"] = audio.Sources.Count,
            ["sourcesPlaying"] = playing,
        };
    }

    private static JsonNode? AdvertRequests(GameEngine engine)
    {
        var list = new JsonArray();
        if (OpenAD.Instance.currentActivity is DesktopAdHost host)
        {
            foreach (var name in host.Requests) list.Add(name);
        }
        return list;
    }
}
