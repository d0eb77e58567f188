using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Engine.Diagnostics;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The player's settings that are not progress (language, and later video, audio and controls): one JSON object
/// in <c>settings.json</c>, read once and written at every change. Keys this version does not know are kept as
/// they are. Writes are atomic (temporary file in the same folder, flushed, renamed over the old one); a damaged
/// file is moved aside with a log line and the settings start from their defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Log _log;
    private JsonObject _values = new();
    private bool _saveDisabled;

    /// <summary>Settings that live only in memory (tests, benchmarks).</summary>
    public SettingsStore(Log log) => _log = log;

    /// <summary>Settings in <c>settings.json</c> of a folder, created when first written.</summary>
    public SettingsStore(Log log, string folder)
    {
        _log = log;
        Folder = Path.GetFullPath(folder);
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>A text setting, or none when it is absent or not a text.</summary>
    public string? GetString(string key) =>
        _values[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    /// <summary>The stored value of a key as JSON (a copy), or none.</summary>
    public JsonNode? Get(string key) => _values[key]?.DeepClone();

    /// <summary>Stores a value and writes the file when it changed; false when the file could not be written (the value is kept in memory).</summary>
    public bool Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.ContainsKey(key) && JsonNode.DeepEquals(_values[key], value)) return true;
        _values[key] = value?.DeepClone();
        return Save();
    }

    private bool Save()
    {
        if (FilePath is not { } path || _saveDisabled) return true;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Could not save the settings to {path}: {e.Message}; they stay in effect for this run.");
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        try
        {
            if (!File.Exists(path)) return;
            _values = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new FormatException("the top level is not an object");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside, overwrite: false);
                _log.Write($"The settings in {path} are damaged ({e.Message}); they were moved to {aside} and the defaults are used.");
            }
            catch (IOException moveError)
            {
                _log.Write($"The settings in {path} are damaged ({e.Message}) and could not be moved aside ({moveError.Message}); the defaults are used and the file is not written over.");
                _saveDisabled = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Could not read the settings in {path} ({e.Message}); the defaults are used.");
        }
    }
}
