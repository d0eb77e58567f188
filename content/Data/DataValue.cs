/*
 * Reads JSON data files by walking from the root down and checking values only as they are read.
 * Load fetches the text and hands it to Parse, which wraps the root element; the indexer,
 * Optional, Items and Members then step to children, extending the path as they go. The typed
 * readers such as Number, Text and Point sit at the end of that walk and throw a DataError on a
 * wrong kind instead of converting or defaulting. A field nobody asks for is therefore never
 * reported, so misspelt optional names pass silently.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Kerbside.Content.Data;

/// <summary>
/// One value of a JSON data file with its place in the file, so every reading error names the file
/// and the field ("levels.json: arrival[3].timeLimit: expected a number").
/// </summary>
public readonly struct DataValue
{
    private readonly JsonElement _element;

    private DataValue(JsonElement element, string file, string path)
    {
        _element = element;
        File = file;
        Path = path;
    }

    public string File { get; }

    /// <summary>
    /// Place of the value inside the file, built up step by step by Child and Items; the root holds
    /// the marker "(root)".
    /// </summary>
    public string Path { get; }

    public JsonValueKind Kind => _element.ValueKind;

    /// <summary>Parses a whole file's text; a syntax error is reported with its line.</summary>
    public static DataValue Parse(string file, string text)
    {
        try
        {
            // Comments and trailing commas are tolerated in hand-written files, but a name
            // repeated within one object is a parse error, so no entry silently overrides another.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
            // The clone outlives the document, which is disposed on return; without it later reads
            // would fail.
            return new DataValue(doc.RootElement.Clone(), file, "(root)");
        }
        catch (JsonException e)
        {
            throw new DataError(file, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + e.Message);
        }
    }

    /// <summary>Reads a data file from the game's data folder (or a full path).</summary>
    public static DataValue Load(string fileName)
    {
        // System.IO.Path is written out because the Path property hides the class name here; the
        // same goes for File.
        string path = System.IO.Path.IsPathRooted(fileName) ? fileName : System.IO.Path.Combine(DataFolder, fileName);
        string shortName = System.IO.Path.GetFileName(fileName);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataError(shortName, "(file)", $"cannot be read from {path}: {e.Message}");
        }
        return Parse(shortName, text);
    }

    /// <summary>Where the game's data files are installed: the data folder beside the program.</summary>
    public static string DataFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "data");

    public DataError Error(string problem) => new(File, Path, problem);

    /// <summary>
    /// True for a field holding an explicit null, which Optional treats as absent; on a non-object
    /// it answers false where the indexer throws.
    /// </summary>
    public bool Has(string name) => _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out _);

    public DataValue this[string name]
    {
        get
        {
            if (_element.ValueKind != JsonValueKind.Object) throw Error("expected an object");
            // The error carries the path of the absent child, not of this object. A field present
            // as null is returned, and fails only when a typed reader meets it.
            if (!_element.TryGetProperty(name, out var v)) throw new DataError(File, Child(name), "missing");
            return new DataValue(v, File, Child(name));
        }
    }

    public DataValue? Optional(string name)
    {
        if (_element.ValueKind != JsonValueKind.Object) throw Error("expected an object");
        if (!_element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return new DataValue(v, File, Child(name));
    }

    public List<DataValue> Items()
    {
        if (_element.ValueKind != JsonValueKind.Array) throw Error("expected a list");
        var list = new List<DataValue>(_element.GetArrayLength());
        int i = 0;
        // Indexes count from zero, so the fourth entry of "arrival" gets the path "arrival[3]".
        foreach (var e in _element.EnumerateArray()) list.Add(new DataValue(e, File, $"{Path}[{i++}]"));
        return list;
    }

    public List<(string Name, DataValue Value)> Members()
    {
        if (_element.ValueKind != JsonValueKind.Object) throw Error("expected an object");
        var list = new List<(string, DataValue)>();
        foreach (var p in _element.EnumerateObject()) list.Add((p.Name, new DataValue(p.Value, File, Child(p.Name))));
        return list;
    }

    public float Number()
    {
        // The kind is tested first because TryGetDouble throws on anything but a number, and that
        // exception would carry no file or field.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error("expected a number");
        return (float)d;
    }

    /// <summary>A number within [min, max].</summary>
    public float Number(float min, float max)
    {
        // Both bounds are inclusive, and are compared after the value is narrowed to float.
        float v = Number();
        if (v < min || v > max)
            throw Error(string.Create(CultureInfo.InvariantCulture, $"{v} is outside {min}..{max}"));
        return v;
    }

    public int Integer(int min = int.MinValue, int max = int.MaxValue)
    {
        // TryGetInt32 refuses fractions and values beyond 32 bits, so 1.5 and 3000000000 both end
        // here.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetInt32(out int v)) throw Error("expected a whole number");
        if (v < min || v > max) throw Error(string.Create(CultureInfo.InvariantCulture, $"{v} is outside {min}..{max}"));
        return v;
    }

    public string Text()
    {
        if (_element.ValueKind != JsonValueKind.String) throw Error("expected a text");
        string s = _element.GetString()!;
        // Only a zero-length text is refused; one made of spaces passes.
        if (s.Length == 0) throw Error("must not be empty");
        return s;
    }

    /// <summary>A text that may be empty.</summary>
    public string TextOrEmpty()
    {
        if (_element.ValueKind != JsonValueKind.String) throw Error("expected a text");
        return _element.GetString()!;
    }

    public bool Flag()
    {
        return _element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error("expected true or false"),
        };
    }

    /// <summary>A ground-plane point written as [x, z].</summary>
    public Vector2 Point()
    {
        var items = Items();
        if (items.Count != 2) throw Error("expected [x, z]");
        return new Vector2(items[0].Number(), items[1].Number());
    }

    /// <summary>A point in space written as [x, y, z].</summary>
    public Vector3 Point3()
    {
        var items = Items();
        if (items.Count != 3) throw Error("expected [x, y, z]");
        return new Vector3(items[0].Number(), items[1].Number(), items[2].Number());
    }

    /// <summary>A colour written as "#rrggbb".</summary>
    public Vector3 Colour()
    {
        string s = Text();
        if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            throw Error("expected a colour \"#rrggbb\"");
        // Splits the 24-bit number into bytes scaled to 0..1: "#ff8000" gives 255, 128 and 0,
        // hence about (1, 0.502, 0).
        return new Vector3(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
    }

    /// <summary>
    /// Leaves the root marker out of field names: "levels" under the root stays "levels", while
    /// "timeLimit" under "arrival[3]" becomes "arrival[3].timeLimit".
    /// </summary>
    private string Child(string name) => Path == "(root)" ? name : $"{Path}.{name}";
}
