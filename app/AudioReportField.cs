/*
 * Adds a snapshot of the sound state to the run report, combining the desktop device's status with
 * the engine's listener values and source counts as they stand when Collect is called.
 */
using System.Text.Json.Nodes;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;

namespace Kerbside.App;

/// <summary>Report field "audio": the sound device, the listener settings and the sources at exit.</summary>
public sealed class AudioReportField : IReportField
{
    public string Name => "audio";

    public JsonNode? Collect(GameEngine engine)
    {
        var audio = engine.Audio;
        int playing = 0;
        // Counted afresh on each call; with no sources both counts are 0.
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
}
