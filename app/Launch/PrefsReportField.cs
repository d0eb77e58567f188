/*
 * Copies the engine's stored preferences into one JSON object, keyed by preference name.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine.Hosting;

namespace Kerbside.App.Launch;

/// <summary>"prefs": every stored key with its value, integers as integers and floats as numbers.</summary>
public sealed class PrefsReportField : IReportField
{
    public string Name => "prefs";

    public JsonNode? Collect(GameEngine engine)
    {
        var prefs = new JsonObject();
        foreach (var (key, value) in engine.Preferences.Entries())
        {
            // JSON numbers cannot hold NaN or infinity, so a non-finite float is written as
            // culture-independent text; a value that is neither int nor float becomes null.
            prefs[key] = value switch
            {
                int i => JsonValue.Create(i),
                float f when float.IsFinite(f) => JsonValue.Create(f),
                float f => JsonValue.Create(f.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                _ => null,
            };
        }
        return prefs;
    }
}
