using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kerbside.Engine.Settings;

/// <summary>Reads one setting from a section's JSON object: the stored value when it is usable, else the default.</summary>
internal static class SettingsJson
{
    public static int Int(JsonObject o, string key, int fallback, int min, int max) =>
        Number(o[key]) is double d ? (int)Math.Clamp(Math.Round(d), min, max) : fallback;

    public static float Float(JsonObject o, string key, float fallback, float min, float max) =>
        Number(o[key]) is double d ? (float)Math.Clamp(d, min, max) : fallback;

    // Read from the JSON text, so a number set in code (an int) and one read from the file (a JSON element) read alike.
    private static double? Number(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
        && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : null;

    public static bool Bool(JsonObject o, string key, bool fallback) =>
        o[key] is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;

    public static T Enum<T>(JsonObject o, string key, T fallback) where T : struct, System.Enum =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) && System.Enum.TryParse(s, ignoreCase: true, out T e) && System.Enum.IsDefined(e) ? e : fallback;

    public static string Name<T>(T value) where T : struct, System.Enum => value.ToString().ToLowerInvariant();
}
