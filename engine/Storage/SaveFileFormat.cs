using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The layout of <c>prefs.json</c>: <c>{"format":"kerbside-prefs","version":1,"ints":{...},"floats":{...}}</c>,
/// nothing more and nothing less. Ints are whole numbers that fit 32 bits; floats are numbers, or the texts
/// "NaN", "Infinity" and "-Infinity". A file of any other shape is damaged; a UTF-8 byte-order mark is not.
/// </summary>
internal static class SaveFileFormat
{
    public const string Format = "kerbside-prefs";
    public const int Version = 1;

    private static readonly string[] Members = ["format", "version", "ints", "floats"];

    /// <summary>What a file holds: its values, or a newer version's number (its values are not ours to read).</summary>
    public readonly record struct Contents(Dictionary<string, int> Ints, Dictionary<string, float> Floats, int? NewerVersion);

    /// <summary>Reads a file's bytes; throws <see cref="FormatException"/> naming the first thing out of shape.</summary>
    public static Contents Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        JsonNode? parsed;
        try
        {
            parsed = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new FormatException("it is not valid JSON: " + e.Message);
        }
        if (parsed is not JsonObject root) throw new FormatException("the top level is not an object");
        if (!IsText(root["format"], Format)) throw new FormatException("it is not a Kerbside save");
        if (!TryWhole(root["version"], out int version) || version < 1) throw new FormatException("\"version\" is not a whole number from 1 up");
        // A later version's save may be laid out differently: only its version number is ours to read.
        if (version > Version) return new Contents([], [], version);
        foreach (var (name, _) in root)
        {
            if (Array.IndexOf(Members, name) < 0) throw new FormatException($"it has an unknown member \"{name}\"");
        }
        if (root["ints"] is not JsonObject ints) throw new FormatException("\"ints\" is missing or not an object");
        if (root["floats"] is not JsonObject floats) throw new FormatException("\"floats\" is missing or not an object");

        var intValues = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in ints)
        {
            if (!TryWhole(value, out int v)) throw new FormatException($"ints.{key} is not a 32-bit whole number");
            intValues[key] = v;
        }
        var floatValues = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (key, value) in floats)
        {
            if (!TryFloat(value, out float v)) throw new FormatException($"floats.{key} is not a number");
            // A key is an int or a float, never both.
            if (intValues.ContainsKey(key)) throw new FormatException($"\"{key}\" is stored both as an int and as a float");
            floatValues[key] = v;
        }
        return new Contents(intValues, floatValues, null);
    }

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats)
    {
        var intsNode = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) intsNode[kv.Key] = kv.Value;
        var floatsNode = new JsonObject();
        foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // Non-finite floats are stored as texts so the file stays valid JSON.
            floatsNode[kv.Key] = float.IsFinite(kv.Value) ? JsonValue.Create(kv.Value) : JsonValue.Create(kv.Value.ToString(CultureInfo.InvariantCulture));
        }
        var root = new JsonObject { ["format"] = Format, ["version"] = Version, ["ints"] = intsNode, ["floats"] = floatsNode };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static bool IsText(JsonNode? node, string expected) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == expected;

    private static bool TryWhole(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    private static bool TryFloat(JsonNode? node, out float value)
    {
        value = 0f;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                return v.TryGetValue(out value);
            case JsonValueKind.String:
                string text = v.GetValue<string>();
                if (text is not ("NaN" or "Infinity" or "-Infinity")) return false;
                value = float.Parse(text, CultureInfo.InvariantCulture);
                return true;
            default:
                return false;
        }
    }
}
